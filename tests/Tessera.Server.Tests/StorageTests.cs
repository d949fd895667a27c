/*
 * Checks what the service leaves in its database and how a database is named in its settings.
 * StorageTests starts EmbeddedServer on a SQLite file, talks to it through the game client, then
 * reads tables and file modes directly. DatabaseNameTests needs no server: it covers the choice of
 * engine from a text and the translation of a PostgreSQL URL. PostgresStorageTests starts several
 * servers at once on one new database and then counts what the migrations and seeds wrote.
 */
using System.Runtime.Versioning;
using Dapper;
using Kesto.Json;
using Kesto.User;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tessera.Desktop;
using Tessera.Server;

/// <summary>The database outlives the service: a restart migrates nothing twice and keeps every row.</summary>
public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// A random name keeps tests that run side by side out of each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-storage-" + Guid.NewGuid().ToString("N"));

    public StorageTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed; they are closed
        // first so that the folder can be deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task ARestartedServiceKeepsItsUsersAndSeedsOnce()
    {
        string path = Path.Combine(folder, "tessera.db");
        using var http = new NetHttpClient();
        // Round 0 creates the database and registers a user; round 1 opens the same file and must
        // find that user by logging in.
        for (int start = 0; start < 2; start++)
        {
            await using EmbeddedServer server = await EmbeddedServer.StartAsync(path);
            Assert.Matches(@"^http://127\.0\.0\.1:\d+$", server.BaseUrl);
            // Each start reports its own base URL, so the client is rebuilt in both rounds.
            _ = new GameClient(http, Url.ForDefault(server.BaseUrl));
            if (start == 0)
            {
                GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
                // Goes through a file so that round 1 logs in with exactly this id, whatever the
                // static User state holds by then.
                File.WriteAllText(Path.Combine(folder, "id"), User.GenerateId);
            }
            else
            {
                User.GenerateId = File.ReadAllText(Path.Combine(folder, "id"));
                Assert.Equal(User.GenerateId, GameClient.Ok<UserJson>((ok, fail) => new User().Login(ok, fail)).user!.generateId);
            }
        }

        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        // One row for each version from 1 to Schema.Latest; a migration that ran again and
        // recorded itself would make the list longer.
        Assert.Equal(Enumerable.Range(1, Schema.Latest).Select(v => (long)v), connection.Query<long>("SELECT version FROM schema_version"));
        // Ten rows after two starts: seeding again would have added to them or failed.
        Assert.Equal(10, connection.ExecuteScalar<long>("SELECT COUNT(*) FROM generals"));
        // WAL mode is recorded in the file itself, so a new connection sees what the service
        // chose.
        Assert.Equal("wal", connection.ExecuteScalar<string>("PRAGMA journal_mode"));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public async Task TheDatabaseAndItsJournalFilesAreReadableByTheirOwnerOnly()
    {
        // It holds ids and password hashes.
        string path = Path.Combine(folder, "server.db");
        using var http = new NetHttpClient();
        await using EmbeddedServer server = await EmbeddedServer.StartAsync(path);
        _ = new GameClient(http, Url.ForDefault(server.BaseUrl));
        // A write makes sure that the -wal and -shm files exist; the server must stay up during
        // the check, as SQLite removes them when the last connection closes.
        GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail));
        foreach (string file in new[] { path, path + "-wal", path + "-shm" })
        {
            // Compares the whole mode, so any extra bit for group or others fails.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }
}

/// <summary>Which engine a database text names, and the forms a PostgreSQL database may be given in.</summary>
public sealed class DatabaseNameTests
{
    /// <summary>
    /// A key Host or Server means PostgreSQL, in any position and with spaces around it;
    /// "hosts=file.db" only begins like one and stays a file name.
    /// </summary>
    [Theory]
    [InlineData("tessera.db", Engine.Sqlite)]
    [InlineData("/var/lib/tessera/service.db", Engine.Sqlite)]
    [InlineData("hosts=file.db", Engine.Sqlite)]
    [InlineData("Host=127.0.0.1;Database=tessera", Engine.Postgres)]
    [InlineData("Database=tessera; host = db", Engine.Postgres)]
    [InlineData("Server=db;Database=tessera", Engine.Postgres)]
    [InlineData("postgres://tessera@db/tessera", Engine.Postgres)]
    [InlineData("postgresql://db/tessera", Engine.Postgres)]
    public void TheDatabaseTextNamesItsEngine(string database, Engine engine) =>
        Assert.Equal(engine, Database.EngineOf(database));

    [Fact]
    public void APostgresUrlBecomesAConnectionString()
    {
        // Percent escapes are decoded and only the first colon splits user from password:
        // "game%20server:p%40ss:w" gives "game server" and "p@ss:w". Query pairs become connection
        // settings, their names decoded too.
        var built = new NpgsqlConnectionStringBuilder(
            PostgresDatabase.ConnectionString("postgres://game%20server:p%40ss:w@db.example:6543/tessera?sslmode=require&Maximum%20Pool%20Size=7"));
        Assert.Equal(("db.example", 6543, "tessera", "game server", "p@ss:w", SslMode.Require, 7),
            (built.Host, built.Port, built.Database, built.Username, built.Password, built.SslMode, built.MaxPoolSize));
        // A URL without a port ends up with PostgreSQL's usual 5432.
        Assert.Equal(5432, new NpgsqlConnectionStringBuilder(PostgresDatabase.ConnectionString("postgresql://db/tessera")).Port);
    }
}

/// <summary>Instances that start together on a fresh PostgreSQL database migrate it once.</summary>
public sealed class PostgresStorageTests
{
    [Fact]
    public async Task InstancesStartingAtOnceOnAFreshDatabaseMigrateAndSeedItOnce()
    {
        // Without the variable the test fails with a clear message instead of passing unrun.
        string server = Environment.GetEnvironmentVariable(PostgresService.Variable)
            ?? throw new InvalidOperationException($"no PostgreSQL server for the service tests: set {PostgresService.Variable}");
        string database = await PostgresDatabases.CreateAsync(server, "tessera_test");
        try
        {
            var built = new NpgsqlConnectionStringBuilder(database);
            // The URL form of the same database.
            string url = $"postgres://{built.Username}@{built.Host}:{built.Port}/{built.Database}?Maximum%20Pool%20Size=4";
            // Task.WhenAll lets the four starts overlap, so they compete to migrate the same empty
            // database.
            EmbeddedServer[] servers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => EmbeddedServer.StartAsync(url)));
            foreach (EmbeddedServer started in servers)
            {
                await started.DisposeAsync();
            }

            // Without pooling the session ends when the try block is left, before the drop in
            // finally; PostgreSQL refuses to drop a database that still has sessions.
            await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(database) { Pooling = false }.ConnectionString);
            Assert.Equal(Enumerable.Range(1, Schema.Latest).Select(v => (long)v), connection.Query<long>("SELECT version FROM schema_version ORDER BY version"));
            Assert.Equal(10, connection.ExecuteScalar<long>("SELECT COUNT(*) FROM generals"));
            Assert.Equal(1, connection.ExecuteScalar<long>("SELECT COUNT(*) FROM presents"));
        }
        finally
        {
            await PostgresDatabases.DropAsync(server, database);
        }
    }
}
