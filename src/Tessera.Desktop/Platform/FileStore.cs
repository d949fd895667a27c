using System.Globalization;
using System.Text.Json;

namespace Tessera.Desktop;

/// <summary>
/// The store kept in one JSON file of the data folder. A flush writes a temporary file, syncs it, keeps
/// the previous file as a backup and renames the new one into place (<see cref="AtomicFile"/>), so a crash at
/// any moment leaves the old or the new values on disk. Each entry is read from the save, else the backup, else
/// left at its default; an unreadable file is moved aside (kept for the player). A lock file keeps a second copy
/// of the game off the same folder.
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
    private volatile bool backupKept = true;

    private FileStore(string folder, FileStream lockFile, bool inBackground)
    {
        path = Path.Combine(folder, FileName);
        this.lockFile = lockFile;
        this.inBackground = inBackground;
    }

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
            backupKept = AtomicFile.Replace(path, file => Write(file, values), BackupPath);
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory: the next flush tries again. The old file is untouched.
            writeFailing = true;
            GameLog.Error($"store: could not write {path}: {e.Message}");
        }
    }

    /// <summary>True while the last write could not write the file.</summary>
    public bool WriteFailing => writeFailing;

    /// <summary>The save's file while the last write could not write it, else null.</summary>
    public string? UnwritableFile => writeFailing ? path : null;

    /// <summary>The backup's file while the last write wrote the save but could not keep the previous one there, else null.</summary>
    public string? UnkeptBackup => writeFailing || backupKept ? null : BackupPath;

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

    /// <summary>
    /// Each entry comes from the save, else (when the save's value is damaged) from the backup, else it is left
    /// at its default. A file read only in part is copied aside for inspection; a file that cannot be read at
    /// all is moved aside, so that nothing written later covers it. When neither file gives anything, the
    /// copies set aside are in <see cref="MemoryStore.SetAside"/> for the game to tell the player.
    /// </summary>
    private void ReadFromDisk()
    {
        var setAside = new List<string>();
        Reading? main = ReadAside(path, setAside);
        Reading? backup = main is { Damaged: false } ? null : ReadAside(BackupPath, setAside);
        if (main is null && backup is null)
        {
            SetAside = setAside;
            if (setAside.Count > 0)
            {
                GameLog.Error("store: no save could be read; the game starts afresh");
            }
            return;
        }

        Reading first = main ?? backup!;
        foreach ((string key, StoreValue value) in first.Entries)
        {
            Restore(key, value);
        }
        if (main is null)
        {
            GameLog.Error($"store: using the backup {BackupPath}");
        }
        else if (backup is not null)
        {
            // The backup fills in what the save lost: its damaged entries, and whole sections it lost.
            var filled = new List<string>();
            foreach ((string key, StoreValue value) in backup.Entries)
            {
                if (main.DamagedKeys.Contains(key) || (main.DamagedKinds.Contains(value.Kind) && !main.Entries.ContainsKey(key)))
                {
                    Restore(key, value);
                    filled.Add(key);
                }
            }
            if (filled.Count > 0)
            {
                GameLog.Error($"store: taken from the backup: {string.Join(", ", filled)}");
            }
        }
        // The save is written again at the next flush when it was not read whole.
        Dirty = main is not { Damaged: false };
    }

    /// <summary>What one file gave: its entries, and the keys and whole sections whose values were damaged.</summary>
    private sealed class Reading
    {
        public Dictionary<string, StoreValue> Entries { get; } = new(StringComparer.Ordinal);

        public HashSet<string> DamagedKeys { get; } = new(StringComparer.Ordinal);

        public HashSet<StoreValueKind> DamagedKinds { get; } = [];

        public bool Damaged => DamagedKeys.Count > 0 || DamagedKinds.Count > 0;
    }

    /// <summary>
    /// Reads <paramref name="file"/>: null when there is none or it cannot be read at all (it is then moved aside,
    /// its new name added to <paramref name="setAside"/>); a file read only in part is copied aside.
    /// </summary>
    private static Reading? ReadAside(string file, List<string> setAside)
    {
        if (!File.Exists(file))
        {
            return null;
        }
        Reading? reading = Read(file, out string error);
        if (reading is null)
        {
            if (KeepAside(file, "could not be read (" + error + ")", copy: false) is { } aside)
            {
                setAside.Add(aside);
            }
        }
        else if (reading.Damaged)
        {
            KeepAside(file, "entries of the wrong type or out of range: " + string.Join(", ", [.. reading.DamagedKeys, .. reading.DamagedKinds.Select(Section)]), copy: true);
        }
        return reading;
    }

    /// <summary>
    /// Reads the file entry by entry: an entry of the wrong type, out of range or not even readable text is
    /// counted as damaged and every other entry kept. Only a file that is no store of this version at all is
    /// refused as a whole (null). Never throws.
    /// </summary>
    private static Reading? Read(string file, out string error)
    {
        var reading = new Reading();
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(file));
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out JsonElement version)
                || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int number) || number != 1)
            {
                error = "not a store file of this version";
                return null;
            }

            foreach (StoreValueKind kind in Kinds)
            {
                if (!root.TryGetProperty(Section(kind), out JsonElement values) || values.ValueKind != JsonValueKind.Object)
                {
                    reading.DamagedKinds.Add(kind);
                    continue;
                }
                foreach (JsonProperty p in values.EnumerateObject())
                {
                    if (Text(() => p.Name) is not { } key)
                    {
                        // A key that is no text cannot be told apart from the others: its whole section is damaged.
                        reading.DamagedKinds.Add(kind);
                    }
                    else if (ReadValue(kind, p.Value) is { } value && SaveData.InRange(key, value))
                    {
                        reading.Entries[key] = value;
                    }
                    else
                    {
                        reading.DamagedKeys.Add(key);
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            error = e.Message;
            return null;
        }
        error = "";
        return reading;
    }

    private static readonly StoreValueKind[] Kinds = [StoreValueKind.Int, StoreValueKind.Float, StoreValueKind.Text];

    private static string Section(StoreValueKind kind) => kind switch
    {
        StoreValueKind.Int => "int",
        StoreValueKind.Float => "float",
        _ => "text",
    };

    private static StoreValue? ReadValue(StoreValueKind kind, JsonElement value) => kind switch
    {
        StoreValueKind.Int => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) ? StoreValue.Of(i) : null,
        // Non-finite floats have no JSON number form and are written as text.
        StoreValueKind.Float => value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f) ? StoreValue.Of(f)
            : value.ValueKind == JsonValueKind.String && float.TryParse(Text(value.GetString), NumberStyles.Float, CultureInfo.InvariantCulture, out f) ? StoreValue.Of(f)
            : null,
        _ => value.ValueKind == JsonValueKind.String && Text(value.GetString) is { } text ? StoreValue.Of(text) : null,
    };

    /// <summary>A JSON text as a string; null when its bytes are no UTF-8 (the reader only finds out when asked for it).</summary>
    private static string? Text(Func<string?> read)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Keeps a file that could not be read (wholly or in part) as store.json.broken-*, moved or copied, under a
    /// name no earlier copy has; the copy's name, or null (logged) when it could not be kept.
    /// </summary>
    private static string? KeepAside(string file, string why, bool copy)
    {
        string aside = Tessera.Server.DataFolder.SetAsideName(file, DateTimeOffset.UtcNow);
        try
        {
            if (copy)
            {
                File.Copy(file, aside, overwrite: false);
            }
            else
            {
                File.Move(file, aside, overwrite: false);
            }
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(aside, AtomicFile.OwnerOnly);
            }
            GameLog.Error($"store: {file}: {why}; kept as {aside}");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"store: {file}: {why}; could not be kept aside ({e.Message})");
            return null;
        }
    }

    private static void Write(Stream stream, KeyValuePair<string, StoreValue>[] values)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false });
        json.WriteStartObject();
        json.WriteNumber("version", 1);
        foreach (StoreValueKind kind in Kinds)
        {
            json.WriteStartObject(Section(kind));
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
}

/// <summary>Another copy of the game runs on the same data folder.</summary>
public sealed class StoreLockedException(string folder, Exception inner)
    : Exception(ServiceConnection.InSystemLanguage(
        $"Tessera はすでに同じデータフォルダ ({folder}) で起動しています。先に起動したほうを終了してください。",
        $"Tessera is already running on the same data folder ({folder}). Please quit that copy first."), inner);
