/// <summary>What the device does for the game outside it: opening a link in the browser or the mail app.</summary>
public static class SystemServices
{
    /// <summary>Opens a link as the world's <see cref="GameServices.OpenUrl"/> does (the desktop hands it to the system's opener).</summary>
    public static Action<string> OpenUrl => GameServices.Current.OpenUrl;
}
