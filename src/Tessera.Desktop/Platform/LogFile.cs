using System.Globalization;
using System.Text;

namespace Tessera.Desktop;

/// <summary>
/// The game log as a file in the data folder (the previous run's log kept as tessera.log.1); errors also
/// go to the console.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter writer;

    private LogFile(StreamWriter writer) => this.writer = writer;

    public static LogFile Open(string folder)
    {
        string path = Path.Combine(folder, "tessera.log");
        if (File.Exists(path))
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        var log = new LogFile(new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true });
        GameLog.ProcessSink = log.Write;
        return log;
    }

    public void Write(GameLogLevel level, string message)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {(level == GameLogLevel.Error ? "E" : "I")} {message}");
        lock (writer)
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
        if (level == GameLogLevel.Error)
        {
            Console.Error.WriteLine(message);
        }
    }

    /// <summary>True while the last line could not be written.</summary>
    public bool WriteFailing { get; private set; }

    public void Dispose()
    {
        GameLog.ProcessSink = null;
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What is still buffered is lost with the disk full; the game's own files are written apart.
        }
    }
}
