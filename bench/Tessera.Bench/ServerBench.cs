using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tessera.Server;

namespace Tessera.Bench;

/// <summary>
/// The web service on loopback with 64 concurrent connections, per storage engine and number of instances
/// (SQLite with one; PostgreSQL with one and two on one database, when TESSERA_TEST_PG names a server, as
/// tools/with-postgres.sh does): ranking list reads, score inserts, logins and settings reports, each as
/// requests per second and 99th-percentile latency (see <see cref="ServiceSet"/> for where the instances run). The load comes from 64 keep-alive connections spread
/// evenly over the instances, as a proxy's pool would hold them, each with one request in flight; every reply
/// is checked. The generator is <see cref="LoadConnection"/>, not HttpClient, whose own cost per request was
/// about as much as the service's and so set the figure. Every run is a bounded number of requests to 127.0.0.1.
/// </summary>
public static class ServerBench
{
    public const int Connections = 64;
    private const int Players = 512;
    private const int Rounds = 3;

    private static readonly (string Name, string Path, int Requests)[] Operations =
    [
        ("ranking_get", "/Ranking2/GetRanking2List", 40_000),
        ("ranking_insert", "/Ranking2/InsertRanking2List", 8_000),
        ("login", "/User/Login", 8_000),
        ("settings_report", "/PlayerData/SendAddSettingData", 8_000),
    ];

    // The attack on the write budgets lasts a minute, or a quarter of one for a quick look.
    private static readonly TimeSpan Attack = TimeSpan.FromSeconds(60), QuickAttack = TimeSpan.FromSeconds(15);
    private const int FuzzRequests = 30_000;

    public static IEnumerable<BenchResult> Run(bool quickAttack = false) => RunAsync(quickAttack ? QuickAttack : Attack).GetAwaiter().GetResult();

    private static async Task<List<BenchResult>> RunAsync(TimeSpan attack)
    {
        var results = new List<BenchResult>();
        await using (var sqlite = await ServiceSet.SqliteAsync().ConfigureAwait(false))
        {
            results.AddRange(await MeasureAsync("sqlite1", sqlite.BaseUrls).ConfigureAwait(false));
        }
        // The attack changes the service's limits, which only the service inside this process takes.
        await using (var limited = await ServiceSet.SqliteInProcessAsync().ConfigureAwait(false))
        {
            results.Add(await HashAttack.RatioAsync(limited.BaseUrls[0], "server/general_under_hash_attack_ratio").ConfigureAwait(false));
        }
        // The same attack with the per-client rate limit out of the way: the bounded hashing workers alone.
        await using (var unlimited = await ServiceSet.SqliteInProcessAsync(new ServerOptions
        {
            HashBurst = int.MaxValue,
            HashRequestsPerMinute = int.MaxValue,
            Budgets = Budgets.None,
        }).ConfigureAwait(false))
        {
            results.Add(await HashAttack.RatioAsync(unlimited.BaseUrls[0], "server/general_under_hash_attack_ratio_workers_only").ConfigureAwait(false));
        }
        await using (var attacked = await ServiceSet.SqliteAsync().ConfigureAwait(false))
        {
            results.Add(await AttackBench.GrowthAsync(attacked, "sqlite1", attack).ConfigureAwait(false));
        }
        await using (var fuzzed = await ServiceSet.SqliteAsync().ConfigureAwait(false))
        {
            results.Add(await FuzzBench.CountAsync(fuzzed, "sqlite1", FuzzRequests).ConfigureAwait(false));
        }

        string? postgres = Environment.GetEnvironmentVariable("TESSERA_TEST_PG");
        if (string.IsNullOrEmpty(postgres))
        {
            Console.Error.WriteLine("server bench: TESSERA_TEST_PG is not set, so PostgreSQL is left out (tools/with-postgres.sh sets it)");
            return results;
        }
        foreach (int instances in (int[])[1, 2])
        {
            await using var set = await ServiceSet.PostgresAsync(postgres, instances).ConfigureAwait(false);
            results.AddRange(await MeasureAsync("pg" + instances.ToString(CultureInfo.InvariantCulture), set.BaseUrls).ConfigureAwait(false));
        }
        // The attack on two instances, whose budgets are one count in the database.
        await using (var attacked = await ServiceSet.PostgresAsync(postgres, 2).ConfigureAwait(false))
        {
            results.Add(await AttackBench.GrowthAsync(attacked, "pg2", attack).ConfigureAwait(false));
        }
        await using (var fuzzed = await ServiceSet.PostgresAsync(postgres, 1).ConfigureAwait(false))
        {
            results.Add(await FuzzBench.CountAsync(fuzzed, "pg1", FuzzRequests).ConfigureAwait(false));
        }
        return results;
    }

    private static async Task<List<BenchResult>> MeasureAsync(string label, string[] baseUrls)
    {
        LoadConnection[] connections = await OpenAsync(baseUrls).ConfigureAwait(false);
        try
        {
            string[] players = await RegisterAsync(connections).ConfigureAwait(false);
            Func<int, string>[] forms =
            [
                i => Form(("type", (i % 2).ToString(CultureInfo.InvariantCulture)), ("mode", (i % 3).ToString(CultureInfo.InvariantCulture))),
                i => Score(players[i % Players], i),
                i => Form(("generateId", players[i % Players]), ("appVer", "1.0.0"), ("model", "bench")),
                i => Settings(players[i % Players], i),
            ];

            // Every player on every list first, then a round of each operation to warm up.
            Func<int, string> client = i => Address(i % Players);
            await RoundAsync(connections, Operations[1].Path, Players, forms[1], client: client).ConfigureAwait(false);
            for (int op = 0; op < Operations.Length; op++)
            {
                await RoundAsync(connections, Operations[op].Path, Operations[op].Requests / 4, forms[op], client: client).ConfigureAwait(false);
            }

            var results = new List<BenchResult>();
            for (int op = 0; op < Operations.Length; op++)
            {
                var rates = new double[Rounds];
                var p99 = new double[Rounds];
                for (int round = 0; round < Rounds; round++)
                {
                    (rates[round], double[] latencies) = await RoundAsync(connections, Operations[op].Path, Operations[op].Requests, forms[op],
                        client: client).ConfigureAwait(false);
                    p99[round] = Percentile99(latencies);
                }
                results.Add(Measure.FromSamples($"server/{label}/{Operations[op].Name}_rps", "rps", rates));
                results.Add(Measure.FromSamples($"server/{label}/{Operations[op].Name}_p99_ms", "ms", p99));
            }
            return results;
        }
        finally
        {
            Close(connections);
        }
    }

    /// <summary><see cref="Connections"/> keep-alive connections, spread evenly over the instances, as a proxy's pool would be.</summary>
    public static async Task<LoadConnection[]> OpenAsync(string[] baseUrls) =>
        await Task.WhenAll(Enumerable.Range(0, Connections).Select(c => LoadConnection.OpenAsync(baseUrls[c % baseUrls.Length])))
            .ConfigureAwait(false);

    public static void Close(LoadConnection[] connections)
    {
        foreach (LoadConnection connection in connections)
        {
            connection.Dispose();
        }
    }

    public static double Percentile99(double[] latencies)
    {
        double[] sorted = [.. latencies.Order()];
        return sorted[(int)Math.Ceiling(sorted.Length * 0.99) - 1];
    }

    /// <summary>
    /// <paramref name="requests"/> posts, one at a time on each connection; the rate in requests per second and
    /// each request's latency in milliseconds. Every reply must be a 200 with a JSON record that says `eof` true;
    /// <paramref name="reply"/>, when given, sees each reply's body. With <paramref name="client"/> each request
    /// comes through the proxy (the benchmark) from that client's address.
    /// </summary>
    public static async Task<(double Rate, double[] Latencies)> RoundAsync(LoadConnection[] connections, string path, int requests,
        Func<int, string> form, ReplyReader? reply = null, CancellationToken cancel = default, Func<int, string>? client = null)
    {
        var latencies = new double[requests];
        int next = -1;
        long start = Stopwatch.GetTimestamp();
        await Task.WhenAll(connections.Select(connection => Task.Run(async () =>
        {
            for (int i = Interlocked.Increment(ref next); i < requests; i = Interlocked.Increment(ref next))
            {
                long sent = Stopwatch.GetTimestamp();
                (int status, ReadOnlyMemory<byte> body) = await connection.PostAsync(path, form(i), cancel, client?.Invoke(i)).ConfigureAwait(false);
                if (status != 200 || !body.Span.StartsWith("{\"eof\":true"u8) || !body.Span.EndsWith("}"u8))
                {
                    throw new InvalidOperationException($"{path} failed with {status}: {Encoding.UTF8.GetString(body.Span)}");
                }
                latencies[i] = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
                reply?.Invoke(i, body.Span);
            }
        }, cancel))).ConfigureAwait(false);
        return (requests / Stopwatch.GetElapsedTime(start).TotalSeconds, latencies);
    }

    public delegate void ReplyReader(int request, ReadOnlySpan<byte> body);

    /// <summary>New players, registered through <paramref name="connections"/> (each from its own address: <see cref="Address"/>); their generate ids.</summary>
    public static async Task<string[]> RegisterAsync(LoadConnection[] connections, int count = Players)
    {
        var players = new string[count];
        await RoundAsync(connections, "/User/Register", count, _ => Form(("language", "Japanese"), ("appVer", "1.0.0"), ("model", "bench")),
            (i, body) =>
            {
                var reader = new Utf8JsonReader(body);
                using JsonDocument reply = JsonDocument.ParseValue(ref reader);
                players[i] = reply.RootElement.GetProperty("user").GetProperty("generateId").GetString()!;
            }, client: Address).ConfigureAwait(false);
        return players;
    }

    /// <summary>The address player <paramref name="player"/> plays from: every player is a client of its own, as behind a real proxy.</summary>
    public static string Address(int player) =>
        string.Create(CultureInfo.InvariantCulture, $"10.{player / 65536 % 256}.{player / 256 % 256}.{player % 256}");

    private static string Score(string player, int i)
    {
        string Rate(int salt) => ((i * 7919 + salt) % 100_000).ToString(CultureInfo.InvariantCulture);
        return Form(("generate_id", player), ("country_code", "Japanese"), ("user_name", "player" + (i % Players).ToString(CultureInfo.InvariantCulture)),
            ("rate", Rate(1)), ("g_rate", Rate(2)), ("f_rate", Rate(3)), ("day_rate", Rate(4)), ("day_g_rate", Rate(5)), ("day_f_rate", Rate(6)));
    }

    private static string Settings(string player, int i)
    {
        string n = (i % 1000).ToString(CultureInfo.InvariantCulture);
        return Form(("generate_id", player), ("appVer", "1.0.0"), ("model", "bench"), ("level", "3"), ("g_level", "2"), ("f_level", "1"),
            ("rate", n), ("g_rate", n), ("f_rate", n), ("totle_time", n), ("totle_play_count", n), ("totle_login", "4"),
            ("name", "player"), ("gold", n), ("settingData", "1,1,1,0"));
    }

    /// <summary>A URL-encoded form body.</summary>
    public static string Form(params (string Name, string Value)[] fields) =>
        string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Name) + "=" + Uri.EscapeDataString(f.Value)));
}

/// <summary>
/// Instances of the service started for a benchmark, on one database; disposing stops them and removes the
/// database. The measured instances run as processes of their own, on either engine, as they are deployed, so they
/// share no thread pool with each other or with the load generator.
/// </summary>
public sealed class ServiceSet : IAsyncDisposable
{
    private readonly IAsyncDisposable[] servers;
    private readonly Func<Task> cleanup;
    private readonly Func<Task<long>> size;

    private ServiceSet(IAsyncDisposable[] servers, string[] baseUrls, Func<Task> cleanup, Func<Task<long>> size)
    {
        this.servers = servers;
        BaseUrls = baseUrls;
        this.cleanup = cleanup;
        this.size = size;
    }

    public string[] BaseUrls { get; }

    /// <summary>What the database takes now, in bytes: SQLite's pages (the log's included), PostgreSQL's database size.</summary>
    public Task<long> DatabaseBytesAsync() => size();

    /// <summary>One instance on a SQLite file of its own, as its own process.</summary>
    public static async Task<ServiceSet> SqliteAsync()
    {
        string folder = TemporaryFolder();
        string file = Path.Combine(folder, "bench.db");
        ServiceProcess server = await Started(ServiceProcess.StartAsync(["--db", file]), folder).ConfigureAwait(false);
        return new ServiceSet([server], [server.BaseUrl], () => Remove(folder), () => SqliteBytesAsync(file));
    }

    /// <summary>The service inside this process, for figures that need settings the command line does not offer.</summary>
    public static async Task<ServiceSet> SqliteInProcessAsync(ServerOptions? options = null)
    {
        string folder = TemporaryFolder();
        string file = Path.Combine(folder, "bench.db");
        EmbeddedServer server = await Started(EmbeddedServer.StartAsync(file, options), folder).ConfigureAwait(false);
        return new ServiceSet([server], [server.BaseUrl], () => Remove(folder), () => SqliteBytesAsync(file));
    }

    private static string TemporaryFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tessera-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The started server; should it not start, its folder is removed before the failure goes on.</summary>
    private static async Task<T> Started<T>(Task<T> starting, string folder)
    {
        try
        {
            return await starting.ConfigureAwait(false);
        }
        catch
        {
            await Remove(folder).ConfigureAwait(false);
            throw;
        }
    }

    private static Task Remove(string folder)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        return Task.CompletedTask;
    }

    private static async Task<long> SqliteBytesAsync(string file)
    {
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        await connection.OpenAsync().ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT page_count * page_size FROM pragma_page_count(), pragma_page_size()";
        return (long)(await command.ExecuteScalarAsync().ConfigureAwait(false))!;
    }

    private static async Task<long> PostgresBytesAsync(string database)
    {
        await using var connection = new Npgsql.NpgsqlConnection(new Npgsql.NpgsqlConnectionStringBuilder(database) { Pooling = false }.ConnectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        await using var command = new Npgsql.NpgsqlCommand("SELECT pg_database_size(current_database())", connection);
        return (long)(await command.ExecuteScalarAsync().ConfigureAwait(false))!;
    }

    public static async Task<ServiceSet> PostgresAsync(string server, int instances)
    {
        string database = await PostgresDatabases.CreateAsync(server, "tessera_bench").ConfigureAwait(false);
        var started = new ServiceProcess[instances];
        for (int i = 0; i < instances; i++)
        {
            started[i] = await ServiceProcess.StartAsync(["--db", database]).ConfigureAwait(false);
        }
        return new ServiceSet(started, [.. started.Select(s => s.BaseUrl)], () => PostgresDatabases.DropAsync(server, database),
            () => PostgresBytesAsync(database));
    }

    public async ValueTask DisposeAsync()
    {
        foreach (IAsyncDisposable server in servers)
        {
            await server.DisposeAsync().ConfigureAwait(false);
        }
        await cleanup().ConfigureAwait(false);
    }
}

/// <summary>
/// The remote settings' rate while 64 other connections keep asking for password hashes (new save-transfer
/// registrations of one real player, each with a fresh name, so every one would need a hash), as a share
/// of the rate without them. The hashing workers and the rate limit are what keep it up.
/// </summary>
public static class HashAttack
{
    private const int Requests = 20_000;

    public static async Task<BenchResult> RatioAsync(string baseUrl, string name)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = ServerBench.Connections });
        LoadConnection[] url = await ServerBench.OpenAsync([baseUrl]).ConfigureAwait(false);
        try
        {
            return await RatioAsync(http, url, baseUrl, name).ConfigureAwait(false);
        }
        finally
        {
            ServerBench.Close(url);
        }
    }

    private static async Task<BenchResult> RatioAsync(HttpClient http, LoadConnection[] url, string baseUrl, string name)
    {
        string player = (await ServerBench.RegisterAsync(url, 1).ConfigureAwait(false))[0];
        Func<int, string> none = _ => "";
        await ServerBench.RoundAsync(url, "/General/GetGeneralList", Requests / 4, none).ConfigureAwait(false);

        var ratios = new double[3];
        for (int round = 0; round < ratios.Length; round++)
        {
            (double alone, _) = await ServerBench.RoundAsync(url, "/General/GetGeneralList", Requests, none).ConfigureAwait(false);
            using var stop = new CancellationTokenSource();
            Task[] attackers = [.. Enumerable.Range(0, ServerBench.Connections).Select(a => AttackAsync(http, baseUrl, player, a, stop.Token))];
            (double attacked, _) = await ServerBench.RoundAsync(url, "/General/GetGeneralList", Requests, none).ConfigureAwait(false);
            await stop.CancelAsync().ConfigureAwait(false);
            await Task.WhenAll(attackers).ConfigureAwait(false);
            ratios[round] = attacked / alone;
        }
        return Measure.FromSamples(name, "ratio", ratios);
    }

    private static async Task AttackAsync(HttpClient http, string baseUrl, string player, int attacker, CancellationToken stop)
    {
        for (int i = 0; !stop.IsCancellationRequested; i++)
        {
            string name = (attacker * 1_000_000 + i).ToString("x8", CultureInfo.InvariantCulture)[^8..];
            try
            {
                using var form = new StringContent(ServerBench.Form(("generateId", player), ("name", name), ("password", "secret12"),
                    ("data", "{\"Gold\":1}")), Encoding.ASCII, "application/x-www-form-urlencoded");
                using HttpResponseMessage response = await http.PostAsync(baseUrl + "/Takeover/InsertData", form, stop).ConfigureAwait(false);
                await response.Content.ReadAsByteArrayAsync(stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
