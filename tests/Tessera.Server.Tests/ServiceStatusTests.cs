/*
 * Drives the game's JsonController over real HTTP and checks which JsonConnectionStatus each
 * request ends in. GameClient.Run starts a request with a success and a failure callback and hands
 * back the finished controller together with the reply, which is null unless success was reported.
 * The cases go from answers of the running service, through a port nobody listens on and a URL
 * without a host, to a RawHttpServer that sends chosen text. The tests sit in an abstract class,
 * and the two sealed classes at the end run them once on each database engine.
 */
using System.Net;
using System.Net.Sockets;
using Kesto.Json;
using Microsoft.Extensions.Time.Testing;

/// <summary>How requests end over real HTTP: against the service, a closed port, and replies it never gives.</summary>
public abstract class ServiceStatusTests(ServiceFixture service)
{
    /// <summary>
    /// Failure means that the service answered and said no, as for the unknown login; WWWError
    /// means that the HTTP exchange itself failed, as for the id "seven", a missing id or an
    /// unknown path.
    /// </summary>
    [Theory]
    [InlineData("/ChallengeTurn/GetChallengeTurnList", new object[] { "id", 1 }, JsonConnectionStatus.Success)]
    [InlineData("/General/GetGeneralList", new object[0], JsonConnectionStatus.Success)]
    [InlineData("/User/Login", new object[] { "generateId", "nobody", "appVer", "1", "model", "m" }, JsonConnectionStatus.Failure)]
    [InlineData("/ChallengeTurn/GetChallengeTurnList", new object[] { "id", "seven" }, JsonConnectionStatus.WWWError)]
    [InlineData("/ChallengeTurn/GetChallengeTurnList", new object[0], JsonConnectionStatus.WWWError)]
    [InlineData("/No/Such", new object[0], JsonConnectionStatus.WWWError)]
    public void RequestsToTheServiceEndInTheirStatus(string path, object[] parameters, JsonConnectionStatus expected)
    {
        // Run is static and is handed no client, so what this client sets up reaches the request
        // through shared static state.
        GameClient game = service.Client();
        (JsonController<JsonBase> request, JsonBase? reply) = GameClient.Run<JsonBase>((ok, fail) =>
            new JsonController<JsonBase>(service.Server.BaseUrl + path, ok, fail, parameters).Start());

        Assert.Equal(expected, request.CurrentStatus);
        Assert.Equal(expected == JsonConnectionStatus.Success, reply is not null);
    }

    [Fact]
    public void AClosedPortIsATransferError()
    {
        GameClient game = service.Client();
        // Port 0 lets the system pick a free port; once the listener is stopped nothing accepts
        // there, so the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        (JsonController<JsonBase> request, _) = GameClient.Run<JsonBase>((ok, fail) =>
            new JsonController<JsonBase>($"http://127.0.0.1:{port}/User/Login", ok, fail).Start());

        Assert.Equal(JsonConnectionStatus.WWWError, request.CurrentStatus);
        // The spelling is matched exactly as the controller writes it to its log.
        Assert.Contains("\nerorr : ", request.Log);
    }

    [Fact]
    public void AUrlWithoutAHostFailsInTheHttpClient()
    {
        // With a Url built without a host, Url.General yields only a path, which HttpClient cannot
        // send without a base address.
        GameClient game = new(service.Http, new Url());
        (JsonController<JsonBase> request, _) = GameClient.Run<JsonBase>((ok, fail) => new JsonController<JsonBase>(Url.General("GetGeneralList"), ok, fail).Start());
        Assert.Equal(JsonConnectionStatus.WWWError, request.CurrentStatus);
        Assert.StartsWith("JsonController : WWWError\nUrl : /General/GetGeneralList", request.Log);
    }

    [Fact]
    public void AReplyThatIsNotJsonLacksJson()
    {
        GameClient game = service.Client();
        using var server = new RawHttpServer("<html>busy</html>");
        // Released before the request starts, so the reply is not held back.
        server.Release();

        (JsonController<JsonBase> request, _) = GameClient.Run<JsonBase>((ok, fail) => new JsonController<JsonBase>(server.Url, ok, fail).Start());

        Assert.Equal(JsonConnectionStatus.JsonLack, request.CurrentStatus);
        Assert.EndsWith("\ntext : <html>busy</html>", request.Log);
    }

    [Fact]
    public void ARealReplyAfterTheTimeOutIsIgnored()
    {
        // Wraps the real client so that the test can tell when the late reply has fully arrived.
        var http = new PostLog(service.Http);
        var time = new FakeTimeProvider();
        _ = new GameClient(http, Url.ForDefault(service.Server.BaseUrl), services: new GameServices { Clock = time });
        using var server = new RawHttpServer("{\"eof\":true}");
        int successes = 0, failures = 0;
        var request = new JsonController<JsonBase>(server.Url, _ => successes++, () => failures++, "id", 1).Start();

        // The first poll runs with the clock unmoved, the second after the whole limit has passed,
        // so only the advance can cause the time-out.
        JsonThread.PollAll();
        time.Advance(TimeSpan.FromSeconds(JsonController<JsonBase>.DefaultTimeLimit));
        JsonThread.PollAll();
        Assert.Equal(JsonConnectionStatus.TimeOut, request.CurrentStatus);

        // The reply arrives after all; the request has ended and reads nothing of it.
        server.Release();
        // Without this wait the last poll could run before the reply is in, and the test would
        // pass without proving anything.
        GameClient.WaitFor(() => http.AllDone);
        JsonThread.PollAll();
        Assert.Equal(JsonConnectionStatus.TimeOut, request.CurrentStatus);
        Assert.Equal((0, 1), (successes, failures));
    }
}

public sealed class ServiceStatusTestsOnSqlite(SqliteService service) : ServiceStatusTests(service), IClassFixture<SqliteService>;

public sealed class ServiceStatusTestsOnPostgres(PostgresService service) : ServiceStatusTests(service), IClassFixture<PostgresService>;
