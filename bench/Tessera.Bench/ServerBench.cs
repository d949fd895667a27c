using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tessera.Server;

namespace Tessera.Bench;

/// <summary>
/// The web service on loopback with 64 concurrent connections, per storage engine and number of instances
/// (SQLite with one; PostgreSQL with one and two on one database, when TESSERA_TEST_PG names a server, as
/// tools/with-postgres.sh does): ranking list reads, score inserts, logins and settings reports, each as
/// requests per second and 99th-percentile latency. Requests go to the instances in turn, as a proxy would
/// send them. Every run is a bounded number of requests to 127.0.0.1.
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

    public static IEnumerable<BenchResult> Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<List<BenchResult>> RunAsync()
    {
        var results = new List<BenchResult>();
        await using (var sqlite = await ServiceSet.SqliteAsync().ConfigureAwait(false))
        {
            results.AddRange(await MeasureAsync("sqlite1", sqlite.BaseUrls).ConfigureAwait(false));
            results.Add(await HashAttack.RatioAsync(sqlite.BaseUrls[0], "server/general_under_hash_attack_ratio").ConfigureAwait(false));
        }
        // The same attack with the per-client rate limit out of the way: the bounded hashing workers alone.
        await using (var unlimited = await ServiceSet.SqliteAsync(new ServerOptions { HashBurst = int.MaxValue, HashRequestsPerMinute = int.MaxValue })
            .ConfigureAwait(false))
        {
            results.Add(await HashAttack.RatioAsync(unlimited.BaseUrls[0], "server/general_under_hash_attack_ratio_workers_only").ConfigureAwait(false));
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
        return results;
    }

    private static async Task<List<BenchResult>> MeasureAsync(string label, string[] baseUrls)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections });
        string[] players = await RegisterAsync(http, baseUrls[0]).ConfigureAwait(false);
        Func<int, FormUrlEncodedContent>[] forms =
        [
            i => Form(("type", (i % 2).ToString(CultureInfo.InvariantCulture)), ("mode", (i % 3).ToString(CultureInfo.InvariantCulture))),
            i => Score(players[i % Players], i),
            i => Form(("generateId", players[i % Players]), ("appVer", "1.0.0"), ("model", "bench")),
            i => Settings(players[i % Players], i),
        ];

        // Every player on every list first, then a round of each operation to warm up.
        await RoundAsync(http, baseUrls, Operations[1].Path, Players, forms[1]).ConfigureAwait(false);
        for (int op = 0; op < Operations.Length; op++)
        {
            await RoundAsync(http, baseUrls, Operations[op].Path, Operations[op].Requests / 4, forms[op]).ConfigureAwait(false);
        }

        var results = new List<BenchResult>();
        for (int op = 0; op < Operations.Length; op++)
        {
            var rates = new double[Rounds];
            var p99 = new double[Rounds];
            for (int round = 0; round < Rounds; round++)
            {
                (rates[round], double[] latencies) = await RoundAsync(http, baseUrls, Operations[op].Path, Operations[op].Requests, forms[op])
                    .ConfigureAwait(false);
                p99[round] = Percentile99(latencies);
            }
            results.Add(Measure.FromSamples($"server/{label}/{Operations[op].Name}_rps", "rps", rates));
            results.Add(Measure.FromSamples($"server/{label}/{Operations[op].Name}_p99_ms", "ms", p99));
        }
        return results;
    }

    public static double Percentile99(double[] latencies)
    {
        double[] sorted = [.. latencies.Order()];
        return sorted[(int)Math.Ceiling(sorted.Length * 0.99) - 1];
    }

    /// <summary>
    /// <paramref name="requests"/> posts spread over <see cref="Connections"/> workers and over the instances;
    /// the rate in requests per second and each request's latency in milliseconds. Every reply must be a success.
    /// </summary>
    public static async Task<(double Rate, double[] Latencies)> RoundAsync(HttpClient http, string[] baseUrls, string path, int requests,
        Func<int, FormUrlEncodedContent> form, CancellationToken cancel = default)
    {
        var latencies = new double[requests];
        int next = -1;
        long start = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, Connections).Select(_ => Task.Run(async () =>
        {
            for (int i = Interlocked.Increment(ref next); i < requests; i = Interlocked.Increment(ref next))
            {
                long sent = Stopwatch.GetTimestamp();
                using FormUrlEncodedContent content = form(i);
                string url = baseUrls[i % baseUrls.Length] + path;
                using HttpResponseMessage response = await http.PostAsync(url, content, cancel).ConfigureAwait(false);
                string text = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode || !text.StartsWith("{\"eof\":true", StringComparison.Ordinal))
                {
                    throw new InvalidOperationException($"{url} failed: {text}");
                }
                latencies[i] = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
            }
        }, cancel))).ConfigureAwait(false);
        return (requests / Stopwatch.GetElapsedTime(start).TotalSeconds, latencies);
    }

    public static async Task<string[]> RegisterAsync(HttpClient http, string baseUrl, int count = Players)
    {
        var players = new string[count];
        await Parallel.ForAsync(0, count, async (i, cancel) =>
        {
            using FormUrlEncodedContent content = Form(("language", "Japanese"), ("appVer", "1.0.0"), ("model", "bench"));
            using HttpResponseMessage response = await http.PostAsync(baseUrl + "/User/Register", content, cancel).ConfigureAwait(false);
            using JsonDocument reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
            players[i] = reply.RootElement.GetProperty("user").GetProperty("generateId").GetString()!;
        }).ConfigureAwait(false);
        return players;
    }

    private static FormUrlEncodedContent Score(string player, int i)
    {
        string Rate(int salt) => ((i * 7919 + salt) % 100_000).ToString(CultureInfo.InvariantCulture);
        return Form(("generate_id", player), ("country_code", "Japanese"), ("user_name", "player" + (i % Players).ToString(CultureInfo.InvariantCulture)),
            ("rate", Rate(1)), ("g_rate", Rate(2)), ("f_rate", Rate(3)), ("day_rate", Rate(4)), ("day_g_rate", Rate(5)), ("day_f_rate", Rate(6)));
    }

    private static FormUrlEncodedContent Settings(string player, int i)
    {
        string n = (i % 1000).ToString(CultureInfo.InvariantCulture);
        return Form(("generate_id", player), ("appVer", "1.0.0"), ("model", "bench"), ("level", "3"), ("g_level", "2"), ("f_level", "1"),
            ("rate", n), ("g_rate", n), ("f_rate", n), ("totle_time", n), ("totle_play_count", n), ("totle_login", "4"),
            ("name", "player"), ("gold", n), ("settingData", "1,1,1,0"));
    }

    public static FormUrlEncodedContent Form(params (string Name, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
}

/// <summary>Instances of the service started for a benchmark, on one database; disposing stops them and removes the database.</summary>
public sealed class ServiceSet : IAsyncDisposable
{
    private readonly EmbeddedServer[] servers;
    private readonly Func<Task> cleanup;

    private ServiceSet(EmbeddedServer[] servers, Func<Task> cleanup)
    {
        this.servers = servers;
        this.cleanup = cleanup;
    }

    public string[] BaseUrls => [.. servers.Select(s => s.BaseUrl)];

    public static async Task<ServiceSet> SqliteAsync(ServerOptions? options = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "tessera-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        EmbeddedServer server = await EmbeddedServer.StartAsync(Path.Combine(folder, "bench.db"), options).ConfigureAwait(false);
        return new ServiceSet([server], () =>
        {
            Directory.Delete(folder, recursive: true);
            return Task.CompletedTask;
        });
    }

    public static async Task<ServiceSet> PostgresAsync(string server, int instances)
    {
        string database = await PostgresDatabases.CreateAsync(server, "tessera_bench").ConfigureAwait(false);
        var started = new EmbeddedServer[instances];
        for (int i = 0; i < instances; i++)
        {
            started[i] = await EmbeddedServer.StartAsync(database).ConfigureAwait(false);
        }
        return new ServiceSet(started, () => PostgresDatabases.DropAsync(server, database));
    }

    public async ValueTask DisposeAsync()
    {
        foreach (EmbeddedServer server in servers)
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
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = ServerBench.Connections * 2 });
        string[] url = [baseUrl];
        string player = (await ServerBench.RegisterAsync(http, baseUrl, 1).ConfigureAwait(false))[0];
        Func<int, FormUrlEncodedContent> none = _ => ServerBench.Form();
        await ServerBench.RoundAsync(http, url, "/General/GetGeneralList", Requests / 4, none).ConfigureAwait(false);

        var ratios = new double[3];
        for (int round = 0; round < ratios.Length; round++)
        {
            (double alone, _) = await ServerBench.RoundAsync(http, url, "/General/GetGeneralList", Requests, none).ConfigureAwait(false);
            using var stop = new CancellationTokenSource();
            Task[] attackers = [.. Enumerable.Range(0, ServerBench.Connections).Select(a => AttackAsync(http, baseUrl, player, a, stop.Token))];
            (double attacked, _) = await ServerBench.RoundAsync(http, url, "/General/GetGeneralList", Requests, none).ConfigureAwait(false);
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
                using FormUrlEncodedContent form = ServerBench.Form(("generateId", player), ("name", name), ("password", "secret1"),
                    ("data", "{\"Gold\":1}"));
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
