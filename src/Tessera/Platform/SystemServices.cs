using Tessera.Engine;

/// <summary>What the device does for the game outside it: opening a link in the browser or the mail app.</summary>
public static class SystemServices
{
    /// <summary>Opens a link; the host sets how (the desktop hands it to the system's opener). Logged only by default.</summary>
    public static Action<string> OpenUrl { get => openUrl.Value; set => openUrl.Value = value; }

    private static readonly PerWorld<Action<string>> openUrl = new(() => url => GameLog.Info("open url: " + url));
}
