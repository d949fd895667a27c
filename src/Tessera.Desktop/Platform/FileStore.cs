using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Tessera.Desktop;

/// <summary>
/// The store kept in one JSON file of the data folder. A flush writes a temporary file, syncs it, keeps
/// the previous file as a backup and renames the new one into place, so a crash at any moment leaves the
/// old or the new values on disk. An unreadable file is moved aside (kept for the player) and the backup,
/// or else the defaults, are used. A lock file keeps a second copy of the game off the same folder.
/// A store opened to write in the background takes a copy of its values at each flush and one writer
/// writes the newest copy (those it had no time for are skipped), so the game's frames never wait for
/// the disk; <see cref="Dispose"/> waits for it.
/// </summary>
public sealed class FileStore : MemoryStore, IDisposable
{
    public const string FileName = "store.json";

    private readonly string path;
    private readonly FileStream lockFile;
    private readonly bool inBackground;
    private readonly Lock gate = new();

    /// <summary>The newest copy of the values that the writer has not taken yet.</summary>
    private KeyValuePair<string, StoreValue>[]? waiting;
    private bool writing;
    private Task writer = Task.CompletedTask;
    private volatile bool writeFailing;

    private FileStore(string folder, FileStream lockFile, bool inBackground)
    {
        path = Path.Combine(folder, FileName);
        this.lockFile = lockFile;
        this.inBackground = inBackground;
    }

    private string TempPath => path + ".tmp";

    private string BackupPath => path + ".bak";

    /// <summary>
    /// Opens the store of <paramref name="folder"/>, creating the folder when needed; with <paramref name="writeInBackground"/>,
    /// a flush returns before the file is written.
    /// </summary>
    /// <exception cref="StoreLockedException">Another copy of the game holds the folder.</exception>
    public static FileStore Open(string folder, bool writeInBackground = false)
    {
        Directory.CreateDirectory(folder);
        string lockPath = Path.Combine(folder, "store.lock");
        FileStream lockFile;
        try
        {
            // FileShare.None takes an exclusive lock that a second process cannot get while this one runs.
            lockFile = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            throw new StoreLockedException(folder, e);
        }

        var store = new FileStore(folder, lockFile, writeInBackground);
        store.ReadFromDisk();
        return store;
    }

    public override void Flush()
    {
        // A write that failed is tried again even without a change since.
        if (!Dirty && !writeFailing)
        {
            return;
        }
        KeyValuePair<string, StoreValue>[] values = [.. Values];
        base.Flush();
        lock (gate)
        {
            waiting = values;
            if (writing)
            {
                return; // the running writer takes it next
            }
            writing = true;
            if (inBackground)
            {
                writer = Task.Run(WriteWaiting);
                return;
            }
        }
        WriteWaiting();
    }

    /// <summary>Waits until every flush so far is on disk (or has failed).</summary>
    public void WaitForWrites()
    {
        Task running;
        lock (gate)
        {
            running = writer;
        }
        running.Wait();
    }

    /// <summary>The writer: writes the newest waiting copy until none is left.</summary>
    private void WriteWaiting()
    {
        while (true)
        {
            KeyValuePair<string, StoreValue>[] values;
            lock (gate)
            {
                if (waiting is null)
                {
                    writing = false;
                    return;
                }
                values = waiting;
                waiting = null;
            }
            WriteFile(values);
        }
    }

    private void WriteFile(KeyValuePair<string, StoreValue>[] values)
    {
        try
        {
            using (var file = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Write(file, values);
                file.Flush(flushToDisk: true);
            }

            if (File.Exists(path))
            {
                File.Move(path, BackupPath, overwrite: true);
            }
            File.Move(TempPath, path);
            SyncFolder(Path.GetDirectoryName(path)!);
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory: the next flush tries again. The old file is untouched.
            writeFailing = true;
            GameLog.Error($"store: could not write {path}: {e.Message}");
            TryDelete(TempPath);
        }
    }

    /// <summary>True while the last write could not write the file.</summary>
    public bool WriteFailing => writeFailing;

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next flush to overwrite.
        }
    }

    /// <summary>Flushes what is left, waits until it is written and lets another copy of the game use the folder.</summary>
    public void Dispose()
    {
        try
        {
            Flush();
            WaitForWrites();
        }
        finally
        {
            lockFile.Dispose();
        }
    }

    private void ReadFromDisk()
    {
        foreach (string candidate in new[] { path, BackupPath })
        {
            if (!File.Exists(candidate))
            {
                continue;
            }

            if (TryRead(candidate, out string error))
            {
                if (candidate == BackupPath)
                {
                    GameLog.Error($"store: using the backup {candidate}");
                    Dirty = true; // write the main file again at the next flush
                }
                return;
            }

            KeepAside(candidate, "could not be read (" + error + ")", copy: false);
        }
    }

    /// <summary>
    /// Reads the file entry by entry: an entry of the wrong type or out of range is left out (its key falls
    /// back to its default) and every other entry is kept; a file with such entries is also copied aside for
    /// inspection. Only a file that is no store of this version at all is refused as a whole.
    /// </summary>
    private bool TryRead(string file, out string error)
    {
        var entries = new List<(string key, StoreValue value)>();
        var damaged = new List<string>();
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(file));
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out JsonElement version)
                || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int number) || number != 1)
            {
                error = "not a store file of this version";
                return false;
            }

            foreach ((string section, Func<JsonElement, StoreValue?> read) in (ReadOnlySpan<(string, Func<JsonElement, StoreValue?>)>)
                [("int", ReadInt), ("float", ReadFloat), ("text", ReadText)])
            {
                if (!root.TryGetProperty(section, out JsonElement values) || values.ValueKind != JsonValueKind.Object)
                {
                    damaged.Add(section);
                    continue;
                }
                foreach (JsonProperty p in values.EnumerateObject())
                {
                    if (read(p.Value) is { } value)
                    {
                        entries.Add((p.Name, value));
                    }
                    else
                    {
                        damaged.Add(p.Name);
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }

        DeleteAll();
        foreach ((string key, StoreValue value) in entries)
        {
            Restore(key, value);
        }
        Dirty = damaged.Count > 0; // the next flush writes the file again without the damaged entries
        if (damaged.Count > 0)
        {
            KeepAside(file, "entries of the wrong type or out of range, left at their defaults: " + string.Join(", ", damaged), copy: true);
        }
        error = "";
        return true;
    }

    private static StoreValue? ReadInt(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) ? StoreValue.Of(i) : null;

    // Non-finite floats have no JSON number form and are written as text.
    private static StoreValue? ReadFloat(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f) ? StoreValue.Of(f)
        : value.ValueKind == JsonValueKind.String && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) ? StoreValue.Of(f)
        : null;

    private static StoreValue? ReadText(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? StoreValue.Of(value.GetString()!) : null;

    /// <summary>Keeps a file that could not be read (wholly or in part) as store.json.broken-*, moved or copied.</summary>
    private static void KeepAside(string file, string why, bool copy)
    {
        string aside = file + ".broken-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            if (copy)
            {
                File.Copy(file, aside, overwrite: true);
            }
            else
            {
                File.Move(file, aside, overwrite: true);
            }
            GameLog.Error($"store: {file}: {why}; kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"store: {file}: {why}; could not be kept aside ({e.Message})");
        }
    }

    private static void Write(Stream stream, KeyValuePair<string, StoreValue>[] values)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false });
        json.WriteStartObject();
        json.WriteNumber("version", 1);
        foreach (StoreValueKind kind in new[] { StoreValueKind.Int, StoreValueKind.Float, StoreValueKind.Text })
        {
            json.WriteStartObject(kind switch { StoreValueKind.Int => "int", StoreValueKind.Float => "float", _ => "text" });
            foreach ((string key, StoreValue value) in values)
            {
                if (value.Kind != kind)
                {
                    continue;
                }
                switch (kind)
                {
                    case StoreValueKind.Int:
                        json.WriteNumber(key, value.Int);
                        break;
                    case StoreValueKind.Float when float.IsFinite(value.Float):
                        json.WriteNumber(key, value.Float);
                        break;
                    case StoreValueKind.Float:
                        json.WriteString(key, value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteString(key, value.Text);
                        break;
                }
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    /// <summary>Syncs the folder so the renames themselves survive a power cut (POSIX only).</summary>
    internal static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        int fd = open(folder, 0 /* O_RDONLY */);
        if (fd >= 0)
        {
            _ = fsync(fd);
            _ = close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}

/// <summary>Another copy of the game runs on the same data folder.</summary>
public sealed class StoreLockedException(string folder, Exception inner)
    : Exception($"Tessera はすでに同じデータフォルダ ({folder}) で起動しています。先に起動したほうを終了してください。", inner);
