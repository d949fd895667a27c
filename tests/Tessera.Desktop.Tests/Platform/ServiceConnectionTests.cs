/*
 * Checks how ServiceConnection gives the game its service, either one named by address or one
 * embedded in the process over "server.db" in the data folder. Start returns with the address
 * known while the embedded service is still coming up. UpAsync then waits for the outcome, and
 * Unavailable holds the reason if it failed. The database tests first let an EmbeddedServer make a
 * real file, then damage or lock it: a damaged file is set aside and replaced, a locked one is
 * left as it is.
 */
using Kesto.User;
using Microsoft.Data.Sqlite;
using Tessera.Desktop;
using Tessera.Engine;
using Tessera.Server;

public sealed class ServiceConnectionTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-service-").FullName;

    private string Database => Path.Combine(folder, "server.db");

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open after they are closed, which can
        // stop the folder from being deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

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
    public void ThePlayersLanguageIsReadFromTheLocaleVariables(string? all, string? messages, string? lang, string expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is passed in as a function, so the cases run without touching the environment
        // of the test process. A variable that is not set gives null.
        Assert.Equal(expected, ServiceConnection.SystemLanguage(name => variables.GetValueOrDefault(name)));
    }

    /// <summary>A database file the service made and used, closed again.</summary>
    private async Task<byte[]> UsedDatabaseAsync()
    {
        // The body is empty because starting and stopping the service is enough to create the file
        // with its tables.
        await using (EmbeddedServer server = await EmbeddedServer.StartAsync(Database))
        {
        }
        // Closes the pooled connections before the bytes are read and the caller overwrites the
        // file.
        SqliteConnection.ClearAllPools();
        return await File.ReadAllBytesAsync(Database);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("empty of pages")]
    public async Task ADamagedDatabaseIsSetAsideAndAFreshServiceStarts(string damage)
    {
        byte[] used = await UsedDatabaseAsync();
        // Three kinds of damage: a fixed byte pattern that is no database, a real one cut in half,
        // and only the first 100 bytes, which is the SQLite header without a complete page.
        byte[] broken = damage switch
        {
            "garbage" => [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 131 % 251))],
            "truncated" => used[..(used.Length / 2)],
            _ => used[..100],
        };
        await File.WriteAllBytesAsync(Database, broken);
        // The service logs from its own threads while the test reads.
        var logged = new System.Collections.Concurrent.ConcurrentQueue<string>();
        GameLog.ProcessSink = (_, line) => logged.Enqueue(line);
        try
        {
            // No address is named, so the embedded service is started on the damaged file.
            await using ServiceConnection connection = ServiceConnection.Start(null, folder)!;
            // The file is set aside during the start, so the folder can be checked only after this
            // wait. The reason for a failure becomes the test's message.
            Assert.True(await connection.UpAsync(), connection.Unavailable);
            Assert.Null(connection.Unavailable);

            string aside = Assert.Single(Directory.GetFiles(folder, "server.db.broken-*"));
            Assert.Equal(broken, await File.ReadAllBytesAsync(aside));
            Assert.Contains(logged, line => line.Contains("set aside as " + aside, StringComparison.Ordinal));
            // The service answers on the address known before it started, from a fresh file with its seed rows.
            using var http = new HttpClient();
            string reply = await http.GetStringAsync(connection.BaseUrl + "/Ad/GetAdList");
            Assert.StartsWith("{\"adList\":[{\"id\":1,", reply, StringComparison.Ordinal);
        }
        finally
        {
            // The sink is shared by the process and would go on collecting lines from later tests.
            GameLog.ProcessSink = null;
        }
    }

    [Fact]
    public async Task ADatabaseAnotherProcessHoldsIsLeftAloneAndTheServiceIsSaidUnavailableWithoutHoldingTheStart()
    {
        await UsedDatabaseAsync();
        using var holder = new SqliteConnection($"Data Source={Database}");
        holder.Open();
        using (SqliteCommand begin = holder.CreateCommand())
        {
            // A second connection plays the other process. The exclusive transaction stays open
            // until the COMMIT at the end, so the lock lasts through the whole attempt to start.
            begin.CommandText = "BEGIN EXCLUSIVE; CREATE TABLE held (a)";
            begin.ExecuteNonQuery();
        }

        await using ServiceConnection connection = ServiceConnection.Start(null, folder)!;
        // Returned at once: the address is known while the service still waits for the file.
        Assert.StartsWith("http://127.0.0.1:", connection.BaseUrl, StringComparison.Ordinal);
        using var http = new HttpClient();
        // Not awaited yet: the request goes out while the service is still waiting for the lock,
        // and its result is looked at once the start has failed.
        Task<HttpResponseMessage> early = http.GetAsync(connection.BaseUrl + "/Ad/GetAdList");

        Assert.False(await connection.UpAsync());
        Assert.Contains("locked", connection.Unavailable, StringComparison.Ordinal);
        // A request sent while it started (or after) is refused, not left hanging.
        await Assert.ThrowsAsync<HttpRequestException>(() => early);
        // A lock is not damage. Setting the file aside here would take a healthy database away
        // from its holder.
        Assert.Empty(Directory.GetFiles(folder, "server.db.broken-*"));
        using (SqliteCommand commit = holder.CreateCommand())
        {
            commit.CommandText = "COMMIT";
            commit.ExecuteNonQuery();
        }
    }

    [Fact]
    public async Task TheAccountsAreKeptUnderTheNamedServicesAddressOrAsTheBuiltInServiceWhateverItsPort()
    {
        await using (ServiceConnection named = ServiceConnection.Start("https://tessera.example.org/", folder)!)
        {
            // The slash at the end is dropped, so the same service written with or without it
            // keeps the same accounts.
            Assert.Equal("https://tessera.example.org", named.AccountsName);
            Assert.Equal(("https://tessera.example.org", "https://tessera.example.org"), (named.Urls()._boardUploadHost, named.Urls()._boardUploadHostIOS));
        }

        await using ServiceConnection embedded = ServiceConnection.Start(null, folder)!;
        Assert.StartsWith("http://127.0.0.1:", embedded.BaseUrl, StringComparison.Ordinal);
        // The embedded address contains a port that may differ at the next start, so the accounts
        // go under a constant name while the URLs use the actual address.
        Assert.Equal(ServiceAccounts.Embedded, embedded.AccountsName);
        Assert.Equal(embedded.BaseUrl, embedded.Urls()._boardUploadHost);
        // Lets the start finish before the connection is disposed and the folder deleted.
        Assert.True(await embedded.UpAsync(), embedded.Unavailable);
    }
}
