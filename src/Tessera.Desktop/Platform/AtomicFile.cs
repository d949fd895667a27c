using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Tessera.Desktop;

/// <summary>
/// Files of the data folder replaced whole: written to a temporary file beside, synced, renamed over the old one,
/// so a crash at any moment leaves the old file or the new one. The temporary file is made new (never a file or
/// a folder found in the way) and readable by its owner only, as the files that hold ids need; a write that fails
/// removes it again.
/// </summary>
internal static class AtomicFile
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> writes; with <paramref name="backup"/>, the
    /// previous file is kept there first.
    /// </summary>
    /// <returns>False when the previous file could not be kept as the backup: the new file is in place all the same.</returns>
    /// <exception cref="IOException">The new file could not be written; the old one is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of permission.</exception>
    public static bool Replace(string path, Action<Stream> write, string? backup = null)
    {
        (string temporary, FileStream file) = CreateTemporary(path);
        try
        {
            using (file)
            {
                write(file);
                file.Flush(flushToDisk: true);
            }
            bool kept = backup is null || KeepPrevious(path, backup);
            File.Move(temporary, path, overwrite: true);
            SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Opens a file readable by its owner only that did not exist before (so nothing in its place is followed or written into).</summary>
    public static FileStream CreateNew(string path) => new(path, OwnerOnlyOptions(FileMode.CreateNew));

    /// <summary>Options that create a file readable by its owner only (where the system has such modes).</summary>
    public static FileStreamOptions OwnerOnlyOptions(FileMode mode, FileShare share = FileShare.None)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        return options;
    }

    /// <summary>
    /// The temporary file: path.tmp, a leftover of a crash there removed first; when something else stands there
    /// (a folder), a name of its own beside it.
    /// </summary>
    private static (string path, FileStream file) CreateTemporary(string path)
    {
        string usual = path + ".tmp";
        try
        {
            if (File.Exists(usual))
            {
                File.Delete(usual);
            }
            return (usual, CreateNew(usual));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string own = $"{path}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}";
            LogOnce(usual, $"files: {usual} cannot be used ({e.Message}); writing through a temporary file of another name");
            return (own, CreateNew(own));
        }
    }

    /// <summary>Moves the previous file to the backup; false (logged) when it cannot go there.</summary>
    private static bool KeepPrevious(string path, string backup)
    {
        if (!File.Exists(path))
        {
            return true;
        }
        try
        {
            File.Move(path, backup, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogOnce(backup, $"files: the previous {path} cannot be kept as {backup}: {e.Message}");
            return false;
        }
    }

    // A file in the way is met at every save: said once a run.
    private static readonly ConcurrentDictionary<string, bool> told = new(StringComparer.Ordinal);

    private static void LogOnce(string file, string message)
    {
        if (told.TryAdd(file, true))
        {
            GameLog.Error(message);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"files: {file} cannot be removed: {e.Message}");
        }
    }

    /// <summary>Syncs the folder so the renames themselves survive a power cut (POSIX only).</summary>
    public static void SyncFolder(string folder)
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
