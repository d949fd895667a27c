/*
 * Spends request and byte allowances against live server instances and checks when the service
 * starts to answer 429 and when it stops. Tests start instances with small or default budgets,
 * send forms through SendAsync under invented client addresses from NewClient, and move the
 * fixture's clock forward where an allowance has to return. Further tests cover which proxies may
 * name the client, how database failures are logged, and how the command line reads known proxies.
 * Lines is the log provider that captures output for the logging test. The sealed classes repeat
 * the budget tests on SQLite and on PostgreSQL.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tessera.Server;

/// <summary>
/// One client cannot fill the shared database: every writing route has a rate and a byte budget per client
/// address and per account, counted in the database so that every instance sees the same counts; a request
/// over one is refused with a JSON 429 and stores nothing. Each test is its own client (a forwarded address:
/// the service listens on loopback, so the test is a proxy on its machine).
/// </summary>
public abstract class BudgetTests(ServiceFixture service)
{
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);
    /// <summary>
    /// Static, so the SQLite and PostgreSQL classes draw from one sequence and no two calls get the
    /// same number.
    /// </summary>
    private static int clients;

    /// <summary>Two requests an hour per address on every route that has a budget.</summary>
    private static Budgets TwoAnHour()
    {
        var budgets = new Budgets();
        foreach (BudgetKind kind in Enum.GetValues<BudgetKind>().Where(k => k != BudgetKind.None))
        {
            // With hands back the budgets to go on with, so its result must be assigned. The first
            // list limits an address, here to two requests and 1 MiB in an hour; the second limits
            // an account and the third names the form fields that identify it. Both are empty
            // here, so only the address counts.
            budgets = budgets.With(kind, new Budget([new(Hour, 2, 1024 * 1024)], [], []));
        }
        return budgets;
    }

    /// <summary>
    /// The last column is the table whose row count must stand still after the refusal, or null
    /// where the test compares no table. Rows with the user "nobody" still spend the allowance,
    /// although no such user was registered.
    /// </summary>
    public static TheoryData<string, string, string?> WritingRoutes() => new()
    {
        { "/User/Register", "language=Japanese&appVer=1&model=pc", "users" },
        { "/User/Login", "generateId=nobody&appVer=1&model=pc", null },
        { "/Takeover/CheckName", "name=abcd", null },
        { "/Takeover/InsertData", "generateId=&name={n}&password=secret12&data={\"Gold\":1}", "takeovers" },
        { "/Takeover/UpdateData", "uid=nobody&data={\"Gold\":1}", null },
        { "/FeedBack/Send", "generate_id=&type=0&comment=hello&app_ver=1", "feedbacks" },
        { "/LapHistory/InsertLapHst", "generate_id=&mode=0&lap=1&totle_rate=1&debug=0", "lap_histories" },
        { "/collect", "v=1&t=event&cid={n}&ec=a&ea=b", "analytics_hits" },
        { "/Ranking2/InsertRanking2List", "generate_id=nobody&country_code=JP&user_name=a&rate=1&g_rate=1&f_rate=1&day_rate=1&day_g_rate=1&day_f_rate=1", null },
        { "/Ad/InsertAdvertisingId", "advertisingId={n}", "advertising_ids" },
    };

    [Theory]
    [MemberData(nameof(WritingRoutes))]
    public async Task AClientOverItsAllowanceIsRefusedOnEveryInstanceAndStoresNothing(string route, string form, string? table)
    {
        // Both instances come from the same fixture and have equal budgets; a count kept in one
        // process's memory would let the third request through.
        EmbeddedServer first = await service.StartInstanceAsync(o => o.Budgets = TwoAnHour());
        EmbeddedServer second = await service.StartInstanceAsync(o => o.Budgets = TwoAnHour());
        string client = NewClient(), other = NewClient();

        // The two requests run one after the other, one on each instance, and together use up the
        // allowance of two.
        HttpStatusCode[] allowed = [(await SendAsync(first, client, route, form)).Status, (await SendAsync(second, client, route, form)).Status];
        // Counted after the allowed requests and before the refused one, so that any difference
        // later comes from the refused request.
        long stored = table is null ? 0 : service.Count(table);
        (HttpStatusCode refused, string body) = await SendAsync(first, client, route, form);

        // The allowed replies need only differ from 429, since some routes may turn the request
        // down for reasons that have nothing to do with budgets.
        Assert.DoesNotContain(HttpStatusCode.TooManyRequests, allowed);
        Assert.True(refused == HttpStatusCode.TooManyRequests, $"{route}: {refused} {body}");
        Assert.False(JsonDocument.Parse(body).RootElement.GetProperty("eof").GetBoolean());
        Assert.Equal(stored, table is null ? 0 : service.Count(table));
        // A second address is still served by an instance that has already seen the first one, so
        // the refusal belongs to the client and not to the route.
        Assert.NotEqual(HttpStatusCode.TooManyRequests, (await SendAsync(second, other, route, form)).Status);
    }

    [Fact]
    public async Task ADocumentsWritesAreCountedByItsUidFromEveryAddress()
    {
        // The address limit of 100 is far out of reach and each request uses a new address, so
        // only the account limit of three, keyed by uid or generateId, can refuse anything.
        EmbeddedServer server = await service.StartInstanceAsync(o => o.Budgets = new Budgets().With(BudgetKind.Document,
            new Budget([new(Hour, 100, 10 * 1024 * 1024)], [new(Hour, 3, 10 * 1024 * 1024)], ["uid", "generateId"])));
        string uid = await RegisterDocumentAsync(server), another = await RegisterDocumentAsync(server);

        // The three updates run at the same time on purpose: the count has to come out right under
        // concurrent writes, with none refused early and none lost. The fourth must then fail,
        // while the other document's uid is still free to write.
        HttpStatusCode[] updates = [.. await Task.WhenAll(Enumerable.Range(0, 3).Select(async _ =>
            (await SendAsync(server, NewClient(), "/Takeover/UpdateData", $"uid={uid}&data={{\"Gold\":2}}")).Status))];

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK], updates);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SendAsync(server, NewClient(), "/Takeover/UpdateData", $"uid={uid}&data={{\"Gold\":3}}")).Status);
        Assert.Equal(HttpStatusCode.OK, (await SendAsync(server, NewClient(), "/Takeover/UpdateData", $"uid={another}&data={{\"Gold\":3}}")).Status);
    }

    [Fact]
    public async Task LargeDocumentsSpendTheHoursBytesAndTheNextHourGivesThemBack()
    {
        // The allowances as shipped: a registration's documents may take 2 MiB an hour.
        EmbeddedServer server = await service.StartInstanceAsync(o => o.Budgets = new Budgets());
        string uid = await RegisterDocumentAsync(server);
        // The document is 250,020 characters long. Eight of them make 2,000,160 bytes, under the
        // 2,097,152 of 2 MiB; a ninth brings 2,250,180 and goes over. Changing the length or the
        // shipped allowance shifts the expected count of eight.
        string document = "{\"Gold\":1,\"note\":\"" + new string('x', 250_000) + "\"}";
        // Each update comes from a new address, which leaves the uid as the only thing the nine
        // requests have in common.
        async Task<HttpStatusCode> UpdateAsync() => (await SendAsync(server, NewClient(), "/Takeover/UpdateData", $"uid={uid}&data={document}")).Status;

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 9; i++)
        {
            statuses.Add(await UpdateAsync());
        }

        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 8), HttpStatusCode.TooManyRequests], statuses);
        // Moves the fixture's clock instead of waiting; the same uid must then be served again.
        service.Time.Advance(Hour);
        Assert.Equal(HttpStatusCode.OK, await UpdateAsync());
    }

    [Fact]
    public async Task ABurstOfRegistrationsFromOneAddressIsCutShortForAMinute()
    {
        EmbeddedServer server = await service.StartInstanceAsync(o => o.Budgets = new Budgets());
        string client = NewClient();
        async Task<HttpStatusCode> RegisterAsync() => (await SendAsync(server, client, "/User/Register", "language=Japanese&appVer=1&model=pc")).Status;

        var statuses = new List<HttpStatusCode>();
        // Eleven attempts from one address: ten fit the shipped limit and the eleventh is refused.
        for (int i = 0; i < 11; i++)
        {
            statuses.Add(await RegisterAsync());
        }

        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 10), HttpStatusCode.TooManyRequests], statuses);
        service.Time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, await RegisterAsync());
    }

    [Theory]
    [InlineData("127.0.0.1", null, true)] // a proxy on this machine is the only way in
    [InlineData("0.0.0.0", null, false)] // any local process could name any client
    [InlineData("127.0.0.1", "192.0.2.1", false)] // only the named proxy is believed
    [InlineData("0.0.0.0", "127.0.0.1", true)]
    public async Task TheForwardedClientIsBelievedOnlyFromATrustedProxy(string listen, string? proxy, bool believed)
    {
        // The test opens the socket itself to choose the address it is bound to, which the server
        // takes into account when it decides whether to believe a forwarded client.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Parse(listen), 0));
        listener.Listen(16);
        // Port 0 lets the system pick a free port, so the real number has to be read back after
        // binding.
        int port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        // One registration an hour for each address turns belief into something visible. If the
        // header is believed, the two requests are two clients and both succeed; if not, both
        // count as this machine and the second gets 429.
        var options = new ServerOptions
        {
            Time = service.Time,
            Budgets = new Budgets().With(BudgetKind.Registration, new Budget([new(Hour, 1, 1024 * 1024)], [], [])),
        };
        if (proxy is not null)
        {
            options.KnownProxies.Add(IPAddress.Parse(proxy));
        }
        await using EmbeddedServer server = await EmbeddedServer.StartAsync(service.Database, options, listener);
        // The connection is made over loopback in every case, also when the socket listens on all
        // interfaces, so the server sees this machine as the sender.
        string baseUrl = $"http://127.0.0.1:{port}";
        // A client not believed is this machine itself: a new hour gives it a fresh allowance for each case.
        service.Time.Advance(Hour);

        HttpStatusCode firstClient = (await SendAsync(baseUrl, NewClient(), "/User/Register", "language=Japanese&appVer=1&model=pc")).Status;
        HttpStatusCode secondClient = (await SendAsync(baseUrl, NewClient(), "/User/Register", "language=Japanese&appVer=1&model=pc")).Status;

        Assert.Equal(HttpStatusCode.OK, firstClient);
        Assert.Equal(believed ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, secondClient);
    }

    [Fact]
    public async Task AFailingDatabaseIsLoggedInALineAPieceWithoutATraceAtABoundedRate()
    {
        EmbeddedServer server = await service.StartInstanceAsync();
        var lines = new Lines();
        // The provider joins the running server's logger factory, so it also receives lines from
        // loggers that were created before this point.
        server.Services.GetRequiredService<ILoggerFactory>().AddProvider(lines);
        // With the table renamed, the insert fails while the rest of the database keeps working.
        // The finally block must put the name back, because the other tests of the class use the
        // same database.
        service.Execute("ALTER TABLE feedbacks RENAME TO feedbacks_away");
        try
        {
            // Twenty failures are enough only while LinesPerMinute is no larger than that; raise
            // the loop count along with the limit. Each request is a new client, so no address
            // limit gets in before the failure.
            for (int i = 0; i < 20; i++)
            {
                Assert.Equal(HttpStatusCode.InternalServerError, (await SendAsync(server, NewClient(), "/FeedBack/Send", "generate_id=&type=0&comment=x&app_ver=1")).Status);
            }
        }
        finally
        {
            service.Execute("ALTER TABLE feedbacks_away RENAME TO feedbacks");
        }

        string[] logged = lines.Of("Tessera.Server");
        Assert.Equal(FailureLog.LinesPerMinute, logged.Length);
        // "   at " begins each frame of a .NET stack trace, and Lines appends the full exception
        // text, so an exception passed to the logger would be caught here.
        Assert.All(logged, line => Assert.DoesNotContain("   at ", line, StringComparison.Ordinal));
        Assert.All(logged, line => Assert.Contains("feedbacks", line, StringComparison.Ordinal));
    }

    /// <summary>
    /// Spreads the counter over the last two parts of the address: 249 gives 0 and 250, 250 gives 1
    /// and 1. The last part stays within 1 to 250; the third leaves the valid range at 64,000
    /// clients. The increment is atomic because tests send requests in parallel.
    /// </summary>
    private static string NewClient()
    {
        int n = Interlocked.Increment(ref clients);
        return $"198.18.{n / 250}.{n % 250 + 1}";
    }

    /// <summary>
    /// Inserts a takeover document under a fresh name and address and returns the uid from the
    /// reply, which later updates must send. A failure here stops the test with the reply's body as
    /// the message.
    /// </summary>
    private static async Task<string> RegisterDocumentAsync(EmbeddedServer server)
    {
        (HttpStatusCode status, string body) = await SendAsync(server, NewClient(), "/Takeover/InsertData",
            "generateId=&name={n}&password=secret12&data={\"Gold\":1}");
        Assert.True(status == HttpStatusCode.OK, body);
        return JsonDocument.Parse(body).RootElement.GetProperty("takeover").GetProperty("uid").GetString()!;
    }

    private static Task<(HttpStatusCode Status, string Body)> SendAsync(EmbeddedServer server, string client, string route, string form) =>
        SendAsync(server.BaseUrl, client, route, form);

    /// <summary>
    /// The form (each "{n}" made a fresh name) from <paramref name="client"/> as a proxy forwards it; "/collect" as
    /// a GET's query, as the game sends it.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> SendAsync(string baseUrl, string client, string route, string form)
    {
        // One replacement value is made per call, so every "{n}" in a form becomes the same eight
        // hex digits and the next call gets others. The rest of the form goes out without
        // encoding.
        form = form.Replace("{n}", Guid.NewGuid().ToString("N")[..8], StringComparison.Ordinal);
        using var http = new HttpClient();
        using var request = route == "/collect"
            ? new HttpRequestMessage(HttpMethod.Get, baseUrl + route + "?" + form)
            : new HttpRequestMessage(HttpMethod.Post, baseUrl + route)
            {
                Content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"),
            };
        request.Headers.Add("X-Forwarded-For", client);
        using HttpResponseMessage response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>The log lines of the service, with their exceptions written out as a console would.</summary>
    private sealed class Lines : ILoggerProvider
    {
        /// <summary>
        /// Also serves as the lock: server threads add lines while the test may be reading, so
        /// every access takes it.
        /// </summary>
        private readonly List<(string Category, string Text)> lines = [];

        public string[] Of(string category)
        {
            lock (lines)
            {
                // Copies the matches into an array inside the lock, so the caller can go through
                // them after it is released.
                return [.. lines.Where(l => l.Category == category).Select(l => l.Text)];
            }
        }

        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

        public void Dispose()
        {
        }

        private sealed class Logger(Lines owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state)
                where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // Log may be called without asking IsEnabled first, so the level is checked again
                // here; only warnings and worse are kept.
                if (!IsEnabled(logLevel))
                {
                    return;
                }
                lock (owner.lines)
                {
                    // Appending the exception calls its ToString, which includes the stack trace
                    // and any inner exceptions.
                    owner.lines.Add((category, formatter(state, exception) + (exception is null ? "" : "\n" + exception)));
                }
            }
        }
    }
}

public sealed class BudgetTestsOnSqlite(SqliteService service) : BudgetTests(service), IClassFixture<SqliteService>;

public sealed class BudgetTestsOnPostgres(PostgresService service) : BudgetTests(service), IClassFixture<PostgresService>;

/// <summary>The standalone program's --known-proxy option, given once or more.</summary>
public sealed class KnownProxyOptionTests
{
    /// <summary>
    /// The third case mixes the spaced and the "=" spelling around another option, with an IPv4 and
    /// an IPv6 address. Addresses must come back in the order given, since the lists are compared
    /// element by element.
    /// </summary>
    [Theory]
    [InlineData("--urls http://0.0.0.0:5080", "")]
    [InlineData("--known-proxy 10.0.0.1", "10.0.0.1")]
    [InlineData("--known-proxy 10.0.0.1 --db x.db --known-proxy=::1", "10.0.0.1 ::1")]
    public void EveryKnownProxyIsTrusted(string args, string proxies)
    {
        ServerOptions? options = ServerOptions.Parse(args.Split(' '), _ => null, out _, out string error);

        Assert.True(options is not null, error);
        Assert.Equal(proxies.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(IPAddress.Parse), options.KnownProxies);
    }

    /// <summary>
    /// Three ways to give no address: nothing after the option, a host name, and an "=" with
    /// nothing behind it. Each must yield null options and an error that begins with the option's
    /// name.
    /// </summary>
    [Theory]
    [InlineData("--known-proxy")]
    [InlineData("--known-proxy nginx.local")]
    [InlineData("--known-proxy=")]
    public void AKnownProxyThatIsNoAddressIsRefused(string args)
    {
        Assert.Null(ServerOptions.Parse(args.Split(' '), _ => null, out _, out string error));
        Assert.StartsWith("--known-proxy", error, StringComparison.Ordinal);
    }
}
