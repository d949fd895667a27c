using Tessera.Engine;

/// <summary>The game's own files on the device, beside the key-value store.</summary>
public static class GameFiles
{
    /// <summary>
    /// Deletes the files that hold the player's progress outside the store. The host sets how; it must
    /// touch only files the game itself made (a data folder chosen on the command line may hold others),
    /// and never the running store, log or embedded service database. Nothing to delete by default.
    /// </summary>
    public static Action DeleteDataFiles { get => deleteDataFiles.Value; set => deleteDataFiles.Value = value; }

    private static readonly PerWorld<Action> deleteDataFiles = new(() => () => { });
}
