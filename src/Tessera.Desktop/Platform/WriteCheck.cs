namespace Tessera.Desktop;

/// <summary>
/// Whether a folder or a file can really be written, found out by writing: a read-only folder, a read-only file
/// system and a full disk all answer with their own reason, at start, before the game relies on them.
/// </summary>
public static class WriteCheck
{
    /// <summary>Why nothing can be written in <paramref name="folder"/> (made when missing), or null when a small synced file can.</summary>
    public static string? FolderProblem(string folder)
    {
        string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                file.Write(new byte[4096]);
                file.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Why <paramref name="path"/> cannot be written (its folder must exist), or null when it can.</summary>
    public static string? FileProblem(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            return "it is a folder";
        }
        string folder = Path.GetDirectoryName(full)!;
        return Directory.Exists(folder) ? FolderProblem(folder) : $"there is no folder {folder}";
    }
}
