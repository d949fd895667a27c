using Dapper;
using Kesto.Json;
using Kesto.User;
using Microsoft.Data.Sqlite;
using Tessera.Desktop;
using Tessera.Server;

/// <summary>The database outlives the service: a restart migrates nothing twice and keeps every row.</summary>
public sealed class StorageTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-storage-" + Guid.NewGuid().ToString("N"));

    public StorageTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_restarted_service_keeps_its_users_and_seeds_once()
    {
        string path = Path.Combine(folder, "tessera.db");
        using var http = new NetHttpClient();
        for (int start = 0; start < 2; start++)
        {
            await using EmbeddedServer server = await EmbeddedServer.StartAsync(path);
            Assert.Matches(@"^http://127\.0\.0\.1:\d+$", server.BaseUrl);
            _ = new GameClient(http, Url.ForDefault(server.BaseUrl));
            if (start == 0)
            {
                GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
                File.WriteAllText(Path.Combine(folder, "id"), User.GenerateId);
            }
            else
            {
                User.GenerateId = File.ReadAllText(Path.Combine(folder, "id"));
                Assert.Equal(User.GenerateId, GameClient.Ok<UserJson>((ok, fail) => new User().Login(ok, fail)).user!.generateId);
            }
        }

        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        Assert.Equal([1L, 2L], connection.Query<long>("SELECT version FROM schema_version"));
        Assert.Equal(10, connection.ExecuteScalar<long>("SELECT COUNT(*) FROM generals"));
        Assert.Equal("wal", connection.ExecuteScalar<string>("PRAGMA journal_mode"));
    }
}
