using System.Data.Common;
using Dapper;
using Kesto.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Tessera.Desktop;
using Tessera.Server;

/// <summary>
/// The real service in-process on 127.0.0.1 with a temporary database, shared by the tests of one class.
/// Its clock is a fake one the tests can move (calendar days, login bonuses).
/// </summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-tests-" + Guid.NewGuid().ToString("N"));

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2024, 5, 1, 10, 0, 0, TimeSpan.Zero));

    public EmbeddedServer Server { get; private set; } = null!;

    public string DatabasePath => Path.Combine(folder, "tessera.db");

    /// <summary>A shared real HTTP client for the game's requests.</summary>
    public NetHttpClient Http { get; } = new();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        Server = await EmbeddedServer.StartAsync(DatabasePath, new ServerOptions
        {
            Time = Time,
            // Few rounds keep the tests quick; the hash format and checks are the same.
            PasswordIterations = 1_000,
            PasswordAttemptLimit = 3,
            AllowBoardUpload = true,
        });
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Http.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A game client on the calling thread: its own store, the real HTTP client, URLs pointing here.</summary>
    public GameClient Client(int seed = 1, MemoryStore? store = null) => new(Http, Url.ForDefault(Server.BaseUrl), seed, store);

    /// <summary>Rows of a table, read straight from the database.</summary>
    public long Count(string table, string where = "1 = 1", object? values = null)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        return connection.ExecuteScalar<long>($"SELECT COUNT(*) FROM {table} WHERE {where}", values);
    }

    public void Execute(string sql, object? values = null)
    {
        using DbConnection connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Execute(sql, values);
    }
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

    /// <param name="store">The device's store; a new one when none is given.</param>
    public GameClient(IHttpClient http, Url url, int seed = 1, MemoryStore? store = null)
    {
        this.http = http;
        this.url = url;
        Store = store ?? new MemoryStore();
        Host = Restart(seed);
    }

    /// <summary>The device's store; it outlives the runs of the game.</summary>
    public MemoryStore Store { get; }

    /// <summary>The current run; every call of the host makes its world current again.</summary>
    public Tessera.Engine.HeadlessHost Host { get; private set; }

    /// <summary>A new run of the game on this device: a new world over the same store, HTTP client and service.</summary>
    public Tessera.Engine.HeadlessHost Restart(int seed = 1)
    {
        Host = new Tessera.Engine.HeadlessHost(seed);
        SaveData.Store = Store;
        GameHttp.Client = http;
        Url.Instance = url;
        ClientInfo.AppVersion = "1.2.3";
        ClientInfo.Model = "Test PC";
        ClientInfo.SystemLanguage = "Japanese";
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
