using Kesto.User;
using Tessera.Desktop;
using Tessera.Engine;

public sealed class ServiceConnectionTests
{
    [Theory]
    [InlineData(null, null, "ja_JP.UTF-8", "Japanese")]
    [InlineData(null, null, "en_US.UTF-8", "English")]
    [InlineData(null, null, null, "English")]
    [InlineData(null, null, "C.UTF-8", "English")]
    // LC_ALL overrides the others, LC_MESSAGES overrides LANG; an empty value counts as unset.
    [InlineData("ja_JP.UTF-8", "en_US.UTF-8", "en_US.UTF-8", "Japanese")]
    [InlineData("en_GB.UTF-8", null, "ja_JP.UTF-8", "English")]
    [InlineData(null, "ja_JP.eucJP", "en_US.UTF-8", "Japanese")]
    [InlineData("", "", "ja", "Japanese")]
    public void The_players_language_is_read_from_the_locale_variables(string? all, string? messages, string? lang, string expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, ServiceConnection.SystemLanguage(name => variables.GetValueOrDefault(name)));
    }

    [Fact]
    public async Task The_accounts_are_kept_under_the_named_services_address_or_as_the_built_in_service_whatever_its_port()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tessera-connection-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var world = new World();
        try
        {
            await using (ServiceConnection named = (await ServiceConnection.StartAsync("https://tessera.example.org/", folder))!)
            {
                world.MakeCurrent();
                named.Connect();
                Assert.Equal("https://tessera.example.org", ServiceAccounts.Current);
            }

            await using ServiceConnection embedded = (await ServiceConnection.StartAsync(null, folder))!;
            world.MakeCurrent();
            embedded.Connect();
            Assert.StartsWith("http://127.0.0.1:", embedded.BaseUrl, StringComparison.Ordinal);
            Assert.Equal(ServiceAccounts.Embedded, ServiceAccounts.Current);
        }
        finally
        {
            World.ClearCurrent();
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
