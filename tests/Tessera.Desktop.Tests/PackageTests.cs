/*
 * Builds the tarball and the Debian package with the real packaging script and checks what a
 * player would get from each. The fixture `Packages` runs the script once and hands the paths of
 * both files to the tests, which only read them. The Debian package is listed and unpacked but not
 * installed, while the tarball goes through its whole life in a made-up home folder: install,
 * start, uninstall, purge. Each test unpacks into a scratch folder of its own, and every outside
 * command must exit with 0 within a time limit.
 */
namespace Tessera.Desktop.Tests;

/// <summary>The packages players install, built once by tools/package.sh for the tests of this class.</summary>
public sealed class Packages : IDisposable
{
    /// <summary>
    /// Receives the script's output through `--out`; it is deleted once the tests of the class are
    /// done.
    /// </summary>
    public string Folder { get; } = Directory.CreateTempSubdirectory("tessera-packages-").FullName;

    public string Tarball { get; }

    public string Deb { get; }

    public Packages()
    {
        string repo = AppContext.BaseDirectory;
        // Climbs from the test binaries to the folder that holds the solution. At the root
        // `GetDirectoryName` returns null, which ends the search with an exception instead of an
        // endless loop.
        while (!File.Exists(Path.Combine(repo, "Tessera.sln")))
        {
            repo = Path.GetDirectoryName(repo) ?? throw new InvalidOperationException("no Tessera.sln above the tests");
        }
        // A publish of its own, not one inside the test run's build.
        (int code, string output, string errors) = ChildProcess.Run("bash", [Path.Combine(repo, "tools", "package.sh"), "--out", Folder],
            TimeSpan.FromMinutes(10), new Dictionary<string, string?> { ["MSBuildExtensionsPath"] = null, ["MSBuildSDKsPath"] = null, ["MSBUILD_EXE_PATH"] = null });
        Assert.True(code == 0, $"package.sh: exit {code}\n{errors}");
        // The script's standard output is read as one path a line, and exactly one line must end
        // in each extension: a missing or a second package fails here.
        string[] made = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Tarball = Assert.Single(made, f => f.EndsWith(".tar.gz", StringComparison.Ordinal));
        Deb = Assert.Single(made, f => f.EndsWith(".deb", StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>
/// The Debian package and the tarball hold the program, its command, a valid menu entry and the icons; the tarball's
/// per-user install starts the game, and its uninstall keeps the save unless asked to purge it.
/// It runs beside the window tests: the game it starts draws on the test run's own display.
/// </summary>
public sealed class PackageTests(Packages packages) : IClassFixture<Packages>, IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit makes a new instance for each test, so the tests do not see each other's unpacked
    /// files.
    /// </summary>
    private readonly string scratch = Directory.CreateTempSubdirectory("tessera-package-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>
    /// Returns the command's standard output; any exit code but 0 fails the test with the command
    /// line and its error output.
    /// </summary>
    private static string Run(string file, params string[] args)
    {
        (int code, string output, string errors) = ChildProcess.Run(file, args, Limit);
        Assert.True(code == 0, $"{file} {string.Join(' ', args)}: exit {code}\n{errors}");
        return output;
    }

    [Fact]
    public void TheDebianPackageInstallsTheProgramItsCommandAMenuEntryAndIconsAtTheSystemsPlaces()
    {
        Assert.Equal("tessera", Run("dpkg-deb", "-f", packages.Deb, "Package").Trim());
        Assert.Contains("libgl1", Run("dpkg-deb", "-f", packages.Deb, "Depends"));
        string listing = Run("dpkg-deb", "-c", packages.Deb);
        // Mode and owner are checked on the program's own line, as `.` does not match a line
        // break. The `\n` at the end keeps files such as `Tessera.Desktop.dll` from matching.
        Assert.Matches(@"-rwxr-xr-x root/root .* \./opt/tessera/Tessera\.Desktop\n", listing);
        Assert.Contains("./usr/bin/tessera -> /opt/tessera/Tessera.Desktop", listing);
        Assert.Contains("./opt/tessera/assets/fonts/", listing);
        Assert.Contains("./usr/share/applications/tessera.desktop", listing);
        // The sizes come from the program's own list, so a size added there must be packaged as
        // well.
        foreach (int size in WindowIcon.DesktopSizes)
        {
            Assert.Contains($"./usr/share/icons/hicolor/{size}x{size}/apps/tessera.png", listing);
        }
        // Self-contained: the runtime travels with the program.
        Assert.Contains("./opt/tessera/libcoreclr.so", listing);

        string root = Path.Combine(scratch, "deb");
        // `-x` only extracts the files: it needs no root and runs none of the package's install
        // scripts.
        Run("dpkg-deb", "-x", packages.Deb, root);
        string entry = Path.Combine(root, "usr", "share", "applications", "tessera.desktop");
        Run("desktop-file-validate", entry);
        Assert.Contains("Exec=tessera\n", File.ReadAllText(entry));
    }

    [Fact]
    public void TheTarballInstallsForOneUserStartsTheGameAndUninstallsKeepingTheSaveUnlessPurged()
    {
        string home = Path.Combine(scratch, "home");
        Directory.CreateDirectory(home);
        Run("tar", "-C", scratch, "-xzf", packages.Tarball);
        // The pattern leaves out `home`, which stands in the same scratch folder, and `Single`
        // demands one top folder in the tarball.
        string unpacked = Assert.Single(Directory.GetDirectories(scratch, "tessera-*"));
        // Everything run with this environment takes the scratch home for the player's, which
        // keeps the install and the save away from the real home of whoever runs the tests.
        var asUser = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_CACHE_HOME"] = null };
        string Script(string script, params string[] args)
        {
            (int code, string output, string errors) = ChildProcess.Run("sh", [script, .. args], Limit, asUser);
            Assert.True(code == 0, $"{script}: exit {code}\n{errors}");
            return output;
        }

        Script(Path.Combine(unpacked, "install.sh"));
        string launcher = Path.Combine(home, ".local", "bin", "tessera");
        string entry = Path.Combine(home, ".local", "share", "applications", "tessera.desktop");
        Assert.True(File.Exists(launcher));
        Run("desktop-file-validate", entry);
        // The per-user entry names the program by its full path, where the Debian one relies on
        // the `tessera` command.
        Assert.Contains($"Exec={home}/.local/lib/tessera/Tessera.Desktop\n", File.ReadAllText(entry));
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "tessera.png")));

        // The installed command starts the game on this display and keeps the save where players have it.
        string shot = Path.Combine(scratch, "shot.png");
        (int code, _, string errors) = ChildProcess.Run(launcher, ["--screenshot", shot, "--frames", "20"], Limit, asUser);
        Assert.True(code == 0, $"tessera: exit {code}\n{errors}");
        // More than the file's existence: an empty or cut-off picture would stay below this size.
        Assert.True(new FileInfo(shot).Length > 10_000);
        string save = Path.Combine(home, ".local", "share", "tessera");
        Assert.True(File.Exists(Path.Combine(save, "store.json")));

        // Runs the installed copy of the script, which removes the folder it lies in. The purge
        // below therefore has to use the copy in the unpacked tarball.
        string kept = Script(Path.Combine(home, ".local", "lib", "tessera", "uninstall.sh"));
        Assert.False(File.Exists(launcher) || File.Exists(entry) || Directory.Exists(Path.Combine(home, ".local", "lib", "tessera")));
        Assert.True(File.Exists(Path.Combine(save, "store.json")));
        // The player is told where the save that was kept lies.
        Assert.Contains(save, kept);

        // The program is already gone by now, so this also shows that a purge works after a plain
        // uninstall.
        string purged = Script(Path.Combine(unpacked, "uninstall.sh"), "--purge");
        Assert.False(Directory.Exists(save) || Directory.Exists(Path.Combine(home, ".cache", "tessera")));
        Assert.Contains($"removed: {save}", purged);
        Assert.Contains($"removed: {Path.Combine(home, ".cache", "tessera")}", purged);
    }
}
