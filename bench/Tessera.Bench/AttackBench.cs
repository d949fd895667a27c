using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tessera.Bench;

/// <summary>
/// One client attacking every writing route at once with the largest requests each takes, for a while: how
/// much the database grew. The budgets refill once an hour, so a client that has spent them all in the run
/// can add no more that hour: the growth of the run is the client's growth per hour (a run across the top of
/// an hour could see two hours' worth). A route whose budget the run did not reach is named on the error output.
/// </summary>
public static class AttackBench
{
    // The attacker as the proxy names it: one address, whatever it does.
    private const string Attacker = "203.0.113.66";

    // Random letters, so that no engine stores the document in less room than it takes.
    private static readonly string Document = JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["Gold"] = 1,
        ["note"] = string.Create(250_000, new Random(7), (text, random) =>
        {
            for (int i = 0; i < text.Length; i++)
            {
                text[i] = (char)('a' + random.Next(26));
            }
        }),
    });

    private static readonly string Long = string.Concat(Enumerable.Repeat("あ", 256));

    public static async Task<BenchResult> GrowthAsync(ServiceSet set, string label, TimeSpan duration)
    {
        LoadConnection[] connections = await ServerBench.OpenAsync(set.BaseUrls).ConfigureAwait(false);
        try
        {
            long before = await set.DatabaseBytesAsync().ConfigureAwait(false);
            var attacks = new Attack[]
            {
                new("/User/Register", _ => Form(("language", Long[..64]), ("appVer", Long[..64]), ("model", Long[..128]))),
                new("/User/Login", _ => Form(("generateId", Id()), ("appVer", Long[..64]), ("model", Long[..128]))),
                new("/Takeover/InsertData", _ => Form(("generateId", ""), ("name", Id()[..8]), ("password", Id()), ("data", Document))),
                new("/Takeover/UpdateData", uid => Form(("uid", uid), ("data", Document))),
                new("/Takeover/CheckName", _ => Form(("name", Id()[..8]))),
                new("/FeedBack/Send", _ => Form(("generate_id", Id()), ("type", "1"), ("comment", string.Concat(Enumerable.Repeat(Long, 16))[..4000]),
                    ("app_ver", Long[..64]))),
                new("/PlayStatus/Send2", _ => Numbers(["generate_id"], "stage_level", "mode", "user_level", "play_time", "result", "move_count",
                    "hint", "back", "pair", "challenge_count", "debug", "app_ver")),
                new("/PlayerData/SendAddSettingData", _ => Numbers(["generate_id", "appVer", "model", "name", "settingData"], "level", "g_level",
                    "f_level", "rate", "g_rate", "f_rate", "totle_time", "totle_play_count", "totle_login", "gold")),
                new("/PlayerData/LoginGetSend", _ => Numbers(["generate_id"], "get_num", "gold")),
                new("/DiamondGetHistory/InsertDiamondGet", _ => Numbers(["generate_id", "type_name", "sub_string", "app_ver"], "type_id", "get_num",
                    "rest_num", "sub_int", "debug")),
                new("/DiamondUseHistory/InsertDiamondUse", _ => Numbers(["generate_id", "type_name", "sub_string", "app_ver"], "type_id", "use_num",
                    "rest_num", "daily_num", "hint_retracting_id", "shoter_num", "sub_int", "debug")),
                new("/VideoHistory/InsertVideoHistory", _ => Numbers(["generate_id", "type_name", "sub_string", "app_ver"], "type_id", "get_type",
                    "get_num", "mode", "play_level", "play_count", "debug", "sub_int")),
                new("/LapHistory/InsertLapHst", _ => Numbers(["generate_id"], "mode", "lap", "totle_rate", "debug")),
                new("/NotificationHistory/Insert", _ => Numbers(["generate_id", "estimate_time"], "notification_id", "active_frag", "unsend_frag")),
                new("/UserDataDailyHistory/Insert", _ => Numbers(["generate_id"], "normal", "gravity", "frame", "daily", "active_count",
                    "active_time", "logon_count")),
                new("/Ranking2/InsertRanking2List", _ => Numbers(["generate_id", "country_code", "user_name"], "rate", "g_rate", "f_rate",
                    "day_rate", "day_g_rate", "day_f_rate")),
                new("/Ad/InsertAdvertisingId", _ => Form(("advertisingId", Id() + Id() + Id() + Id()))),
                // The longest fields that keep the request line within the server's 8 KiB.
                new("/collect", _ => "v=1&t=event&" + string.Join('&', ((string[])["cid", "tid", "av", "ul", "sr", "cd", "ec", "ea"])
                    .Select(f => f + "=" + new string('x', 256)))),
            };
            // A registration of the attacker's own, whose uid the document updates rewrite.
            string uid = await RegisterDocumentAsync(connections[0]).ConfigureAwait(false);

            long stop = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
            await Task.WhenAll(connections.Select((connection, c) => Task.Run(async () =>
            {
                for (int i = c; Stopwatch.GetTimestamp() < stop; i++)
                {
                    await attacks[i % attacks.Length].SendAsync(connection, uid).ConfigureAwait(false);
                }
            }))).ConfigureAwait(false);
            long after = await set.DatabaseBytesAsync().ConfigureAwait(false);

            foreach (Attack attack in attacks.Where(a => a.Refused == 0))
            {
                await Console.Error.WriteLineAsync($"attack bench ({label}): {attack.Path} was never refused in the run ({attack.Stored} stored)")
                    .ConfigureAwait(false);
            }
            return Measure.FromSamples($"server/{label}/attacker_db_growth_mb_per_hour", "MB", [(after - before) / 1e6]);
        }
        finally
        {
            ServerBench.Close(connections);
        }
    }

    private static async Task<string> RegisterDocumentAsync(LoadConnection connection)
    {
        (int status, ReadOnlyMemory<byte> body) = await connection.PostAsync("/Takeover/InsertData",
            Form(("generateId", ""), ("name", Id()[..8]), ("password", "secret12"), ("data", "{\"Gold\":1}")), client: Attacker).ConfigureAwait(false);
        using JsonDocument reply = JsonDocument.Parse(body);
        return status == 200 ? reply.RootElement.GetProperty("takeover").GetProperty("uid").GetString()!
            : throw new InvalidOperationException($"the attacker's registration failed with {status}");
    }

    /// <summary>A record of the longest texts and numbers in range, under an invented player id.</summary>
    private static string Numbers(string[] texts, params string[] numbers) =>
        Form([.. texts.Select(t => (t, t == "generate_id" ? Id() : Long[..64])), .. numbers.Select(n => (n, "1"))]);

    private static string Id() => Guid.NewGuid().ToString("N");

    private static string Form(params (string Name, string Value)[] fields) => ServerBench.Form(fields);

    private sealed class Attack(string path, Func<string, string> form)
    {
        private int refused, stored;

        public string Path => path;

        public int Refused => refused;

        public int Stored => stored;

        public async Task SendAsync(LoadConnection connection, string uid)
        {
            (int status, _) = path == "/collect"
                ? await GetAsync(connection, path + "?" + form(uid)).ConfigureAwait(false)
                : await connection.PostAsync(path, form(uid), client: Attacker).ConfigureAwait(false);
            Interlocked.Increment(ref status == 429 ? ref refused : ref stored);
        }

        private static async Task<(int, ReadOnlyMemory<byte>)> GetAsync(LoadConnection connection, string target)
        {
            (int status, ReadOnlyMemory<byte> body, bool closed) = await connection.SendAsync(Encoding.ASCII.GetBytes(
                $"GET {target} HTTP/1.1\r\nHost: bench\r\nX-Forwarded-For: {Attacker}\r\n\r\n")).ConfigureAwait(false);
            return closed ? throw new InvalidOperationException($"the service closed the connection after {status}") : (status, body);
        }
    }
}

/// <summary>
/// Random requests to every route: fields of the names the service reads, holding random bytes (NUL, bytes
/// that are not UTF-8, long runs), in every body form (URL-encoded in several charsets, multipart, JSON, none)
/// or the query, from many forwarded clients so the budgets do not stop them early. Counts the replies of
/// 500 and above, and requests left without a reply; both should be none.
/// </summary>
public static class FuzzBench
{
    private static readonly string[] Routes =
    [
        "/User/Register", "/User/Login", "/Takeover/LoadFromUid", "/Takeover/InsertData", "/Takeover/LoadFromNameAndPassword",
        "/Takeover/CheckName", "/Takeover/CheckPassword", "/Takeover/UpdateData", "/Takeover/UpdateName", "/Takeover/UpdatePassword",
        "/Ranking2/GetRanking2List", "/Ranking2/InsertRanking2List", "/Ranking2/UpDateRanking2NameList", "/BoardData/GetBoardDataList",
        "/Tessera/BoardData/Send", "/ChallengeTurn/GetChallengeTurnList", "/DailyChallengeData/GetDailyChallengeDataList",
        "/DailyChallengeData/GetDailyChallengeDataListSelectDate", "/DailyWinRate/GetDailyWinRateList",
        "/DailyWinRate/GetDailyWinRateListSelectDate", "/DifficultPlayData/GetDifficultPlayDataList", "/PlayStatus/Send2",
        "/PlayerData/SendAddSettingData", "/PlayerData/LoginGetSend", "/DiamondGetHistory/InsertDiamondGet",
        "/DiamondUseHistory/InsertDiamondUse", "/VideoHistory/InsertVideoHistory", "/LapHistory/InsertLapHst", "/NotificationHistory/Insert",
        "/UserDataDailyHistory/Insert", "/FeedBack/Send", "/General/GetGeneralList", "/Incentive/GetIncentiveList",
        "/Present/LoadPresentList", "/Present/LoadPresentHistoryList", "/Present/GetPresent", "/Ad/GetAdList", "/Ad/InsertAdvertisingId",
        "/collect", "/User/Nothing",
    ];

    private static readonly string[] Fields =
    [
        "generate_id", "generateId", "uid", "name", "password", "newName", "newPassword", "data", "preview", "appVer", "app_ver", "model",
        "language", "settingData", "type_name", "sub_string", "estimate_time", "comment", "country_code", "user_name", "advertisingId",
        "boarddata", "answerstring", "insert_date", "v", "t", "cid", "cd", "ec", "ea", "type", "mode", "id", "presentId", "rate",
        "level", "gold", "debug", "result", "play_time", "shoter_num", "lap", "get_num", "notification_id", "answerrate",
    ];

    private static readonly string[] Types =
    [
        "application/x-www-form-urlencoded", "application/x-www-form-urlencoded; charset=utf-8", "application/x-www-form-urlencoded; charset=iso-8859-1",
        "application/x-www-form-urlencoded; charset=utf-16", "application/x-www-form-urlencoded; charset=shift_jis",
        "application/x-www-form-urlencoded; charset=utf-7", "application/x-www-form-urlencoded; charset=nonsense",
        "multipart/form-data; boundary=fuzz", "application/json", "text/plain", "",
    ];

    private static readonly string[] Values = ["1", "0", "-1", "3", "2147483648", "", "abcd", "secret1", "{\"Gold\":1}", "[1]", "2024/05/01 10:00:00", "1,2,3"];

    public static async Task<BenchResult> CountAsync(ServiceSet set, string label, int requests)
    {
        var random = new Random(20270102);
        byte[][] made = [.. Enumerable.Range(0, requests).Select(i => Make(random, i))];
        int next = -1, failures = 0, unanswered = 0;
        await Task.WhenAll(Enumerable.Range(0, 16).Select(c => Task.Run(async () =>
        {
            LoadConnection connection = await LoadConnection.OpenAsync(set.BaseUrls[c % set.BaseUrls.Length]).ConfigureAwait(false);
            try
            {
                for (int i = Interlocked.Increment(ref next); i < requests; i = Interlocked.Increment(ref next))
                {
                    bool closed;
                    try
                    {
                        (int status, _, closed) = await connection.SendAsync(made[i]).ConfigureAwait(false);
                        if (status >= 500)
                        {
                            Interlocked.Increment(ref failures);
                        }
                    }
                    catch (Exception e) when (e is InvalidOperationException or IOException or System.Net.Sockets.SocketException)
                    {
                        Interlocked.Increment(ref unanswered);
                        closed = true;
                    }
                    if (closed)
                    {
                        connection.Dispose();
                        connection = await LoadConnection.OpenAsync(set.BaseUrls[c % set.BaseUrls.Length]).ConfigureAwait(false);
                    }
                }
            }
            finally
            {
                connection.Dispose();
            }
        }))).ConfigureAwait(false);
        if (unanswered > 0)
        {
            await Console.Error.WriteLineAsync($"fuzz bench ({label}): {unanswered} requests got no reply").ConfigureAwait(false);
        }
        return Measure.FromSamples($"server/{label}/fuzz_5xx", "count", [failures + unanswered]);
    }

    /// <summary>Request <paramref name="i"/>: a whole HTTP/1.1 request, framed right (the length is the body's), whatever it holds.</summary>
    private static byte[] Make(Random random, int i)
    {
        string route = Routes[random.Next(Routes.Length)];
        string type = Types[random.Next(Types.Length)];
        var fields = new List<(string, byte[])>();
        for (int f = random.Next(0, 14); f > 0; f--)
        {
            fields.Add((random.Next(20) == 0 ? Encoding.UTF8.GetString(Bytes(random)) : Fields[random.Next(Fields.Length)], Value(random)));
        }
        bool query = random.Next(4) == 0;
        byte[] body = query ? [] : type.StartsWith("multipart", StringComparison.Ordinal) ? Multipart(random, fields) : UrlEncoded(random, fields);
        string target = route + (query ? "?" + Encoding.ASCII.GetString(UrlEncoded(random, fields, escapeAll: true)) : "");
        // A client per request, now and then a bad forwarded address or a header of odd bytes.
        string client = random.Next(10) switch
        {
            0 => "not-an-address",
            1 => "::ffff:10.1.2.3, 10.0.0.1",
            _ => string.Create(CultureInfo.InvariantCulture, $"10.{i / 65536 % 256}.{i / 256 % 256}.{i % 256}"),
        };
        byte[] head = Encoding.ASCII.GetBytes($"{(random.Next(3) == 0 ? "GET" : "POST")} {target} HTTP/1.1\r\nHost: fuzz\r\nX-Forwarded-For: {client}\r\n"
            + (type.Length > 0 ? $"Content-Type: {type}\r\n" : "") + $"Content-Length: {body.Length}\r\n");
        byte[] odd = random.Next(30) == 0 ? [.. "X-Odd: "u8, .. Bytes(random).Where(b => b is not ((byte)'\r' or (byte)'\n')), .. "\r\n"u8] : [];
        return [.. head, .. odd, .. "\r\n"u8, .. body];
    }

    private static byte[] Value(Random random) => random.Next(3) switch
    {
        0 => Encoding.UTF8.GetBytes(Values[random.Next(Values.Length)]),
        1 => [.. Encoding.UTF8.GetBytes(Values[random.Next(Values.Length)]), .. Bytes(random)],
        _ => Bytes(random),
    };

    /// <summary>A few random bytes, with NUL and the bytes UTF-8 never has more often than chance.</summary>
    private static byte[] Bytes(Random random) =>
        [.. Enumerable.Range(0, random.Next(1, random.Next(10) == 0 ? 600 : 12)).Select(_ => random.Next(6) switch
        {
            0 => (byte)0x00,
            1 => (byte)(0xC0 + random.Next(2)),
            2 => (byte)(0xF5 + random.Next(11)),
            3 => (byte)(0x80 + random.Next(64)),
            _ => (byte)random.Next(256),
        })];

    private static byte[] UrlEncoded(Random random, List<(string Name, byte[] Value)> fields, bool escapeAll = false) =>
        [.. fields.SelectMany((f, n) => (byte[])[.. n == 0 ? ""u8 : "&"u8, .. Encoding.UTF8.GetBytes(Uri.EscapeDataString(f.Name)), .. "="u8,
            .. escapeAll || random.Next(2) == 0 ? Encoding.ASCII.GetBytes(string.Concat(f.Value.Select(b => $"%{b:X2}"))) : f.Value])];

    private static byte[] Multipart(Random random, List<(string Name, byte[] Value)> fields)
    {
        var body = new List<byte>();
        foreach ((string name, byte[] value) in fields)
        {
            string charset = random.Next(3) == 0 ? "Content-Type: text/plain; charset=" + (random.Next(2) == 0 ? "iso-8859-1" : "utf-16") + "\r\n" : "";
            body.AddRange(Encoding.UTF8.GetBytes($"--fuzz\r\nContent-Disposition: form-data; name=\"{name.Replace("\"", "", StringComparison.Ordinal)}\"\r\n{charset}\r\n"));
            body.AddRange(value);
            body.AddRange("\r\n"u8.ToArray());
        }
        // Now and then the closing boundary is left out.
        if (random.Next(8) != 0)
        {
            body.AddRange("--fuzz--\r\n"u8.ToArray());
        }
        return [.. body];
    }
}
