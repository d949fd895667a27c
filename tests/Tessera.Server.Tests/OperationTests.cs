/*
 * Covers the service from the operator's side in three groups. StandaloneProgramTests starts the
 * real program as a process and judges it by exit code, output and HTTP replies. OperationTests
 * asks in-process instances on both database engines for health, metrics and time. ServiceLogTests
 * feeds the two log limiters directly, with a fake clock and a logger that keeps its lines in a
 * list, so that minutes and seconds pass only when a test says so.
 */
using System.Net;
using System.Runtime.Versioning;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Tessera.Server;

/// <summary>What an operator runs and watches: the standalone program's command line, its health, metrics and logs.</summary>
public sealed class StandaloneProgramTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test object, so databases of tests running side by side do not
    /// meet.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-standalone-" + Guid.NewGuid().ToString("N"));

    public StandaloneProgramTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Removes the folder with whatever databases the program left in it.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Exit code 0 stands for help and 2 for a refused option. Each refusal names the option at
    /// fault, so the expected text also checks that the right one was blamed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "usage: Tessera.Server")]
    [InlineData(new[] { "-h" }, 0, "--time-zone ZONE")]
    [InlineData(new[] { "--port", "5000" }, 2, "unknown option --port (--help lists them)")]
    [InlineData(new[] { "--db" }, 2, "--db needs a value")]
    [InlineData(new[] { "--time-zone", "Mars/Olympus" }, 2, "--time-zone must be a time zone this machine knows")]
    [InlineData(new[] { "--access-log", "-1" }, 2, "--access-log must be a whole number from 0")]
    [InlineData(new[] { "--metrics-from", "everyone" }, 2, "--metrics-from must be an address or ADDRESS/BITS")]
    [InlineData(new[] { "--allow-board-upload", "yes" }, 2, "--allow-board-upload must be true or false")]
    public async Task HelpPrintsTheOptionsAndAWrongOptionIsRefusedWithoutStarting(string[] args, int code, string said)
    {
        (int exit, string output, string errors) = await ServiceProcess.RunAsync(args);

        Assert.Equal(code, exit);
        // Help is expected on standard output and refusals on standard error, so the stream
        // searched depends on the expected code.
        Assert.Contains(said, code == 0 ? output : errors, StringComparison.Ordinal);
        // ASP.NET Core prints this line once it accepts connections; its absence shows that the
        // program ended before serving.
        Assert.DoesNotContain("Now listening", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AZoneTheMachineDoesNotKnowInTheEnvironmentIsRefusedToo()
    {
        (int exit, _, string errors) = await ServiceProcess.RunAsync(["--db", Path.Combine(folder, "s.db")],
            new Dictionary<string, string> { ["TESSERA_TIME_ZONE"] = "Tokyo" });

        // The same exit code as for a wrong option, but the message names the environment
        // variable, because that is where the value came from.
        Assert.Equal(2, exit);
        Assert.Contains("TESSERA_TIME_ZONE must be", errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task APortAlreadyTakenIsSaidInOneLine()
    {
        // Port 0 lets the system pick a free port. The listener stays open until the test ends, so
        // the program is certain to find the port occupied.
        using var taken = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        string url = "http://" + taken.LocalEndpoint;

        (int exit, _, string errors) = await ServiceProcess.RunAsync(["--urls", url, "--db", Path.Combine(folder, "s.db")]);

        // A failed start gives 1, which sets it apart from the 2 of a wrong command line.
        Assert.Equal(1, exit);
        Assert.Contains($"tessera: cannot listen on {url}: ", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", errors, StringComparison.Ordinal);
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public async Task AStartedServiceAnswersItsHealthAndMetricsAndLogsEachRequestWithItsLatency()
    {
        string database = Path.Combine(folder, "service.db");
        await using ServiceProcess service = await ServiceProcess.StartAsync(["--db", database], new Dictionary<string, string> { ["TESSERA_TIME_ZONE"] = "Asia/Tokyo" });
        using var http = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };

        using (HttpResponseMessage health = await http.GetAsync("/health"))
        {
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
            Assert.Equal("ok", JsonDocument.Parse(await health.Content.ReadAsStringAsync()).RootElement.GetProperty("status").GetString());
        }
        // This is the request that the metrics and the access log are searched for below.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/General/GetGeneralList")).StatusCode);

        // A request's figures are recorded as it ends, which may be just after its reply arrived.
        string metrics = "";
        // Polls up to 50 times, 100 ms apart, so for about five seconds at most, and stops as soon
        // as the route appears. If it never does, the assertions after the loop fail.
        for (int attempt = 0; attempt < 50 && !metrics.Contains("http_route=\"/General/GetGeneralList\"", StringComparison.Ordinal); attempt++)
        {
            await Task.Delay(100);
            metrics = await http.GetStringAsync("/metrics");
        }
        Assert.Contains("http_server_request_duration_seconds_bucket{", metrics, StringComparison.Ordinal);
        Assert.Contains("http_route=\"/General/GetGeneralList\"", metrics, StringComparison.Ordinal);

        string? logged = null;
        // The log line reaches the test through the process's output, also with some delay, so it
        // is polled in the same way.
        for (int attempt = 0; attempt < 50 && logged is null; attempt++)
        {
            await Task.Delay(100);
            logged = service.Output.FirstOrDefault(line => line.Contains("GET /General/GetGeneralList 200 ", StringComparison.Ordinal));
        }
        Assert.Matches(@"Tessera\.Server\.Access.* GET /General/GetGeneralList 200 \d+\.\d ms 127\.0\.0\.1$", logged);
        Assert.Contains(service.Output, line => line.Contains("calendar days in the time zone Asia/Tokyo", StringComparison.Ordinal));
        // The database file has to be readable and writable by its owner alone, mode 600.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(database));
    }

    [Fact]
    public async Task MetricsAreNotThereForAnAddressNotAllowed()
    {
        await using ServiceProcess service = await ServiceProcess.StartAsync(["--db", Path.Combine(folder, "s.db"), "--metrics-from", "10.0.0.0/8"]);
        using var http = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };

        using HttpResponseMessage reply = await http.GetAsync("/metrics");

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        Assert.Contains("\"eof\":false", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}

/// <summary>Health, metrics and the day's time zone of a service in-process, on both engines.</summary>
public abstract class OperationTests(ServiceFixture service)
{
    [Fact]
    public async Task HealthSaysOkOnlyWhileTheDatabaseHoldsTheSchemaOfThisInstance()
    {
        using var http = new HttpClient { BaseAddress = new Uri(service.Server.BaseUrl) };
        (HttpStatusCode status, JsonElement reply) = await HealthAsync(http);
        Assert.Equal((HttpStatusCode.OK, "ok"), (status, reply.GetProperty("status").GetString()));
        // The schema number is read from the healthy reply, so the test need not change when a
        // migration is added.
        int schema = reply.GetProperty("schema").GetInt32();

        // A newer instance has migrated the database past what this one knows.
        service.Execute("INSERT INTO schema_version (version) VALUES (@next)", new { next = schema + 1 });
        // The fixture's database is used by the other tests of the class too, so the added version
        // is removed even if an assertion fails.
        try
        {
            (status, reply) = await HealthAsync(http);
            // The reply reports the version found in the database, not the one this instance
            // knows: with schema 7 it would say 8.
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "unavailable", schema + 1), (status, reply.GetProperty("status").GetString(), reply.GetProperty("schema").GetInt32()));
        }
        finally
        {
            service.Execute("DELETE FROM schema_version WHERE version = @next", new { next = schema + 1 });
        }
    }

    [Fact]
    public async Task TheEmbeddedServiceKeepsNoMetrics()
    {
        using var http = new HttpClient { BaseAddress = new Uri(service.Server.BaseUrl) };
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/metrics")).StatusCode);
    }

    /// <summary>
    /// The service's clock stands at 10:00 UTC on 1 May 2024. Kiritimati is 14 hours ahead, giving
    /// midnight of the next day; Los Angeles is 7 hours behind in May, giving 03:00. Without a zone
    /// the expected time is the same as for UTC.
    /// </summary>
    [Theory]
    [InlineData(null, "2024/05/01 10:00:00")]
    [InlineData("UTC", "2024/05/01 10:00:00")]
    [InlineData("Pacific/Kiritimati", "2024/05/02 00:00:00")]
    [InlineData("America/Los_Angeles", "2024/05/01 03:00:00")]
    public async Task TheServicesTimeIsInTheZoneItIsGiven(string? zone, string serverDateTime)
    {
        EmbeddedServer instance = await service.StartInstanceAsync(options =>
            options.TimeZone = zone is null ? null : TimeZoneInfo.FindSystemTimeZoneById(zone));
        using var http = new HttpClient { BaseAddress = new Uri(instance.BaseUrl) };

        string reply = await http.GetStringAsync("/General/GetGeneralList");

        Assert.Equal(serverDateTime, JsonDocument.Parse(reply).RootElement.GetProperty("serverDateTime").GetString());
    }

    /// <summary>
    /// Clone detaches the element from the document it was parsed from, so the caller can keep it
    /// by itself.
    /// </summary>
    private static async Task<(HttpStatusCode, JsonElement)> HealthAsync(HttpClient http)
    {
        using HttpResponseMessage reply = await http.GetAsync("/health");
        return (reply.StatusCode, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone());
    }
}

public sealed class OperationTestsOnSqlite(SqliteService service) : OperationTests(service), IClassFixture<SqliteService>;

public sealed class OperationTestsOnPostgres(PostgresService service) : OperationTests(service), IClassFixture<PostgresService>;

/// <summary>The service's logs stay bounded however many requests fail or arrive.</summary>
public sealed class ServiceLogTests
{
    private readonly FakeTimeProvider time = new();
    private readonly RecordingLogger logger = new();

    [Fact]
    public void AKindOfFailureIsLoggedAFewTimesAMinuteAndTheNextLineCountsTheRest()
    {
        var failures = new FailureLog(logger, time);
        // More failures than the limit within one minute of the fake clock: the first
        // LinesPerMinute are written and the rest only counted.
        for (int i = 0; i < 20; i++)
        {
            failures.Fault("/User/Login", new InvalidOperationException("broken"));
        }
        // An unavailable database is another kind of failure with its own allowance, so it is
        // logged although the faults have used theirs up.
        failures.Unavailable("/User/Login", new TimeoutException("away"));

        Assert.Equal(FailureLog.LinesPerMinute, logger.Lines.Count(line => line.Contains("failed", StringComparison.Ordinal)));
        Assert.Single(logger.Lines, line => line.Contains("unavailable", StringComparison.Ordinal));

        time.Advance(TimeSpan.FromMinutes(1));
        failures.Fault("/User/Login", new InvalidOperationException("broken"));
        // The first line of the new minute carries the number held back in the last one. Were
        // LinesPerMinute 5, it would say 20 - 5 = 15.
        Assert.EndsWith($"failed ({20 - FailureLog.LinesPerMinute} more like it not logged)", logger.Lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task ABusySecondOfRequestsIsLoggedInFullUpToItsBudgetAndSampledBeyond()
    {
        var log = new AccessLog(logger, 50, time);
        // The first 50 requests use up the second's budget. Of the 2 * SampleEvery after them one
        // in SampleEvery is logged, so 50 + 2 = 52 lines come out whatever SampleEvery is.
        for (int i = 0; i < 50 + 2 * AccessLog.SampleEvery; i++)
        {
            var context = new DefaultHttpContext();
            context.Request.Method = "POST";
            context.Request.Path = "/Ranking2/InsertRanking2List";
            await log.InvokeAsync(context, c => Task.CompletedTask);
        }

        Assert.Equal(52, logger.Lines.Count);
        Assert.Equal(2, logger.Lines.Count(line => line.EndsWith($" (1 of {AccessLog.SampleEvery})", StringComparison.Ordinal)));
        // The 200 is the status a DefaultHttpContext starts with, as the empty handler sets none.
        Assert.Matches(@"^POST /Ranking2/InsertRanking2List 200 \d+\.\d ms ", logger.Lines[0]);

        // A new second brings a new budget, so the next request is logged in full, without the
        // sampling mark.
        time.Advance(TimeSpan.FromSeconds(1));
        await log.InvokeAsync(new DefaultHttpContext(), c => Task.CompletedTask);
        Assert.DoesNotContain("(1 of", logger.Lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void ADatabaseMustBeNamedAndNeverLandsInTheWorkingFolder()
    {
        // The folder is listed before and after, so a database file created before the exception
        // was thrown would be noticed.
        string[] before = Directory.GetFiles(Environment.CurrentDirectory);
        Assert.Throws<ArgumentException>(() => Database.Open(new ServerOptions()));
        Assert.Equal(before, Directory.GetFiles(Environment.CurrentDirectory));
    }

    private sealed class RecordingLogger : ILogger
    {
        public List<string> Lines { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// Nothing is filtered by level, so the line counts above depend on the limiters alone.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Keeps the formatted message only; level, event id and exception are not recorded, so
        /// tests can match on text alone.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add(formatter(state, exception));
    }
}
