using System.Globalization;
using System.Text;

namespace Tessera.Desktop;

/// <summary>
/// The game log as a file in the data folder (the previous run's log kept as tessera.log.1), readable by its owner
/// only since it holds ids; errors also go to the console. A log that cannot be opened (a folder in its place)
/// leaves the console alone to hear it, and counts as a file that cannot be written.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "tessera.log";

    private readonly string path;
    private readonly StreamWriter? writer;
    private readonly Lock gate = new();

    private LogFile(string path, StreamWriter? writer)
    {
        this.path = path;
        this.writer = writer;
        WriteFailing = writer is null;
    }

    public static LogFile Open(string folder)
    {
        string path = Path.Combine(folder, FileName);
        string? problem = null;
        StreamWriter? writer = null;
        try
        {
            if (File.Exists(path))
            {
                File.Move(path, path + ".1", overwrite: true);
                if (!OperatingSystem.IsWindows())
                {
                    // One an older version made readable by all.
                    File.SetUnixFileMode(path + ".1", AtomicFile.OwnerOnly);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the previous log cannot be kept as {path}.1 ({e.Message})";
        }
        try
        {
            var file = new FileStream(path, AtomicFile.OwnerOnlyOptions(FileMode.Create, FileShare.Read));
            if (!OperatingSystem.IsWindows())
            {
                // A log left in place (one that could not be kept as .1) keeps the mode it was made with.
                File.SetUnixFileMode(file.SafeFileHandle, AtomicFile.OwnerOnly);
            }
            writer = new StreamWriter(file, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log: {path} cannot be written: {e.Message}");
        }
        var log = new LogFile(path, writer);
        GameLog.ProcessSink = log.Write;
        if (problem is not null)
        {
            GameLog.Error("log: " + problem);
        }
        return log;
    }

    public void Write(GameLogLevel level, string message)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {(level == GameLogLevel.Error ? "E" : "I")} {message}");
        if (writer is not null)
        {
            lock (gate)
            {
                try
                {
                    writer.WriteLine(line);
                    WriteFailing = false;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A full disk: the line waits in the writer's buffer and goes out with the next one that can be written.
                    WriteFailing = true;
                }
            }
        }
        if (level == GameLogLevel.Error)
        {
            Console.Error.WriteLine(message);
        }
    }

    /// <summary>True while the last line could not be written (always, when the file could not be opened).</summary>
    public bool WriteFailing { get; private set; }

    /// <summary>The log's file while it cannot be written, else null.</summary>
    public string? UnwritableFile => WriteFailing ? path : null;

    public void Dispose()
    {
        GameLog.ProcessSink = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What is still buffered is lost with the disk full; the game's own files are written apart.
        }
    }
}
