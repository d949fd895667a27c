/*
 * Tests how the desktop program finds its data folder and how it writes there when something is in
 * the way. Each test gets a fresh temporary folder, deleted afterwards. Two tests put a directory
 * where a file should go, then write through the real classes and read the result back from disk.
 * The last one resolves the folder from a made-up environment, so the real variables play no part.
 */
using System.Runtime.Versioning;
using Tessera.Engine;
using Tessera.Server;

namespace Tessera.Desktop.Tests;

/// <summary>The data folder: where it is, and that its files are written whatever stands in their way.</summary>
public sealed class DataFolderTests : IDisposable
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // The game's facades keep their state in the current world: each test has its own.
    private readonly World world = new();

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-data-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// `GetFiles` does not return directories, so the obstacle a test has made is not counted, only
    /// temporary files left behind by a write.
    /// </summary>
    private string[] Temporaries() => Directory.GetFiles(folder, "*.tmp*");

    [Theory]
    [InlineData(WindowSetting.FileName + ".tmp")]
    [InlineData(DesktopReminders.FileName + ".tmp")]
    public void AFolderInThePlaceOfASettingsFilesTemporaryFileBlocksNoWrite(string obstacle)
    {
        Directory.CreateDirectory(Path.Combine(folder, obstacle));

        var left = new WindowSetting(1280, 720, FullScreen: true);
        left.Write(folder);
        Assert.Equal(left, WindowSetting.Read(folder));
        using (var reminders = new DesktopReminders(folder, checkInBackground: false))
        {
            // Due tomorrow, so that it is still waiting when the second instance reads the folder.
            reminders.Send(new LocalNotification("Tessera", "later", "icon_0", "icon_large", DateTime.Now.AddDays(1)), "TesseraLite");
        }
        // A new instance, made after the first is disposed, can know the reminder only from the
        // file.
        using var again = new DesktopReminders(folder, checkInBackground: false);
        Assert.Equal(["later"], again.Waiting.Select(p => p.Text));
        Assert.Empty(Temporaries());
    }

    [Theory]
    [InlineData(LogFile.FileName, false)]
    [InlineData(LogFile.FileName + ".1", true)]
    [UnsupportedOSPlatform("windows")]
    public void AFolderInThePlaceOfTheLogLetsTheGameStartAndSaysTheLogCannotBeWritten(string obstacle, bool written)
    {
        string path = Path.Combine(folder, LogFile.FileName);
        // With the obstacle at the log's own name nothing can be written, and the log reports that
        // path. With it at `.1` only the move of the old log fails, and this run's lines must
        // still reach the file.
        Directory.CreateDirectory(Path.Combine(folder, obstacle));
        if (written)
        {
            // The previous run's log, made by an older version readable by all; it cannot be moved to .1.
            File.WriteAllText(path, "the previous run's log\n");
            // The octal mode 644: the owner reads and writes, group and others read. It differs
            // from `OwnerOnly`, so the check at the end proves that opening the log narrowed it.
            File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        }

        using (LogFile log = LogFile.Open(folder))
        {
            log.Write(GameLogLevel.Info, "a line of this run");
            Assert.Equal(written ? null : path, log.UnwritableFile);
        }
        if (written)
        {
            Assert.Contains("a line of this run", File.ReadAllText(path), StringComparison.Ordinal);
            // The log quotes ids: only its owner reads it.
            Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
        }
    }

    public static TheoryData<string?, string?, string> Homes()
    {
        // A folder that exists: nothing is made in it.
        string home = Path.GetTempPath().TrimEnd('/');
        // Each row holds HOME, XDG_DATA_HOME and the expected folder. An absolute XDG_DATA_HOME
        // wins and gets `tessera` appended; a relative one is ignored. A home that is empty,
        // unset, missing on disk or relative leads to the password database.
        return new()
        {
            { home, null, Path.Combine(home, ".local", "share", "tessera") },
            { home, "relative/data", Path.Combine(home, ".local", "share", "tessera") },
            { home, "/srv/data", "/srv/data/tessera" },
            { "", null, "password database" },
            { null, "", "password database" },
            { "/no/such/home", null, "password database" },
            { "relative/home", "relative/data", "password database" },
        };
    }

    [Theory]
    [MemberData(nameof(Homes))]
    public void TheDataFolderIsNeverRelativeAndWithoutAUsableHomeComesFromThePasswordDatabase(string? home, string? xdg, string expected)
    {
        // Stands in for the process environment, so the rows need not change real variables that
        // other tests could see.
        string? Environment(string name) => name switch
        {
            "HOME" => home,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };
        if (expected == "password database")
        {
            // The text in the row is only a marker: the real path depends on who runs the tests
            // and is worked out here.
            expected = Path.Combine(PasswordDatabaseHome(), ".local", "share", "tessera");
        }
        Assert.Equal(expected, DataFolder.Resolve(null, Environment));
        // A folder given explicitly is taken as it is, with nothing appended, whatever the
        // environment holds.
        Assert.Equal("/given", DataFolder.Resolve("/given", Environment));
    }

    /// <summary>The home folder /etc/passwd gives the user running the tests.</summary>
    private static string PasswordDatabaseHome() =>
        File.ReadAllLines("/etc/passwd").Select(line => line.Split(':')).First(fields => fields[0] == System.Environment.UserName)[5];
}
