/*
 * Runs an embedded server and posts forms to it to check its limits, its replay of repeated writes
 * and its score cap. The nested Client connects from a chosen loopback address, so one machine can
 * act as several callers, and LostReplies stands between the game's own client and the service to
 * drop a reply. Tests that need a special limit start their own server instance, the others share
 * service.Server, and the fixture's clock is moved forward to let allowances and request ids
 * expire. Most checks look at the reply and then count table rows, and the two classes at the end
 * run everything on SQLite and PostgreSQL.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Dapper;
using Kesto.Json;
using Kesto.User;
using Tessera.Desktop;
using Tessera.Server;

/// <summary>
/// Accounts that patience, a stranger or a retry cannot spoil: password guesses counted per address with a
/// slower allowance per registration, name checks counted per address, long passwords for new registrations,
/// registrations and changes stored once per request id, and scores no higher than play can make.
/// </summary>
public abstract class AccountGuardTests(ServiceFixture service)
{
    private const string Document = "{\"Gold\":7}";
    /// <summary>
    /// Exactly eight characters, the shortest length that a new registration may have.
    /// </summary>
    private const string Password = "owner123";

    [Fact]
    public async Task AStrangersWrongPasswordsLockOutOnlyTheStrangerNeverTheOwner()
    {
        string name = NewName();
        await InsertAsync(service.Server, name);
        // The shared server goes on counting between tests, so a test that uses up an allowance
        // there needs an address that no other test uses.
        using var stranger = new Client("127.0.0.2");

        for (int i = 0; i < 3; i++)
        {
            // A wrong password within the allowance gets a normal answer that says so; only a
            // spent allowance gives TooManyRequests.
            Assert.Contains("wrong", (await stranger.PostAsync(service.Server, "/Takeover/LoadFromNameAndPassword", Restore(name, "guess" + i))).Body,
                StringComparison.Ordinal);
        }
        // The stranger's allowance is spent: even the right password is refused to that address...
        Assert.Equal(HttpStatusCode.TooManyRequests, (await stranger.PostAsync(service.Server, "/Takeover/LoadFromNameAndPassword", Restore(name, Password))).Status);

        // ...while the owner, elsewhere, restores at once.
        using var owner = new Client("127.0.0.3");
        (HttpStatusCode status, string body) = await owner.PostAsync(service.Server, "/Takeover/LoadFromNameAndPassword", Restore(name, Password));
        Assert.True(status == HttpStatusCode.OK && body.Contains("\"isPassword\":true", StringComparison.Ordinal), body);
    }

    [Fact]
    public async Task GuessesByNameFromManyAddressesMeetTheRegistrationsDailyAllowanceAndTheOwnersDeviceStillProvesItsPassword()
    {
        // Only this instance has the daily allowance of five, small enough to spend within the
        // test.
        EmbeddedServer server = await service.StartInstanceAsync(o => o.PasswordDailyLimit = 5);
        string name = NewName(), uid = await InsertAsync(server, name);

        // Three addresses share five wrong guesses by name: each is judged until the fifth, then all are refused.
        var verdicts = new List<HttpStatusCode>();
        foreach (string address in (string[])["127.0.0.4", "127.0.0.5", "127.0.0.6"])
        {
            using var guesser = new Client(address);
            // Two guesses per address stay below the three that an address is allowed, so the
            // refusal of the sixth can only come from the registration's own count.
            for (int i = 0; i < 2; i++)
            {
                verdicts.Add((await guesser.PostAsync(server, "/Takeover/LoadFromNameAndPassword", Restore(name, "guess" + i))).Status);
            }
        }
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 5), HttpStatusCode.TooManyRequests], verdicts);
        using var newDevice = new Client("127.0.0.7");
        // This address has made no guess yet and sends the right password, so the refusal shows
        // that the count belongs to the registration.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await newDevice.PostAsync(server, "/Takeover/LoadFromNameAndPassword", Restore(name, Password))).Status);

        // The registered device knows the uid, which no stranger does: its checks are not held up by guesses by name.
        Assert.Contains("\"isPassword\":true", (await newDevice.PostAsync(server, "/Takeover/CheckPassword", ("uid", uid), ("password", Password))).Body,
            StringComparison.Ordinal);

        // The extra minute takes the clock clearly past the day, after which restoring by name
        // works again.
        service.Time.Advance(TimeSpan.FromDays(1) + TimeSpan.FromMinutes(1));
        Assert.Contains("\"isPassword\":true", (await newDevice.PostAsync(server, "/Takeover/LoadFromNameAndPassword", Restore(name, Password))).Body,
            StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnswersAboutNamesAreCountedPerAddressAlsoWhenARegistrationTellsANameIsTaken()
    {
        EmbeddedServer server = await service.StartInstanceAsync(o => o.NameCheckLimit = 3);
        string taken = NewName();
        // Registered from another address, so that the prober starts with its whole allowance.
        await InsertAsync(server, taken, from: "127.0.0.10");
        using var prober = new Client("127.0.0.8");

        Assert.Contains("\"exists\":true", (await prober.PostAsync(server, "/Takeover/CheckName", ("name", taken))).Body, StringComparison.Ordinal);
        // A name that is free uses up the allowance as well: this is the second of the three
        // answers.
        Assert.Contains("\"exists\":false", (await prober.PostAsync(server, "/Takeover/CheckName", ("name", NewName()))).Body, StringComparison.Ordinal);
        // The registration fails because the name is taken, and telling so is the third answer.
        // Without counting it, registering would be a way round the limit on name checks.
        Assert.Contains("\"exists\":true", (await prober.PostAsync(server, "/Takeover/InsertData", Insert(taken))).Body, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await prober.PostAsync(server, "/Takeover/CheckName", ("name", taken))).Status);
        // With the allowance spent, the registration is refused before it can tell anything about
        // the name.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await prober.PostAsync(server, "/Takeover/InsertData", Insert(taken))).Status);

        using var player = new Client("127.0.0.9");
        // Another address still gets its answer, so the name itself is not blocked.
        Assert.Contains("\"exists\":true", (await player.PostAsync(server, "/Takeover/CheckName", ("name", taken))).Body, StringComparison.Ordinal);
        // Sixteen minutes are enough for the prober's allowance to return.
        service.Time.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(HttpStatusCode.OK, (await prober.PostAsync(server, "/Takeover/CheckName", ("name", taken))).Status);
    }

    [Fact]
    public async Task AnIPv6ClientIsCountedByItsNetworkSoItsOtherAddressesShareItsAllowance()
    {
        EmbeddedServer server = await service.StartInstanceAsync(o => o.NameCheckLimit = 2);
        // All four checks come over the same loopback address with a limit of two. The last one
        // still succeeds, so the count follows the forwarded address and not the connection.
        using var proxy = new Client("127.0.0.1");
        async Task<HttpStatusCode> CheckFrom(string client) =>
            (await proxy.PostAsync(server, "/Takeover/CheckName", null, client, ("name", NewName()))).Status;

        Assert.Equal(HttpStatusCode.OK, await CheckFrom("2001:db8:5:7::1"));
        Assert.Equal(HttpStatusCode.OK, await CheckFrom("2001:db8:5:7:abcd::2"));
        // The first three addresses agree in their first four groups, 2001:db8:5:7, which make up
        // the 64-bit network, so the third check exceeds the limit of two. The last address has 8
        // as its fourth group and is counted separately.
        Assert.Equal(HttpStatusCode.TooManyRequests, await CheckFrom("2001:db8:5:7:ffff:1:2:3"));
        Assert.Equal(HttpStatusCode.OK, await CheckFrom("2001:db8:5:8::1"));
    }

    [Fact]
    public async Task NewPasswordsNeedEightCharactersWhileAnOlderShortOneStillProvesItsOwner()
    {
        using var client = new Client("127.0.0.1");
        string name = NewName();
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsync(service.Server, "/Takeover/InsertData",
            ("generateId", ""), ("name", name), ("password", "seven77"), ("data", Document))).Status);
        // The refused registration must not have left a row behind.
        Assert.Equal(0, service.Count("takeovers", "name = @name", new { name }));

        string uid = await InsertAsync(service.Server, name);
        // The current password is right, so the seven characters of the new one are the only
        // reason to refuse.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsync(service.Server, "/Takeover/UpdatePassword",
            ("uid", uid), ("password", Password), ("newPassword", "seven77"))).Status);

        // A registration from before the rule, with a four-character password.
        string old = NewName();
        string hash = new PasswordHasher(new ServerOptions { PasswordIterations = 1_000 }).Hash("abcd");
        // Written straight into the table, because InsertData refuses a password this short.
        service.Execute("""
            INSERT INTO takeovers (uid, user_id, name, password_hash, data, failed_attempts, insert_datetime, update_datetime)
            VALUES (@uid, NULL, @old, @hash, @Document, 0, '2024-01-01 00:00:00', '2024-01-01 00:00:00')
            """, new { uid = Guid.NewGuid().ToString("N"), old, hash, Document });
        Assert.Contains("\"isPassword\":true", (await client.PostAsync(service.Server, "/Takeover/LoadFromNameAndPassword", Restore(old, "abcd"))).Body,
            StringComparison.Ordinal);
    }

    /// <summary>
    /// Names the requests that are sent twice. The switch in the test sends UpdatePassword for any
    /// value without an arm of its own, so a new member needs both an arm and an InlineData line.
    /// </summary>
    public enum Write
    {
        Register,
        InsertData,
        LoadFromNameAndPassword,
        UpdateData,
        UpdateName,
        UpdatePassword,
    }

    [Theory]
    [InlineData(Write.Register)]
    [InlineData(Write.InsertData)]
    [InlineData(Write.LoadFromNameAndPassword)]
    [InlineData(Write.UpdateData)]
    [InlineData(Write.UpdateName)]
    [InlineData(Write.UpdatePassword)]
    public async Task AWriteSentAgainWithItsRequestIdGetsTheFirstReplyAndWritesNothingMore(Write write)
    {
        using var client = new Client("127.0.0.1");
        // Every case gets a fresh registration, so the changes made by one case cannot affect
        // another.
        string name = NewName(), uid = await InsertAsync(service.Server, name);
        (string path, (string, string)[] fields) = write switch
        {
            Write.Register => ("/User/Register", [("language", "Japanese"), ("appVer", "1.0.0"), ("model", "pc")]),
            Write.InsertData => ("/Takeover/InsertData", Insert(NewName())),
            Write.LoadFromNameAndPassword => ("/Takeover/LoadFromNameAndPassword", Restore(name, Password)),
            Write.UpdateData => ("/Takeover/UpdateData", [("uid", uid), ("name", name), ("data", "{\"Gold\":8}")]),
            Write.UpdateName => ("/Takeover/UpdateName", [("uid", uid), ("password", Password), ("newName", NewName())]),
            _ => ("/Takeover/UpdatePassword", [("uid", uid), ("password", Password), ("newPassword", "changed1")]),
        };
        // One id serves both posts; it is what marks the second as a repeat of the first.
        string id = RequestId.New();
        // Row counts show added or deleted rows but not a row overwritten in place, so the
        // comparison of the replies is needed as well.
        string State() => string.Join("|", service.Count("users"), service.Count("takeovers"), service.Count("takeover_moves"),
            service.Count("takeovers", "uid = @uid", new { uid }));

        (HttpStatusCode status, string first) = await client.PostAsync(service.Server, path, id, fields);
        Assert.True(status == HttpStatusCode.OK && first.StartsWith("{\"eof\":true", StringComparison.Ordinal), first);
        string after = State();
        (status, string again) = await client.PostAsync(service.Server, path, id, fields);

        Assert.Equal(HttpStatusCode.OK, status);
        // Running InsertData again would find the name taken, and UpdatePassword would find the
        // old password replaced, so an equal reply shows that the stored answer was given.
        Assert.Equal(Unstamped(first), Unstamped(again));
        Assert.Equal(after, State());
    }

    [Fact]
    public async Task ARequestIdNamesOneRequestAndAFailedWriteStoresNothingForItsRetry()
    {
        using var client = new Client("127.0.0.1");
        string id = RequestId.New();
        (HttpStatusCode status, _) = await client.PostAsync(service.Server, "/User/Register", id, ("language", "Japanese"), ("appVer", "1"), ("model", "pc"));
        Assert.Equal(HttpStatusCode.OK, status);
        (status, string body) = await client.PostAsync(service.Server, "/User/Register", id, ("language", "English"), ("appVer", "1"), ("model", "pc"));
        // The language differs from the first request under this id. The service must neither
        // replay the first reply, which answers something else, nor carry out the new request.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
        Assert.Contains("\"eof\":false", body, StringComparison.Ordinal);

        // A change refused (the new name is taken) stores no reply: once the name is free, the same request goes through.
        string name = NewName(), uid = await InsertAsync(service.Server, name), wanted = NewName();
        string holder = await InsertAsync(service.Server, wanted);
        string change = RequestId.New();
        (string, string)[] rename = [("uid", uid), ("password", Password), ("newName", wanted)];
        // The reply is a refusal that the caller can recover from, so it must not be kept as the
        // answer for this id.
        Assert.Contains("already in use", (await client.PostAsync(service.Server, "/Takeover/UpdateName", change, rename)).Body, StringComparison.Ordinal);
        // Renames the holder in the table itself, which frees the wanted name without sending
        // another request to the service.
        service.Execute("UPDATE takeovers SET name = @other WHERE uid = @holder", new { other = NewName(), holder });
        Assert.Contains("\"name\":\"" + wanted + "\"", (await client.PostAsync(service.Server, "/Takeover/UpdateName", change, rename)).Body, StringComparison.Ordinal);

        // A day later the id is forgotten and names a new request.
        service.Time.Advance(TimeSpan.FromDays(1) + TimeSpan.FromMinutes(1));
        // Counted just before the post, so the check below sees only what the reused id adds.
        long users = service.Count("users");
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync(service.Server, "/User/Register", id, ("language", "English"), ("appVer", "1"), ("model", "pc"))).Status);
        // One more user shows that the post was carried out as new; a replay would have left the
        // count as it was.
        Assert.Equal(users + 1, service.Count("users"));
    }

    [Fact]
    public async Task CopiesOfARegistrationArrivingAtOnceMakeOneAccountAndAllGetIt()
    {
        using var client = new Client("127.0.0.1");
        long users = service.Count("users");
        // The id is made once, outside the lambda, so that all eight posts carry the same one.
        string id = RequestId.New();
        (HttpStatusCode Status, string Body)[] replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
            client.PostAsync(service.Server, "/User/Register", id, ("language", "Japanese"), ("appVer", "1"), ("model", "pc"))));

        Assert.All(replies, reply => Assert.Equal(HttpStatusCode.OK, reply.Status));
        // Apart from the time stamp the eight replies must be the same, so every caller learns the
        // same account, whichever copy was handled first.
        Assert.Single(replies.Select(reply => Unstamped(reply.Body)).Distinct());
        Assert.Equal(users + 1, service.Count("users"));
    }

    [Fact]
    public void TheGameSendsARegistrationAgainWhoseReplyAProxyLostAndKeepsTheOneAccountItMade()
    {
        long users = service.Count("users");
        var lossy = new LostReplies(service.Http, "/User/Register");
        // The test does not pass this client to User, yet the registration below goes through it,
        // as the count of posts in lossy shows.
        var device = new GameClient(lossy, Url.ForDefault(service.Server.BaseUrl));

        string issued = GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail)).user!.generateId;

        // The first post reaches the service but its reply is dropped, and the second is the
        // game's own retry.
        Assert.Equal(2, lossy.Posts);
        Assert.Equal(issued, User.GenerateId);
        // One new user after two posts means that the retry carried the same request id and was
        // answered from the first.
        Assert.Equal(users + 1, service.Count("users"));
        Assert.Equal(1, service.Count("users", "generate_id = @issued", new { issued }));
        // Nothing else uses the variable after its creation, so this keeps the client from being
        // collected before the checks are done.
        GC.KeepAlive(device);
    }

    [Theory]
    [InlineData("rate")]
    [InlineData("g_rate")]
    [InlineData("f_rate")]
    [InlineData("day_rate")]
    [InlineData("day_g_rate")]
    [InlineData("day_f_rate")]
    public async Task AScoreAbovePlaysCapIsRefusedAndTheCapItselfIsTaken(string field)
    {
        using var client = new Client("127.0.0.1");
        // Each case registers its own user, so the row counts below start at zero.
        string user = await ServiceRequests.RegisterAsync(service.Server.BaseUrl);
        (string, string)[] Score(long value) =>
        [
            ("generate_id", user), ("country_code", "Japanese"), ("user_name", "cap"),
            .. ((string[])["rate", "g_rate", "f_rate", "day_rate", "day_g_rate", "day_f_rate"])
                .Select(f => (f, (f == field ? value : 0).ToString(CultureInfo.InvariantCulture))),
        ];

        // Only the field under test carries the value and the other five are 0, so a refusal is
        // due to that field.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsync(service.Server, "/Ranking2/InsertRanking2List", Score(2_000_000_000))).Status);
        // One above the cap fixes the exact limit, which the far larger value before it would not.
        // The long literal keeps the sum from overflowing an int.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsync(service.Server, "/Ranking2/InsertRanking2List", Score(Ladders.RateCap + 1L))).Status);
        // Two refused posts must leave no ranking. The join is needed because rankings hold the
        // user's row id, while the test knows only the generate_id.
        Assert.Equal(0, service.Count("rankings r JOIN users u ON u.id = r.user_id", "u.generate_id = @user", new { user }));

        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync(service.Server, "/Ranking2/InsertRanking2List", Score(Ladders.RateCap))).Status);
        Assert.Equal(1, service.Count("rankings r JOIN users u ON u.id = r.user_id", "u.generate_id = @user", new { user }));
    }

    private static (string, string)[] Insert(string name) => [("generateId", ""), ("name", name), ("password", Password), ("data", Document)];

    private static (string, string)[] Restore(string name, string password) => [("generateId", ""), ("name", name), ("password", password)];

    /// <summary>A new registration under <paramref name="name"/> with <see cref="Password"/>; its uid.</summary>
    private static async Task<string> InsertAsync(EmbeddedServer server, string name, string from = "127.0.0.1")
    {
        using var client = new Client(from);
        (HttpStatusCode status, string body) = await client.PostAsync(server, "/Takeover/InsertData", Insert(name));
        // The body is the failure message, so a refused setup shows the server's reason.
        Assert.True(status == HttpStatusCode.OK, body);
        // Throws if the reply has no takeover object, so a registration that did not happen stops
        // the test here.
        return JsonDocument.Parse(body).RootElement.GetProperty("takeover").GetProperty("uid").GetString()!;
    }

    /// <summary>A reply without its moment of sending, which differs between a first answer and its replay.</summary>
    private static string Unstamped(string reply)
    {
        // Both replies go through the same parsing and writing, so the resulting strings can be
        // compared directly.
        var fields = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(reply)!;
        fields.Remove("serverDateTime");
        return JsonSerializer.Serialize(fields);
    }

    /// <summary>
    /// Eight characters, a letter and seven hex digits. They are random because tests share a
    /// database and must not meet each other's names.
    /// </summary>
    private static string NewName() => "g" + Guid.NewGuid().ToString("N")[..7];

    /// <summary>Form posts from one loopback address of the client's choosing, as from another machine.</summary>
    private sealed class Client : IDisposable
    {
        private readonly HttpClient http;

        public Client(string address)
        {
            IPAddress from = IPAddress.Parse(address);
            // Disposing the HttpClient also disposes this handler and its pooled connections.
            http = new HttpClient(new SocketsHttpHandler
            {
                ConnectCallback = async (context, cancel) =>
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    try
                    {
                        // Binding before connecting fixes the source address that the server sees;
                        // port 0 lets the system choose a free port. The machine must accept the
                        // chosen 127.0.0.x address as its own.
                        socket.Bind(new IPEndPoint(from, 0));
                        await socket.ConnectAsync(context.DnsEndPoint, cancel);
                        // From here the stream owns the socket and closes it; the catch covers
                        // only a bind or connect that fails earlier.
                        return new NetworkStream(socket, ownsSocket: true);
                    }
                    catch
                    {
                        socket.Dispose();
                        throw;
                    }
                },
            });
        }

        public Task<(HttpStatusCode Status, string Body)> PostAsync(EmbeddedServer server, string path, params (string Name, string Value)[] fields) =>
            PostAsync(server, path, null, fields);

        /// <summary>
        /// The shorter overloads pass null for what they leave out, and a null id or forwarded
        /// address means that its header is not sent.
        /// </summary>
        public Task<(HttpStatusCode Status, string Body)> PostAsync(EmbeddedServer server, string path, string? requestId, params (string Name, string Value)[] fields) =>
            PostAsync(server, path, requestId, null, fields);

        /// <summary>A post as the proxy on this machine sends it, naming the client it forwards (<paramref name="forwarded"/>).</summary>
        public async Task<(HttpStatusCode Status, string Body)> PostAsync(EmbeddedServer server, string path, string? requestId, string? forwarded,
            params (string Name, string Value)[] fields)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + path)
            {
                Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
            };
            if (requestId is not null)
            {
                request.Headers.Add(RequestId.Header, requestId);
            }
            if (forwarded is not null)
            {
                request.Headers.Add("X-Forwarded-For", forwarded);
            }
            using HttpResponseMessage response = await http.SendAsync(request);
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }

        public void Dispose() => http.Dispose();
    }

    /// <summary>
    /// A proxy that loses the first reply to posts to <paramref name="path"/>: the service gets the request and
    /// answers, and the game is told the gateway timed out.
    /// </summary>
    private sealed class LostReplies(NetHttpClient inner, string path) : IHttpClient
    {
        /// <summary>
        /// Counts only posts whose address ends with the watched path.
        /// </summary>
        public int Posts { get; private set; }

        public IHttpTransfer Get(string url) => inner.Get(url);

        /// <summary>
        /// The inner post is started before Lose decides, so the service receives the request even
        /// when its reply is dropped.
        /// </summary>
        public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form) => Lose(url, inner.Post(url, form));

        public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form, string requestId) =>
            Lose(url, inner.Post(url, form, requestId));

        private IHttpTransfer Lose(string url, IHttpTransfer sent)
        {
            // The count is raised only when the path matches, because the second half is skipped
            // otherwise. The first matching post makes it 1 and is lost; the second makes it 2 and
            // passes through.
            if (!url.EndsWith(path, StringComparison.Ordinal) || ++Posts > 1)
            {
                return sent;
            }
            // Waits for the service to finish first, so that the account exists before the game is
            // told of a failure and tries again. The wait ends after twenty seconds at the latest.
            SpinWait.SpinUntil(() => sent.IsDone, TimeSpan.FromSeconds(20));
            return HttpTransfer.Failed("HTTP/1.1 504 Gateway Timeout");
        }
    }
}

/// <summary>
/// The abstract base class is not run by itself; each derived class runs all its tests on one
/// database, with one fixture shared by the tests of that class.
/// </summary>
public sealed class AccountGuardTestsOnSqlite(SqliteService service) : AccountGuardTests(service), IClassFixture<SqliteService>;

public sealed class AccountGuardTestsOnPostgres(PostgresService service) : AccountGuardTests(service), IClassFixture<PostgresService>;
