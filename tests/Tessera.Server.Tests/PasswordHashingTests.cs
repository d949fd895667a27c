/*
 * Exercises the takeover routes of a running server over HTTP and checks when password hashing is
 * refused, rate limited or not reached. The abstract class holds the tests; the two sealed classes
 * at the end run them against SQLite and PostgreSQL by handing in their fixture. Tests that change
 * the hashing options start a server instance of their own, while the document size test uses the
 * fixture's shared one. A takeover has to be inserted first, because the password checks need the
 * uid that its reply carries.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tessera.Server;

/// <summary>
/// Password hashing cannot starve the service: the cheap checks come before any hash, hashes run on a bounded
/// number of workers that refuse at once when busy, the hashing routes are rate limited per client, and the
/// document limit counts the bytes that are stored.
/// </summary>
public abstract class PasswordHashingTests(ServiceFixture service)
{
    private const string Document = "{\"Gold\":5}";

    [Fact]
    public async Task WithEveryWorkerBusyCheapRefusalsStillAnswerAndHashingRequestsAreRefusedAtOnce()
    {
        // With a single worker, one Enter call is enough to make the whole pool busy.
        EmbeddedServer server = await service.StartInstanceAsync(o => o.HashWorkers = 1);
        string user = await ServiceRequests.RegisterAsync(server.BaseUrl);
        // The insert hashes a password itself, so it must come before the worker is taken or it
        // would be refused too.
        string taken = NewName(), uid = await InsertAsync(server, user, taken);

        // The worker stays taken until the using block disposes what Enter returned, so the
        // requests inside all meet a full pool.
        using (server.Services.GetRequiredService<PasswordHashing>().Enter())
        {
            // A taken name and an unknown player are answered without a hash.
            Assert.True((await ServiceRequests.PostAsync(server.BaseUrl, "/Takeover/InsertData", Insert(user, taken))).Body.Contains("\"exists\":true", StringComparison.Ordinal));
            // The id is random and the name is new, so the refusal can come from the unknown
            // player and not from a taken name.
            Assert.Contains("unknown user", (await ServiceRequests.PostAsync(server.BaseUrl, "/Takeover/InsertData", Insert("ffff" + Guid.NewGuid().ToString("N"), NewName()))).Body,
                StringComparison.Ordinal);

            // What needs a hash is refused at once, and a refused check books no wrong attempt.
            foreach ((string path, (string, string)[] form) in new[]
            {
                ("/Takeover/InsertData", Insert(user, NewName())),
                ("/Takeover/CheckPassword", [("uid", uid), ("password", "wrong")]),
                ("/Takeover/LoadFromNameAndPassword", [("generateId", user), ("name", taken), ("password", "wrong")]),
            })
            {
                (HttpStatusCode status, string body) = await ServiceRequests.PostAsync(server.BaseUrl, path, form);
                Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
                // The comparison covers names and order, so a 503 reply that also carried a result
                // such as isPassword would fail here.
                Assert.Equal(["eof", "error", "serverDateTime"], JsonDocument.Parse(body).RootElement.EnumerateObject().Select(p => p.Name));
            }
            // Wrong attempts are kept in two places, on the takeover row and per client in
            // client_attempts; both must stay at zero, or a busy server would use up a player's
            // tries.
            Assert.Equal(0, service.Count("takeovers", "uid = @uid AND failed_attempts > 0", new { uid }));
            Assert.Equal(0, service.Count("client_attempts a JOIN takeovers t ON t.id = a.subject", "a.scope = 'password' AND t.uid = @uid AND a.attempts > 0", new { uid }));
        }

        // The worker is free again here, so the right password passes, which also shows that the
        // refusals left the takeover usable.
        Assert.Contains("\"isPassword\":true", (await ServiceRequests.PostAsync(server.BaseUrl, "/Takeover/CheckPassword", ("uid", uid), ("password", "secret12"))).Body,
            StringComparison.Ordinal);
    }

    [Fact]
    public async Task HashingRoutesAreRateLimitedPerClientAndOtherRoutesAreNot()
    {
        EmbeddedServer server = await service.StartInstanceAsync(o =>
        {
            // Three hashing requests may come at once. The insert uses the first, two checks use
            // the rest, and the refill of one a minute is too slow to help the requests that
            // follow back to back.
            o.HashBurst = 3;
            o.HashRequestsPerMinute = 1;
        });
        string user = await ServiceRequests.RegisterAsync(server.BaseUrl);
        string uid = await InsertAsync(server, user, NewName());

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 4; i++)
        {
            statuses.Add((await ServiceRequests.PostAsync(server.BaseUrl, "/Takeover/CheckPassword", ("uid", uid), ("password", "secret12"))).Status);
        }
        (HttpStatusCode limited, string body) = await ServiceRequests.PostAsync(server.BaseUrl, "/Takeover/UpdatePassword", ("uid", uid), ("password", "secret12"),
            ("newPassword", "secret23"));

        // The insert took one of the three; the fourth check and the password change are refused.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
        // The password change is the first call to its route, yet it is refused: the hashing
        // routes draw on one shared allowance.
        Assert.Equal(HttpStatusCode.TooManyRequests, limited);
        Assert.Contains("\"eof\":false", body, StringComparison.Ordinal);
        // These two routes still answer for the same client while its hashing allowance is spent.
        Assert.Equal(HttpStatusCode.OK, (await ServiceRequests.PostAsync(server.BaseUrl, "/Takeover/CheckName", ("name", "abcd"))).Status);
        Assert.Equal(HttpStatusCode.OK, (await ServiceRequests.PostAsync(server.BaseUrl, "/User/Login", ("generateId", user), ("appVer", "1"), ("model", "m"))).Status);
    }

    [Fact]
    public async Task BehindAProxyOnThisMachineEachForwardedClientHasItsOwnAllowance()
    {
        EmbeddedServer server = await service.StartInstanceAsync(o =>
        {
            o.HashBurst = 2;
            o.HashRequestsPerMinute = 1;
        });
        using var http = new HttpClient();
        // The uid names no takeover, yet such a check answers 200 while the allowance lasts, so a
        // 429 can come only from the limiter.
        async Task<HttpStatusCode> CheckFrom(string client)
        {
            using var form = new FormUrlEncodedContent([new("uid", "nobody"), new("password", "secret12")]);
            using var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "/Takeover/CheckPassword") { Content = form };
            // The connection itself comes from this machine each time; only this header tells the
            // clients apart.
            request.Headers.Add("X-Forwarded-For", client);
            using HttpResponseMessage response = await http.SendAsync(request);
            return response.StatusCode;
        }

        HttpStatusCode[] first = [await CheckFrom("203.0.113.7"), await CheckFrom("203.0.113.7"), await CheckFrom("203.0.113.7")];
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], first);
        // The first address is already refused, so a limit keyed on the connection's address would
        // answer 429 here.
        Assert.Equal(HttpStatusCode.OK, await CheckFrom("198.51.100.9"));
    }

    [Theory]
    [InlineData(60_000, true)] // 120,000 UTF-16 units, 240,000 bytes
    [InlineData(70_000, false)] // 140,000 UTF-16 units, 280,000 bytes: within the characters, past the bytes
    public async Task TheDocumentLimitCountsUtf8Bytes(int emoji, bool accepted)
    {
        EmbeddedServer server = service.Server;
        string user = await ServiceRequests.RegisterAsync(server.BaseUrl);
        string name = NewName();
        // The JSON around the emoji takes 20 bytes, so the documents are 240,020 and 280,020 bytes
        // against a limit of 262,144. In UTF-16 units the larger is 140,020, which a limit on
        // characters would let through.
        string document = "{\"Gold\":1,\"note\":\"" + string.Concat(Enumerable.Repeat("😀", emoji)) + "\"}";

        // The body carries the document as raw UTF-8, four bytes an emoji, as a client may send it.
        using var content = new StringContent($"generateId={user}&name={name}&password=secret12&data={document}", Encoding.UTF8,
            "application/x-www-form-urlencoded");
        using var http = new HttpClient();
        using HttpResponseMessage response = await http.PostAsync(server.BaseUrl + "/Takeover/InsertData", content);
        (HttpStatusCode status, string body) = (response.StatusCode, await response.Content.ReadAsStringAsync());

        Assert.True((accepted ? HttpStatusCode.OK : HttpStatusCode.BadRequest) == status, body);
        // A refused document must leave no row behind, not even one without its data.
        Assert.Equal(accepted ? 1 : 0, service.Count("takeovers", "name = @name", new { name }));
        if (!accepted)
        {
            Assert.Contains("bytes", body, StringComparison.Ordinal);
        }
        else
        {
            // Guards the test's own numbers: the accepted document must really lie within 256 KiB.
            Assert.True(Encoding.UTF8.GetByteCount(document) <= 256 * 1024);
        }
    }

    /// <summary>
    /// Eight hex digits of a random GUID keep names apart in the database that the tests of a class
    /// share.
    /// </summary>
    private static string NewName() => Guid.NewGuid().ToString("N")[..8];

    private static (string, string)[] Insert(string user, string name) =>
        [("generateId", user), ("name", name), ("password", "secret12"), ("data", Document)];

    /// <summary>
    /// Fails with the reply's body as its message, so a broken setup shows its cause before any
    /// later assertion runs.
    /// </summary>
    private static async Task<string> InsertAsync(EmbeddedServer server, string user, string name)
    {
        (HttpStatusCode status, string body) = await ServiceRequests.PostAsync(server.BaseUrl, "/Takeover/InsertData", Insert(user, name));
        Assert.True(status == HttpStatusCode.OK, body);
        return JsonDocument.Parse(body).RootElement.GetProperty("takeover").GetProperty("uid").GetString()!;
    }
}

/// <summary>
/// xUnit creates the fixture once for this class and passes the same one to every test, so rows
/// left by one test are visible to the next.
/// </summary>
public sealed class PasswordHashingTestsOnSqlite(SqliteService service) : PasswordHashingTests(service), IClassFixture<SqliteService>;

public sealed class PasswordHashingTestsOnPostgres(PostgresService service) : PasswordHashingTests(service), IClassFixture<PostgresService>;
