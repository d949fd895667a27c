/*
 * Runs ServerSetting.Resolve against a data folder and checks both the address it returns and the
 * file it leaves for the next start. A given address is stored and returned, no address means the
 * stored one, and ServerSetting.Embedded clears it, with null standing for the built-in service.
 * Each test case has its own temporary folder, made by the constructor and deleted by Dispose.
 */
namespace Tessera.Desktop.Tests;

/// <summary>The game remembers the service it was pointed at, in its data folder, until told otherwise.</summary>
public sealed class ServerSettingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-server-setting-" + Guid.NewGuid().ToString("N"));

    public ServerSettingTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ANamedServiceIsUsedOnLaterStartsUntilAnotherIsNamedOrTheBuiltInOne()
    {
        // One start per row: the --server value given (null: none), and the service that start uses.
        (string? Given, string? Used)[] starts =
        [
            (null, null),
            ("https://tessera.example/", "https://tessera.example/"),
            (null, "https://tessera.example/"),
            (null, "https://tessera.example/"),
            ("http://10.0.0.5:5080", "http://10.0.0.5:5080"),
            (null, "http://10.0.0.5:5080"),
            (ServerSetting.Embedded, null),
            (null, null),
        ];
        // The rows share one folder and must run in order, since a row without an address expects
        // what an earlier one stored.
        foreach ((string? given, string? used) in starts)
        {
            Options options = Options.Parse(given is null ? [] : ["--server", given], out string error)!;
            Assert.Equal("", error);
            Assert.Equal(used, ServerSetting.Resolve(folder, options.Server));
        }
        // The Embedded row removed the file, and the start after it, given nothing, must not write
        // one.
        Assert.False(File.Exists(Path.Combine(folder, ServerSetting.FileName)));
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void TheFileHoldsTheAddressByName()
    {
        ServerSetting.Resolve(folder, "https://tessera.example");
        // The whole text is compared, so a renamed key or added whitespace fails here.
        Assert.Equal("{\"server\":\"https://tessera.example\"}", File.ReadAllText(Path.Combine(folder, ServerSetting.FileName)));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"server\":\"ftp://files.example\"}")]
    [InlineData("{\"server\":12}")]
    [InlineData("")]
    public void AFileThatNamesNoWebAddressLeavesTheBuiltInService(string text)
    {
        var logged = new List<string>();
        // The world is made current and the sink set before Resolve runs, so that its complaint
        // about the file reaches this list.
        new Tessera.Engine.World().MakeCurrent();
        GameLog.Sink = (_, message) => logged.Add(message);
        File.WriteAllText(Path.Combine(folder, ServerSetting.FileName), text);

        Assert.Null(ServerSetting.Resolve(folder, null));
        Assert.Contains(logged, line => line.Contains(ServerSetting.FileName, StringComparison.Ordinal));
    }
}
