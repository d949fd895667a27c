using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tessera.Server;

namespace Tessera.Bench;

/// <summary>
/// The web service on loopback: ranking reads and score writes per second with 32 concurrent connections,
/// and the 99th-percentile latency of both. Every run is a bounded number of requests to 127.0.0.1.
/// </summary>
public static class ServerBench
{
    private const int Connections = 32;
    private const int Players = 256;
    private const int Rounds = 3;
    private const int ReadsPerRound = 8_000;
    private const int WritesPerRound = 3_200;

    public static IEnumerable<BenchResult> Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<List<BenchResult>> RunAsync()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tessera-server-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try
        {
            await using EmbeddedServer server = await EmbeddedServer.StartAsync(Path.Combine(folder, "bench.db")).ConfigureAwait(false);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections });
            string read = server.BaseUrl + "/Ranking2/GetRanking2List", write = server.BaseUrl + "/Ranking2/InsertRanking2List";

            string[] players = await RegisterAsync(http, server.BaseUrl).ConfigureAwait(false);
            Func<int, FormUrlEncodedContent> readForm = i => Form(("type", (i % 2).ToString(CultureInfo.InvariantCulture)),
                ("mode", (i % 3).ToString(CultureInfo.InvariantCulture)));
            Func<int, FormUrlEncodedContent> writeForm = i => Score(players[i % Players], i);

            // Every player on every list first, then one round of each to warm up.
            await RoundAsync(http, write, Players, writeForm).ConfigureAwait(false);
            await RoundAsync(http, read, ReadsPerRound / 4, readForm).ConfigureAwait(false);
            await RoundAsync(http, write, WritesPerRound / 4, writeForm).ConfigureAwait(false);

            var readRates = new double[Rounds];
            var writeRates = new double[Rounds];
            var p99 = new double[Rounds];
            for (int round = 0; round < Rounds; round++)
            {
                (double readRate, double[] readLatencies) = await RoundAsync(http, read, ReadsPerRound, readForm).ConfigureAwait(false);
                (double writeRate, double[] writeLatencies) = await RoundAsync(http, write, WritesPerRound, writeForm).ConfigureAwait(false);
                readRates[round] = readRate;
                writeRates[round] = writeRate;
                double[] all = [.. readLatencies, .. writeLatencies];
                Array.Sort(all);
                p99[round] = all[(int)Math.Ceiling(all.Length * 0.99) - 1];
            }

            return
            [
                Measure.FromSamples("server/ranking_get_rps", "rps", readRates),
                Measure.FromSamples("server/ranking_insert_rps", "rps", writeRates),
                Measure.FromSamples("server/p99_ms", "ms", p99),
            ];
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// <paramref name="requests"/> posts spread over <see cref="Connections"/> workers; the rate in requests
    /// per second and each request's latency in milliseconds. Every reply must be a success.
    /// </summary>
    private static async Task<(double Rate, double[] Latencies)> RoundAsync(HttpClient http, string url, int requests,
        Func<int, FormUrlEncodedContent> form)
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
                using HttpResponseMessage response = await http.PostAsync(url, content).ConfigureAwait(false);
                string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                if (!response.IsSuccessStatusCode || !text.StartsWith("{\"eof\":true", StringComparison.Ordinal))
                {
                    throw new InvalidOperationException($"{url} failed: {text}");
                }
                latencies[i] = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
            }
        }))).ConfigureAwait(false);
        return (requests / Stopwatch.GetElapsedTime(start).TotalSeconds, latencies);
    }

    private static async Task<string[]> RegisterAsync(HttpClient http, string baseUrl)
    {
        var players = new string[Players];
        await Parallel.ForAsync(0, Players, async (i, cancel) =>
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

    private static FormUrlEncodedContent Form(params (string Name, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
}
