/*
 * Compares the symbol values ElfSymbols reads from raylib's library with those the readelf tool
 * prints, and checks that an unusable file yields no symbols.
 */
using System.Diagnostics;
using Tessera.Desktop;

/// <summary>The symbol lookup that finds the window library's button callback inside raylib's library file.</summary>
public sealed class ButtonEventsTests
{
    private static readonly string Raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void SymbolsAreReadAsTheFileListsThemLocalOnesToo()
    {
        string[] names = ["glfwSetMouseButtonCallback", "IsMouseButtonDown", "InitWindow"];
        // A name the file lacks must be left out of the result, not reported as zero, so the keys
        // are compared as a whole.
        Dictionary<string, ulong> found = ElfSymbols.Read(Raylib, [.. names, "noSuchSymbol"]);
        Assert.Equal(names.Order(), found.Keys.Order());
        foreach (string name in names)
        {
            Assert.Equal(ReadElf(name), found[name]);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an ELF file at all")]
    public void AFileThatIsNotALibraryNamesNothing(string content)
    {
        string path = Path.GetTempFileName();
        File.WriteAllText(path, content);
        Assert.Empty(ElfSymbols.Read(path, "InitWindow"));
        File.Delete(path);
        // The file is gone now, so a missing path must give an empty result as well.
        Assert.Empty(ElfSymbols.Read(path, "InitWindow"));
    }

    /// <summary>The value readelf gives the symbol.</summary>
    private static ulong ReadElf(string name)
    {
        using Process readelf = Process.Start(new ProcessStartInfo("readelf", ["-Ws", Raylib]) { RedirectStandardOutput = true })!;
        // The space before the name stops longer names with the same ending from matching. The
        // second column holds the value in hexadecimal.
        string line = readelf.StandardOutput.ReadToEnd().Split('\n').First(l => l.EndsWith(" " + name, StringComparison.Ordinal));
        return Convert.ToUInt64(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], 16);
    }
}
