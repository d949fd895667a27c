using System.Data.Common;
using Dapper;
using Kesto.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Npgsql;
using Tessera.Desktop;
using Tessera.Server;

/// <summary>
/// The real service in-process on 127.0.0.1 with a database of its own, shared by the tests of one class, on
/// one of the two storage engines (<see cref="SqliteService"/>, <see cref="PostgresService"/>): a test class
/// is written once against this fixture and run on both. Its clock is a fake one the tests can move
/// (calendar days, login bonuses). More instances of the service can be started on the same database.
/// </summary>
public abstract class ServiceFixture : IAsyncLifetime
{
    private readonly List<EmbeddedServer> instances = [];

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2024, 5, 1, 10, 0, 0, TimeSpan.Zero));

    public EmbeddedServer Server { get; private set; } = null!;

    /// <summary>The database: a file path or a PostgreSQL connection string.</summary>
    public string Database { get; private set; } = "";

    public Engine Engine => Tessera.Server.Database.EngineOf(Database);

    /// <summary>A shared real HTTP client for the game's requests.</summary>
    public NetHttpClient Http { get; } = new();

    public async Task InitializeAsync()
    {
        Database = await CreateDatabaseAsync();
        Server = await StartInstanceAsync();
    }

    /// <summary>
    /// One more instance of the service on the same database and clock, stopped with the fixture;
    /// <paramref name="configure"/> changes its settings.
    /// </summary>
    public async Task<EmbeddedServer> StartInstanceAsync(Action<ServerOptions>? configure = null)
    {
        var options = new ServerOptions
        {
            Time = Time,
            // Few rounds keep the tests quick; the hash format and checks are the same.
            PasswordIterations = 1_000,
            PasswordAttemptLimit = 3,
            AllowBoardUpload = true,
            // Every test of a class comes from one address; the limits have tests of their own.
            HashRequestsPerMinute = 100_000,
            HashBurst = 100_000,
            NameCheckLimit = 100_000,
            HashWorkers = 8,
            // The budgets likewise, 1,000 times the shipped ones: on a clock that stands still a window lasts the whole class.
            Budgets = new Budgets().Times(1000),
        };
        configure?.Invoke(options);
        EmbeddedServer server = await EmbeddedServer.StartAsync(Database, options);
        lock (instances)
        {
            instances.Add(server);
        }
        return server;
    }

    public async Task DisposeAsync()
    {
        foreach (EmbeddedServer server in instances)
        {
            await server.DisposeAsync();
        }
        Http.Dispose();
        await DropDatabaseAsync();
    }

    protected abstract Task<string> CreateDatabaseAsync();

    protected abstract Task DropDatabaseAsync();

    /// <summary>A connection of the test's own to the database, outside the service.</summary>
    public abstract DbConnection Connect();

    /// <summary>A game client on the calling thread: its own store, the real HTTP client, URLs pointing here.</summary>
    public GameClient Client(int seed = 1, MemoryStore? store = null, GameServices? services = null) =>
        new(Http, Url.ForDefault(Server.BaseUrl), seed, store, services);

    /// <summary>Rows of a table, read straight from the database.</summary>
    public long Count(string table, string where = "1 = 1", object? values = null)
    {
        using DbConnection connection = Connect();
        return connection.ExecuteScalar<long>($"SELECT COUNT(*) FROM {table} WHERE {where}", values);
    }

    public void Execute(string sql, object? values = null)
    {
        using DbConnection connection = Connect();
        connection.Execute(sql, values);
    }
}

/// <summary>The service on a SQLite file in a temporary folder.</summary>
public sealed class SqliteService : ServiceFixture
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-tests-" + Guid.NewGuid().ToString("N"));

    public override DbConnection Connect() => new SqliteConnection($"Data Source={Database};Pooling=False");

    protected override Task<string> CreateDatabaseAsync()
    {
        Directory.CreateDirectory(folder);
        return Task.FromResult(Path.Combine(folder, "tessera.db"));
    }

    protected override Task DropDatabaseAsync()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        return Task.CompletedTask;
    }
}

/// <summary>
/// The service on a database of its own on the PostgreSQL server that TESSERA_TEST_PG names (tools/test.sh
/// starts a throwaway one). Without it these tests fail, saying so: they are never skipped unseen.
/// </summary>
public sealed class PostgresService : ServiceFixture
{
    public const string Variable = "TESSERA_TEST_PG";

    public static string ServerConnection => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } server
        ? server
        : throw new InvalidOperationException(
            $"no PostgreSQL server for the service tests: run tools/test.sh, or set {Variable} to a connection string "
            + "(tools/with-postgres.sh starts a throwaway server and sets it)");

    public override DbConnection Connect() => new NpgsqlConnection(new NpgsqlConnectionStringBuilder(Database) { Pooling = false }.ConnectionString);

    protected override async Task<string> CreateDatabaseAsync()
    {
        string database = await PostgresDatabases.CreateAsync(ServerConnection, "tessera_test");
        // Many test classes run at once, each with its instances: a small pool each keeps the server's connections in hand.
        return new NpgsqlConnectionStringBuilder(database) { MaxPoolSize = 16 }.ConnectionString;
    }

    protected override Task DropDatabaseAsync() =>
        Database.Length == 0 ? Task.CompletedTask : PostgresDatabases.DropAsync(ServerConnection, Database);
}

/// <summary>
/// The game's side of a test, a device: its store, the HTTP client and the service's URLs, and a run of the game
/// on it, a world of its own run headless (<see cref="Host"/>) whose facades the request client uses; and waits
/// that poll the request hosts the way the frame loop does.
/// </summary>
public sealed class GameClient
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly IHttpClient http;
    private readonly Url url;
    private readonly GameServices? services;

    /// <param name="store">The device's store; a new one when none is given.</param>
    /// <param name="services">The device's other services (its clock, the links it opens, ...); the defaults when none are given.</param>
    public GameClient(IHttpClient http, Url url, int seed = 1, MemoryStore? store = null, GameServices? services = null)
    {
        this.http = http;
        this.url = url;
        this.services = services;
        Store = store ?? new MemoryStore();
        Host = Restart(seed);
    }

    /// <summary>The device's store; it outlives the runs of the game.</summary>
    public MemoryStore Store { get; }

    /// <summary>The current run; every call of the host makes its world current again.</summary>
    public Tessera.Engine.HeadlessHost Host { get; private set; }

    /// <summary>A new run of the game on this device: a new world over the same store, HTTP client and service.</summary>
    /// <param name="services">This run's other services, in place of the device's own.</param>
    public Tessera.Engine.HeadlessHost Restart(int seed = 1, GameServices? services = null)
    {
        Host = TestGame.Start(seed, services ?? this.services, store: Store, http: http, urls: url, appVersion: "1.2.3", model: "Test PC", systemLanguage: () => "Japanese");
        return Host;
    }

    /// <summary>Starts a request with callbacks that record their calls, polls until it ends, and checks exactly one ran.</summary>
    public static (JsonController<T> Request, T? Reply) Run<T>(Func<Action<T>, Action, JsonController<T>> start)
        where T : JsonBase
    {
        T? reply = null;
        int calls = 0;
        JsonController<T> request = start(r => { reply = r; calls++; }, () => calls++);
        Wait(request);
        Assert.Equal(1, calls);
        return (request, reply);
    }

    /// <summary>The reply of a request that must succeed.</summary>
    public static T Ok<T>(Func<Action<T>, Action, JsonController<T>> start)
        where T : JsonBase
    {
        (JsonController<T> request, T? reply) = Run(start);
        Assert.True(request.CurrentStatus == JsonConnectionStatus.Success, request.Log);
        return reply!;
    }

    /// <summary>Polls every request host, as the frame loop does, until <paramref name="request"/> has ended.</summary>
    public static void Wait<T>(JsonController<T> request)
        where T : JsonBase => WaitFor(() => request.IsComplete);

    /// <summary>Polls every request host, frame by frame, until <paramref name="done"/> holds.</summary>
    public static void WaitFor(Func<bool> done)
    {
        DateTime deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the request did not end in time");
            JsonThread.PollAll();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames in real time until <paramref name="done"/> holds, so replies can arrive.</summary>
    public static void RunUntil(Tessera.Engine.HeadlessHost host, Func<bool> done)
    {
        host.World.MakeCurrent();
        DateTime deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the screen did not get there in time");
            host.RunFrames(1);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Waits for the title's settings report to be answered and closes the login bonus dialog if the day's
    /// bonus came, so that its gold and its dialog are out of the way; true when a bonus came.
    /// </summary>
    public static bool AwaitLoginBonus(Tessera.Engine.HeadlessHost host)
    {
        RunUntil(host, () => host.FindAll<LoginBonusManager>().Count == 1 && host.FindAll<LoginBonusManager>()[0].answered);
        host.RunSeconds(0.6f);
        if (!host.FindAll<LoginBonusManager>()[0].IsOpen)
        {
            return false;
        }
        host.Tap(host.Find("TitleScreen/LoginBonusDialog/Card/Button1")!);
        host.RunSeconds(0.6f);
        return true;
    }
}
