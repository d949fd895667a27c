using Tessera.Server;

namespace Tessera.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Glibc.ShareOneArena();
        Options? options = Options.Parse(args, out string error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        foreach ((string option, string? path) in new[] { ("--screenshot", options.Screenshot), ("--tile-sheet", options.TileSheet) })
        {
            if (path is not null && WriteCheck.FileProblem(path) is { } cannot)
            {
                Console.Error.WriteLine($"{option}: {path} を書き込めません: {cannot}");
                return 1;
            }
        }

        if (options.Icons is not null)
        {
            // Painted on the processor: no window is needed.
            if (!WindowIcon.WriteDesktopIcons(options.Icons, out string cannot))
            {
                Console.Error.WriteLine($"--icons: {cannot}");
                return 1;
            }
            return 0;
        }

        if (options.CaFile is not null && (options.Authorities = Options.ReadAuthorities(options.CaFile, out string unreadable)) is null)
        {
            Console.Error.WriteLine($"--ca-file: {options.CaFile} を読めません: {unreadable}");
            return 1;
        }

        string? noDisplay = Display.Problem();
        if (noDisplay is not null)
        {
            return Refuse(ServiceConnection.InSystemLanguage("Tessera はウィンドウで遊ぶゲームです: ", "Tessera is played in a window: ") + noDisplay, canOpenWindow: false);
        }

        if (options.TileSheet is not null)
        {
            TileSheet.Write(options.TileSheet);
            return 0;
        }

        // Lines logged before the log file opens (reading the save) are kept and written to it after.
        var early = new List<(GameLogLevel level, string message)>();
        GameLog.ProcessSink = (level, message) => early.Add((level, message));

        string folder;
        try
        {
            folder = DataFolder.Resolve(options.DataDir);
        }
        catch (InvalidOperationException e)
        {
            return Refuse(ServiceConnection.InSystemLanguage($"データフォルダを決められません: {e.Message} (--data-dir)", $"No data folder can be chosen: {e.Message} (--data-dir)"));
        }
        if (WriteCheck.FolderProblem(folder) is { } unusable)
        {
            return Refuse(Unusable(folder, unusable));
        }
        FileStore store;
        try
        {
            store = FileStore.Open(folder, writeInBackground: true);
        }
        catch (StoreLockedException locked)
        {
            // The other copy owns the log file too: leave it alone.
            return Refuse(locked.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(Unusable(folder, e.Message));
        }

        using LogFile log = LogFile.Open(folder);
        foreach ((GameLogLevel level, string message) in early)
        {
            log.Write(level, message);
        }
        options.Server = ServerSetting.Resolve(folder, options.Server);
        using (store)
        {
            return new DesktopHost(options, store, log, folder).Run();
        }
    }

    private static string Unusable(string folder, string why) =>
        ServiceConnection.InSystemLanguage($"データフォルダ {folder} を使えません: {why}", $"The data folder {folder} cannot be used: {why}");

    /// <summary>
    /// Says why the game does not start (exit code 1): the one line on the error stream and, for a player who started it
    /// from a desktop menu and sees no terminal, the same in a small window of its own, or as a desktop notification
    /// where no window can open.
    /// </summary>
    internal static int Refuse(string message, bool canOpenWindow = true)
    {
        Console.Error.WriteLine(message);
        if (!canOpenWindow || !MessageWindow.Show(message))
        {
            DesktopNotification.Send("Tessera", message, wait: TimeSpan.FromSeconds(2));
        }
        return 1;
    }
}
