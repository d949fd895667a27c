using System.Runtime.InteropServices;

namespace Tessera.Server;

/// <summary>
/// Where the game keeps its save, its log and its database, and where the standalone service keeps its own.
/// Never a relative path: with no usable HOME the home folder comes from the password database, and a relative
/// XDG variable is ignored (as the XDG base directory rules say), so the save never depends on the working folder.
/// </summary>
public static class DataFolder
{
    /// <summary>
    /// <paramref name="explicitFolder"/>, else $XDG_DATA_HOME/tessera, else ~/.local/share/tessera; the variables
    /// from <paramref name="environment"/> (the process's by default).
    /// </summary>
    /// <exception cref="InvalidOperationException">No folder is named and the user has no home folder.</exception>
    public static string Resolve(string? explicitFolder, Func<string, string?>? environment = null) =>
        !string.IsNullOrEmpty(explicitFolder)
            ? Path.GetFullPath(explicitFolder)
            : Default(environment) ?? throw new InvalidOperationException("there is no home folder (HOME is empty or names no folder, and the password database names none): name a data folder");

    /// <summary>
    /// The name a damaged file of the data folder is kept under for inspection: <c>PATH.broken-TIME</c> (UTC), with
    /// -2, -3, ... after it when that name is taken, so no earlier copy is ever overwritten.
    /// </summary>
    public static string SetAsideName(string path, DateTimeOffset now)
    {
        string stamp = path + ".broken-" + now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return aside;
    }

    /// <summary>$XDG_DATA_HOME/tessera, else ~/.local/share/tessera; null when the user has no home folder.</summary>
    public static string? Default(Func<string, string?>? environment = null) => Under("XDG_DATA_HOME", ".local/share", environment);

    /// <summary>
    /// $<paramref name="variable"/>/tessera when the variable holds an absolute path, else the home folder's
    /// <paramref name="inHome"/>/tessera; null when there is no home folder either.
    /// </summary>
    public static string? Under(string variable, string inHome, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? xdg = environment(variable);
        string? baseFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Home(environment) is { } home ? Path.Combine(home, inHome) : null;
        return baseFolder is null ? null : Path.Combine(baseFolder, "tessera");
    }

    /// <summary>$HOME when it names an existing folder by an absolute path, else the real user's home folder from the password database.</summary>
    public static string? Home(Func<string, string?>? environment = null)
    {
        string? home = (environment ?? Environment.GetEnvironmentVariable)("HOME");
        if (Usable(home))
        {
            return home;
        }
        home = PasswordDatabaseHome();
        return Usable(home) ? home : null;
    }

    private static bool Usable(string? folder) => !string.IsNullOrEmpty(folder) && Path.IsPathRooted(folder) && Directory.Exists(folder);

    /// <summary>The home folder of the real user id in the password database (getpwuid_r); null where there is none.</summary>
    private static string? PasswordDatabaseHome()
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        const int size = 16 * 1024;
        nint buffer = Marshal.AllocHGlobal(size);
        try
        {
            return getpwuid_r(getuid(), out Passwd entry, buffer, size, out nint found) == 0 && found != 0
                ? Marshal.PtrToStringUTF8(entry.Dir)
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
        }
    }

    /// <summary>struct passwd as the C library lays it out.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Passwd
    {
        public nint Name;
        public nint Password;
        public uint Uid;
        public uint Gid;
        public nint Gecos;
        public nint Dir;
        public nint Shell;
    }

    [DllImport("libc")]
    private static extern uint getuid();

    [DllImport("libc")]
    private static extern int getpwuid_r(uint uid, out Passwd entry, nint buffer, nuint length, out nint result);
}
