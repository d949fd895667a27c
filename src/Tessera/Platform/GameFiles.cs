/// <summary>The game's own files on the device, beside the key-value store.</summary>
public static class GameFiles
{
    /// <summary>Deletes the files that hold the player's progress outside the store (<see cref="GameServices.DeleteDataFiles"/>).</summary>
    public static Action DeleteDataFiles => GameServices.Current.DeleteDataFiles;
}
