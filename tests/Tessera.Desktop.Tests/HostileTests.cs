/*
 * Runs the built game as a separate process, directly or through LiveGame, after spoiling one
 * thing it depends on, and judges it from outside by its exit code, error stream, log and store.
 * Run and RunGameToItsMessage handle starts that end by themselves or in a refusal; LiveGame
 * handles those where play goes on until a TERM signal. Files and mounts live under one scratch
 * folder per test, which Dispose clears. The log and message texts are compared literally, so a
 * change of wording in the game has to be made here as well.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Tessera.Server;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The real program in hostile surroundings: a data folder it cannot write, a disk that fills during play, a display
/// that takes the connection and never answers, a web service that does the same. It never crashes, says why in one
/// line, and a game goes on. Tests that mount small file systems need root (as the test script runs); without it they
/// are skipped, and the run says why.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HostileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string scratch = Directory.CreateTempSubdirectory("tessera-hostile-").FullName;
    /// <summary>
    /// Holds only mounts that succeeded, for Dispose to undo.
    /// </summary>
    private readonly List<string> mounts = [];

    public void Dispose()
    {
        // Unmounting comes before the delete, which would otherwise descend into the mounted file
        // systems and fail on the read-only one. The -l option detaches a mount even while
        // something still uses it.
        foreach (string mount in mounts)
        {
            Run("umount", ["-l", mount], null, TimeSpan.FromSeconds(10));
        }
        Directory.Delete(scratch, recursive: true);
    }

    /// <summary>Runs a program to its end (on <paramref name="display"/> when given); its exit code and what it wrote to the error stream.</summary>
    /// <param name="environment">Variables to set, or to remove where the value is null.</param>
    private static (int Code, string Errors) Run(string file, string[] args, string? display, TimeSpan limit, IReadOnlyDictionary<string, string?>? environment = null)
    {
        // Works on a copy so that the caller's dictionary stays unchanged. A display given as an
        // argument replaces a DISPLAY entry in it; a null display adds nothing, so a test that
        // wants the variable gone passes it with a null value.
        var variables = new Dictionary<string, string?>(environment ?? new Dictionary<string, string?>());
        if (display is not null)
        {
            variables["DISPLAY"] = display;
        }
        (int code, _, string errors) = ChildProcess.Run(file, args, limit, variables);
        return (code, errors);
    }

    /// <summary>What a short-lived program (xdotool) prints.</summary>
    private static string Output(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start)!;
        // The error stream is drained in the background, as a program that fills that pipe would
        // block and never close the output being read below.
        _ = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), file + " did not finish");
        return output;
    }

    private static (int Code, string Errors) RunGame(string display, params string[] args) =>
        Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"), .. args], display, TimeSpan.FromSeconds(60));

    /// <summary>
    /// Runs the game on the current display to a refusal: waits for its message window, closes it with Escape (keys go
    /// to the window under the pointer), and returns the exit code and what it wrote to the error stream.
    /// </summary>
    private static (int Code, string Errors) RunGameToItsMessage(params string[] args)
    {
        // Both streams are redirected and read in the background, so the game cannot stall on a
        // full pipe while the loop below looks for its window.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"), .. args])
        {
            start.ArgumentList.Add(arg);
        }
        // A Japanese player, whose refusals the tests read.
        start.Environment.Remove("LC_ALL");
        start.Environment.Remove("LC_MESSAGES");
        // LANG decides the language only when LC_ALL and LC_MESSAGES are absent, as both take
        // precedence over it.
        start.Environment["LANG"] = "ja_JP.UTF-8";
        using Process process = Process.Start(start)!;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        try
        {
            string window = "";
            var clock = Stopwatch.StartNew();
            // Ends when a window is found, the game exits or 60 s pass. The last two leave the
            // name empty, which the assertion after the loop reports.
            while (window.Length == 0 && !process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(100);
                // The search prints one window id per line, and the first is taken; no match gives
                // an empty string and another round.
                window = Output("xdotool", "search", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            }
            Assert.True(window.Length > 0, "the game showed no message window");
            // The pointer is moved inside the window first, in the same call as the key press,
            // because the pointer's place decides who gets the key.
            Output("xdotool", "mousemove", "--window", window, "10", "10", "key", "Escape");
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the message window stayed");
        }
        finally
        {
            // Reached with a live process only when an assertion above failed; the game must not
            // outlive the test and keep its window on the shared display.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
        // Waiting on the result reads the error stream to its end, so no late line is lost.
        return (process.ExitCode, errors.Result);
    }

    /// <summary>
    /// Makes a small tmpfs under the scratch folder, so that a test can fill it or make it
    /// read-only without touching the real disk. Needs root; a failed mount fails the test at once.
    /// </summary>
    private string Mount(string name, string options)
    {
        string folder = Path.Combine(scratch, name);
        Directory.CreateDirectory(folder);
        Assert.Equal(0, Run("mount", ["-t", "tmpfs", "-o", options, "tmpfs", folder], null, TimeSpan.FromSeconds(10)).Code);
        mounts.Add(folder);
        return folder;
    }

    [Fact]
    public void WithoutASoundDeviceTheGameSaysSoOnceInItsLogAndNothingOfTheSoundLibraryReachesTheTerminal()
    {
        // A sound configuration whose default device does not exist, as on a machine without a sound card.
        string config = Path.Combine(scratch, "asound.conf");
        File.WriteAllText(config, "pcm.!default { type hw card 9 }\n");
        string data = Path.Combine(scratch, "silent");
        (int code, string errors) = Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"), "--data-dir", data,
            "--server", "http://127.0.0.1:9", "--screenshot", Path.Combine(scratch, "shot.png"), "--frames", "5"],
            Environment.GetEnvironmentVariable("DISPLAY"), TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config });
        // The missing device must not count as an error: the run still takes its screenshot and
        // ends normally.
        Assert.Equal(0, code);
        Assert.DoesNotContain("ALSA", errors, StringComparison.Ordinal);
        string[] said = [.. File.ReadAllLines(Path.Combine(data, "tessera.log")).Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase))];
        Assert.Single(said);
        // Only the end is compared, since the log line has other text before the message.
        Assert.EndsWith("audio: no audio device, running silent", said[0], StringComparison.Ordinal);
    }

    [RootFact]
    public void AReadOnlyDataFolderThatHoldsTheLockIsRefusedWithItsReason()
    {
        string folder = Mount("readonly", "size=1m");
        // The lock file has to be written before the remount, after which nothing can be created.
        // With it in place, the refusal cannot come from failing to create the file.
        File.WriteAllText(Path.Combine(folder, "store.lock"), "");
        Assert.Equal(0, Run("mount", ["-o", "remount,ro", folder], null, TimeSpan.FromSeconds(10)).Code);

        (int code, string errors) = RunGameToItsMessage("--data-dir", folder, "--server", "http://127.0.0.1:9");
        Assert.Equal(1, code);
        string[] lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Exactly one line is allowed. It is cut at " : '", where the system's reason ends and the
        // quoted path that .NET appends begins.
        Assert.Equal([$"データフォルダ {folder} を使えません: Read-only file system"], lines.Select(l => l.Split(" : '")[0]));
    }

    [RootFact]
    public void AFullDiskDuringPlayKeepsTheLastGoodSaveTellsThePlayerAndSavesOnceThereIsRoom()
    {
        // The data folder is a file system of 4 MB, so the filler written below exhausts only the
        // game's own space.
        using var game = new LiveGame { DataFolder = Mount("small", "size=4m") };
        (int[,] board, List<Move> answer) = game.LaunchLevelZero();
        BoardLayout layout = LiveGame.Layout.Value;
        string filler = Path.Combine(game.DataFolder!, "filler");
        // Fill the disk to the last byte.
        Run("dd", ["if=/dev/zero", "of=" + filler, "bs=64k"], null, TimeSpan.FromSeconds(30));
        // This move is made while no byte is free. The pause after it gives the game time to
        // attempt the save before the check that it still runs.
        game.RemoveWithKeys(board, answer[0]);
        Thread.Sleep(1000);
        Assert.False(game.Program.HasExited, "the game ended when the disk was full");

        File.Delete(filler);
        // The next removal saves again.
        game.RemoveWithKeys(board, answer[1]);
        // Waiting for the second move shows that the first, made on the full disk, was kept in
        // memory and stored along with it.
        game.WaitForStoredMove(2);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.Contains("store: could not write", game.Log, StringComparison.Ordinal);
        Assert.Contains("the player is told that progress cannot be saved", game.Log, StringComparison.Ordinal);
        (int pre, string history) = game.ReadStore(() => (SaveData.Pre, SaveData.PreHistory));
        Assert.Equal(1, pre);
        (int columns, int rows) = layout.Size;
        // The stored history is parsed with the game's own reader, so a save cut short would fail
        // here with the reader's reason.
        Assert.True(BoardStrings.TryReadMoveList(history, columns, rows, Board.PictureCount, out List<string> moves, out string error), error);
        Assert.Equal(2, moves.Count);
    }

    /// <summary>A notify-send of its own that writes its arguments, one a line, to a file; the PATH that finds it first, and the file.</summary>
    private (string Path, string Record) FakeNotifySend()
    {
        string bin = Path.Combine(scratch, "bin");
        Directory.CreateDirectory(bin);
        string record = Path.Combine(scratch, "notified");
        string script = Path.Combine(bin, "notify-send");
        // Each run overwrites the record, so it holds the arguments of the last notification only.
        // One argument per line lets the tests compare them as an array of lines.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{record}'\n");
        if (!OperatingSystem.IsWindows())
        {
            // The script must be executable to be started by name. The call is for Unix only,
            // hence the check around it.
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // The script's folder comes first so that it wins over an installed notify-send; the rest
        // of PATH stays so that other programs are still found.
        return (bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"), record);
    }

    [Theory]
    [InlineData("ja_JP.UTF-8", "Tessera はウィンドウで遊ぶゲームです: ")]
    [InlineData("en_US.UTF-8", "Tessera is played in a window: ")]
    [InlineData("C.UTF-8", "Tessera is played in a window: ")]
    public void WithoutADisplayTheRefusalIsADesktopNotificationTooInTheSystemsLanguage(string locale, string said)
    {
        (string path, string notified) = FakeNotifySend();
        (int code, string errors) = Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"), "--data-dir", Path.Combine(scratch, "data")],
            null, TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["DISPLAY"] = null, ["PATH"] = path, ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANG"] = locale });
        Assert.Equal(1, code);
        // The C locale names no language and gets the English text. Only the opening is
        // translated; the technical reason is the same in each row.
        Assert.Equal(said + "no X display: DISPLAY is not set (run under xvfb-run for a virtual one)", errors.Trim());
        // The notification must carry the very line written to the error stream. The "--" ends the
        // options, so the texts after it cannot be taken for one.
        Assert.Equal(["--app-name=Tessera", "--", "Tessera", errors.Trim()], File.ReadAllLines(notified));
    }

    [Fact]
    public void ADisplayThatTakesTheConnectionAndNeverAnswersIsRefusedBeforeTheWindowOpens()
    {
        // Starts from a number between 500 and 799 taken from the process id, such as 545 for
        // 12345, so that parallel runs seldom meet, then steps past sockets that already exist.
        int number = 500 + Environment.ProcessId % 300;
        while (File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            number++;
        }
        Directory.CreateDirectory("/tmp/.X11-unix");
        string socketPath = $"/tmp/.X11-unix/X{number}";
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(socketPath));
        listener.Listen();
        // Keeps the accepted sockets referenced and open. If one were collected and closed, the
        // game would see a dropped connection, not the silence under test.
        var held = new List<Socket>();
        Task accepting = Task.Run(async () =>
        {
            while (true)
            {
                held.Add(await listener.AcceptAsync());
            }
        });
        try
        {
            (string path, string notified) = FakeNotifySend();
            (int code, string errors) = Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"), "--data-dir", Path.Combine(scratch, "data")],
                ":" + number.ToString(CultureInfo.InvariantCulture), TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["PATH"] = path });
            Assert.Equal(1, code);
            Assert.Contains($"the X display :{number} does not answer", errors, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", errors, StringComparison.Ordinal);
            // No window can open: the one line is a desktop notification too.
            Assert.Equal(["--app-name=Tessera", "--", "Tessera", errors.Trim()], File.ReadAllLines(notified));
        }
        finally
        {
            // A socket file left behind would make this display number look taken to a later run.
            File.Delete(socketPath);
        }
    }

    [Fact]
    public async Task AServiceDatabaseAnotherProcessHoldsLeavesItAloneTellsThePlayerOnceAndTheGamePlaysAndQuits()
    {
        using var game = new LiveGame { Server = ServerSetting.Embedded };
        string database = Path.Combine(game.Folder, "server.db");
        // Started and stopped at once so that the service has set up its database before the lock
        // is taken; the game then meets a good file that is merely busy.
        await using (await EmbeddedServer.StartAsync(database))
        {
        }
        // Without pooling, disposing the connection closes the file and so gives up the lock.
        using var holder = new SqliteConnection($"Data Source={database};Pooling=False");
        holder.Open();
        using (SqliteCommand begin = holder.CreateCommand())
        {
            // The transaction is never committed, so the lock lasts through the whole run of the
            // game until the connection is disposed.
            begin.CommandText = "BEGIN EXCLUSIVE; CREATE TABLE held (a)";
            begin.ExecuteNonQuery();
        }

        game.LaunchLevelZero();
        game.WaitForLog("service: the player is told that the service is unavailable and the game plays offline");
        Assert.Contains("service: the embedded web service did not start, playing offline: SQLite Error 5: 'database is locked'", game.Log, StringComparison.Ordinal);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));
        // Exactly one such line: later failures to reach the service must not tell the player
        // again.
        Assert.Single(game.Log.Split('\n'), line => line.Contains("the player is told", StringComparison.Ordinal));
        // A locked database must not be treated as a damaged one and set aside under a new name.
        Assert.Empty(Directory.GetFiles(game.Folder, "server.db.broken-*"));
    }

    [Fact]
    public async Task AServiceWhoseCertificateIsNotTrustedIsNamedInTheWindowAndTrustedOnceItsAuthorityIsGiven()
    {
        await using TlsService service = await TlsService.StartAsync();
        // The block ends the first game before the second starts. Both use the same service, so
        // the authority file is the difference that counts.
        using (var untrusted = new LiveGame { Server = service.BaseUrl })
        {
            untrusted.Launch();
            untrusted.WaitForLog("service: the player is told that the service's certificate is not trusted and the game plays offline");
            untrusted.Signal("TERM");
            Assert.Equal(0, untrusted.WaitForExit(TimeSpan.FromSeconds(10)));
        }

        string authority = Path.Combine(scratch, "ca.pem");
        File.WriteAllText(authority, service.AuthorityPem);
        using var trusted = new LiveGame { Server = service.BaseUrl };
        trusted.LaunchLevelZero("--ca-file", authority);
        trusted.Signal("TERM");
        Assert.Equal(0, trusted.WaitForExit(TimeSpan.FromSeconds(10)));
        // The launch alone would not prove trust, since the game also plays offline; a log that
        // never mentions certificates shows that the complaint is gone.
        Assert.DoesNotContain("certificate", trusted.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void AServiceThatNeverAnswersHoldsAGameStartBrieflyAndTheWaitIsNotPlayTime()
    {
        // Port 0 lets the system choose a free port, which is known only after Start and is read
        // back for the server setting below.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // References keep the accepted connections open, so the game waits for an answer and does
        // not see the connection close.
        var held = new List<TcpClient>();
        Task accepting = Task.Run(async () =>
        {
            while (true)
            {
                held.Add(await silent.AcceptTcpClientAsync());
            }
        });
        using var game = new LiveGame { Server = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}" };
        var clock = Stopwatch.StartNew();
        game.LaunchLevelZero();
        // Far less than the 30 s an HTTP request waits: the turn budget's wait is cut short.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"the board stood after {clock.Elapsed.TotalSeconds:0.0} s");
        // Without a connection the quick start would prove nothing about the wait being cut short.
        Assert.True(held.Count > 0, "the game never asked the service");
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));
        // The clock ran only from the board standing (2 s before the launch returned), not through the 2 s wait before it.
        int played = (int)game.ReadStore(() => SaveData.PreTime);
        // Counting the wait as well would give about 2 + 2 = 4 s, past the limit; 3 leaves a
        // second for quitting and rounding.
        Assert.True(played <= 3, $"{played} s of play stored");
    }
}

/// <summary>A test that mounts file systems: skipped, with the reason, unless the tests run as root.</summary>
internal sealed class RootFactAttribute : FactAttribute
{
    /// <summary>
    /// The check runs as the attribute is built, and xUnit skips a test whose Skip is set. Left
    /// null, the test runs like any other fact.
    /// </summary>
    public RootFactAttribute()
    {
        if (!Environment.IsPrivilegedProcess)
        {
            Skip = "mounts a small file system, which needs root: run the tests as root (tools/test.sh does)";
        }
    }
}
