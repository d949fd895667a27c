namespace Tessera.Server;

/// <summary>Where the game keeps its save, its log and its database, and where the standalone service keeps its own.</summary>
public static class DataFolder
{
    /// <summary><paramref name="explicitFolder"/>, else $XDG_DATA_HOME/tessera, else ~/.local/share/tessera.</summary>
    public static string Resolve(string? explicitFolder)
    {
        if (!string.IsNullOrEmpty(explicitFolder))
        {
            return Path.GetFullPath(explicitFolder);
        }
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseFolder, "tessera");
    }
}

