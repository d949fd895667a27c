/*
 * Sends the running service each combination of route, request form and bad byte sequence, and
 * expects JSON with a status below 500. Requests multiplies the three tables into theory rows, and
 * Build turns a row into one request that carries all the known fields at once, so the same
 * request suits any route. A separate test compares Routes with the endpoints the service really
 * maps, which keeps the table complete. Bad bytes in headers are tested over a raw socket.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Tessera.Server;

/// <summary>
/// Bytes no game sends (NUL, and sequences that are not UTF-8) in every field of every route, in every form a
/// body or query can take, get the same answer on both engines: a JSON reply, refused with 400 or stored,
/// never a 5xx.
/// </summary>
public abstract class BadBytesTests(ServiceFixture service)
{
    /// <summary>Every route of the game's the service maps; a new one must join the table.</summary>
    public static readonly string[] Routes =
    [
        "/User/Register", "/User/Login",
        "/Takeover/LoadFromUid", "/Takeover/InsertData", "/Takeover/LoadFromNameAndPassword", "/Takeover/CheckName",
        "/Takeover/CheckPassword", "/Takeover/UpdateData", "/Takeover/UpdateName", "/Takeover/UpdatePassword",
        "/Ranking2/GetRanking2List", "/Ranking2/InsertRanking2List", "/Ranking2/UpDateRanking2NameList",
        "/BoardData/GetBoardDataList", "/Tessera/BoardData/Send", "/TesseraIOS/BoardData/Send",
        "/ChallengeTurn/GetChallengeTurnList",
        "/DailyChallengeData/GetDailyChallengeDataList", "/DailyChallengeData/GetDailyChallengeDataListSelectDate",
        "/DailyWinRate/GetDailyWinRateList", "/DailyWinRate/GetDailyWinRateListSelectDate",
        "/DifficultPlayData/GetDifficultPlayDataList", "/PlayStatus/Send2",
        "/PlayerData/SendAddSettingData", "/PlayerData/LoginGetSend",
        "/DiamondGetHistory/InsertDiamondGet", "/DiamondUseHistory/InsertDiamondUse", "/VideoHistory/InsertVideoHistory",
        "/LapHistory/InsertLapHst", "/NotificationHistory/Insert", "/UserDataDailyHistory/Insert",
        "/FeedBack/Send", "/General/GetGeneralList", "/Incentive/GetIncentiveList",
        "/Present/LoadPresentList", "/Present/LoadPresentHistoryList", "/Present/GetPresent",
        "/Ad/GetAdList", "/Ad/InsertAdvertisingId", "/collect",
    ];

    /// <summary>
    /// Each of these is sent as "1". A numeric field a route needs but that is not listed here
    /// would be absent, and the route might then stop before it reads its texts.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "v", "type", "mode", "id", "presentId", "answerrate", "rate", "g_rate", "f_rate", "day_rate", "day_g_rate", "day_f_rate",
        "level", "g_level", "f_level", "totle_time", "totle_play_count", "totle_login", "gold", "type_id", "get_num", "rest_num",
        "use_num", "daily_num", "hint_retracting_id", "shoter_num", "sub_int", "debug", "get_type", "play_level", "play_count",
        "lap", "totle_rate", "notification_id", "active_frag", "unsend_frag", "normal", "gravity", "frame", "daily", "active_count",
        "active_time", "logon_count", "stage_level", "user_level", "play_time", "result", "move_count", "hint", "back", "pair",
        "challenge_count",
    ];

    // Each text a route reads, with room around the bad bytes for the shapes that are checked (names of 4 to 8).
    private static readonly string[] Texts =
    [
        "generate_id", "generateId", "uid", "name", "password", "newName", "newPassword", "appVer", "app_ver", "model", "language",
        "settingData", "type_name", "sub_string", "estimate_time", "comment", "country_code", "user_name", "advertisingId",
        "boarddata", "answerstring", "insert_date", "cid", "tid", "av", "ul", "sr", "cd", "ec", "ea",
    ];

    /// <summary>
    /// Build matches these names. One it does not know falls to its default branch and is sent as a
    /// plain url form, so a misspelt name would pass unnoticed.
    /// </summary>
    public static readonly string[] Forms = ["url", "url-escaped", "url-latin1", "url-utf16", "multipart", "multipart-latin1", "query"];

    /// <summary>
    /// Rows refer to these by index. The NUL is valid UTF-8 yet still a problem, as PostgreSQL text
    /// cannot hold it; the other three do not decode as UTF-8 at all.
    /// </summary>
    private static readonly byte[][] BadBytes = [[0x00], [0xFF, 0xFE], [0xC0, 0x80], [0xED, 0xA0, 0x80]];

    /// <summary>
    /// Gives 7 forms times 4 byte sequences, so each route added to the table brings 28 more
    /// requests.
    /// </summary>
    public static TheoryData<string, string, int> Requests()
    {
        var data = new TheoryData<string, string, int>();
        foreach (string route in Routes)
        {
            foreach (string form in Forms)
            {
                for (int bad = 0; bad < BadBytes.Length; bad++)
                {
                    data.Add(route, form, bad);
                }
            }
        }
        return data;
    }

    [Fact]
    public void TheTableNamesEveryRouteThatTakesFields()
    {
        // The game's routes, each of which carries its budget kind; probes without fields (a health check) need not be here.
        string[] mapped = [.. service.Server.Services.GetRequiredService<EndpointDataSource>().Endpoints
            .OfType<RouteEndpoint>().Where(e => e.Metadata.GetMetadata<RouteBudget>() is not null).Select(e => e.RoutePattern.RawText!)];

        // Both sides are sorted, so the table's order is free, but a route that is missing, extra,
        // listed twice or spelt in another case fails.
        Assert.Equal(mapped.Order(StringComparer.Ordinal), Routes.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task BadBytesInAnyFieldGetAJsonAnswerAndNeverA5xx(string route, string form, int bad)
    {
        byte[] bytes = BadBytes[bad];
        (HttpMethod method, string query, HttpContent? content) = Build(form, bytes);
        using var request = new HttpRequestMessage(method, service.Server.BaseUrl + route + query) { Content = content };
        using var http = new HttpClient();
        using HttpResponseMessage response = await http.SendAsync(request);
        // Read before the assertions so that the body can appear in their failure messages.
        string text = await response.Content.ReadAsStringAsync();

        Assert.True((int)response.StatusCode < 500, $"{route} {form}: {(int)response.StatusCode} {text}");
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // Parse throws when the body is not JSON, so the content type alone is not enough to pass.
        using var reply = JsonDocument.Parse(text);
        // Replies carry an "eof" property, except that the ad list may come without one.
        Assert.True(reply.RootElement.TryGetProperty("eof", out _) || route == "/Ad/GetAdList", text);
    }

    [Theory]
    [InlineData("X-Forwarded-For", new byte[] { 0x00 })]
    [InlineData("X-Forwarded-For", new byte[] { 0xFF, 0xFE })]
    [InlineData("User-Agent", new byte[] { 0x00 })]
    [InlineData("User-Agent", new byte[] { 0xC3, 0x28 })]
    public async Task BadBytesInAHeaderAreRefusedAndNeverA5xx(string header, byte[] bad)
    {
        var uri = new Uri(service.Server.BaseUrl);
        // HttpClient refuses to send such header values, so the request is written byte by byte to
        // a socket.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        await using NetworkStream stream = tcp.GetStream();
        // An ordinary feedback body, so that the header is the only thing wrong with the request.
        byte[] body = "generate_id=&type=0&app_ver=1&comment=x"u8.ToArray();
        byte[] head = Encoding.ASCII.GetBytes($"POST /FeedBack/Send HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n"
            + $"Content-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\n{header}: 1.2.3.4");
        byte[] request = [.. head, .. bad, .. "\r\n\r\n"u8, .. body];
        await stream.WriteAsync(request);
        // Latin-1 maps each byte to one character, so reading the reply cannot fail on its bytes.
        using var reader = new StreamReader(stream, Encoding.Latin1);
        // A connection closed without a reply gives "", which fails the check below instead of
        // throwing.
        string status = await reader.ReadLineAsync() ?? "";

        // The HTTP server refuses a header it cannot read before the service sees the request.
        Assert.StartsWith("HTTP/1.1 4", status, StringComparison.Ordinal);
    }

    /// <summary>A request whose every text holds <paramref name="bad"/>, written the way <paramref name="form"/> says.</summary>
    private static (HttpMethod Method, string Query, HttpContent? Content) Build(string form, byte[] bad)
    {
        // Numbers are plausible, so the texts travel as far into the service as they can.
        List<(string Name, byte[] Value)> fields = [.. Numbers.Select(n => (n, "1"u8.ToArray())),
            .. Texts.Select(t => (t, (byte[])[.. "ab"u8, .. bad, .. "cd"u8])),
            ("t", "event"u8.ToArray()), ("data", [.. "{\"Gold\":1,\"note\":\"a"u8, .. bad, .. "\"}"u8])];
        switch (form)
        {
            case "query":
                // A query cannot carry raw bytes, so the values are percent-escaped: ab, NUL, cd
                // becomes ab%00cd.
                return (HttpMethod.Get, "?" + string.Join('&', fields.Select(f => f.Name + "=" + Escaped(f.Value))), null);
            case "multipart" or "multipart-latin1":
                var parts = new MultipartFormDataContent("----tessera-bad-bytes");
                foreach ((string name, byte[] value) in fields)
                {
                    // The value goes out as raw bytes without any escaping; the two multipart
                    // forms differ only in the charset label added below.
                    var part = new ByteArrayContent(value);
                    if (form == "multipart-latin1")
                    {
                        part.Headers.TryAddWithoutValidation("Content-Type", "text/plain; charset=iso-8859-1");
                    }
                    // Added with a name but no file name, so the part is read as a form field and
                    // not as an upload.
                    parts.Add(part, name);
                }
                return (HttpMethod.Post, "", parts);
            case "url-utf16":
                // The text decoded as UTF-8 where it can be, sent as UTF-16: a NUL becomes two zero bytes.
                string body = string.Join('&', fields.Select(f => f.Name + "=" + Encoding.UTF8.GetString(f.Value)));
                // UTF-8 decoding replaces invalid sequences with U+FFFD instead of throwing, so in
                // this form only the NUL row still carries its original bad character. The bytes
                // are little-endian without a byte order mark, which leaves the charset label as
                // the only hint to the encoding.
                return (HttpMethod.Post, "", Typed(Encoding.Unicode.GetBytes(body), "application/x-www-form-urlencoded; charset=utf-16"));
            default:
                // The first field gets no leading "&". Except for url-escaped, values are copied
                // unescaped, so the fixed text around the bad bytes must not contain "&", "=", "+"
                // or "%".
                byte[] raw = [.. fields.SelectMany((f, i) => (byte[])[.. (i == 0 ? ""u8 : "&"u8), .. Encoding.ASCII.GetBytes(f.Name + "="),
                    .. form == "url-escaped" ? Encoding.ASCII.GetBytes(Escaped(f.Value)) : f.Value])];
                // url and url-latin1 send identical bytes and differ only in the label. Read as
                // Latin-1, bytes such as FF FE are ordinary characters, so they can get past
                // decoding and reach the route's own checks.
                return (HttpMethod.Post, "", Typed(raw, form == "url-latin1"
                    ? "application/x-www-form-urlencoded; charset=iso-8859-1" : "application/x-www-form-urlencoded"));
        }
    }

    /// <summary>
    /// Keeps bytes from "0" to "z" apart from the form's own separators and writes the rest as two
    /// hex digits, so a quote becomes %22 and a NUL %00.
    /// </summary>
    private static string Escaped(byte[] value) => string.Concat(value.Select(b => b is >= 0x30 and <= 0x7A and not ((byte)'&' or (byte)'=' or (byte)'+' or (byte)'%')
        ? ((char)b).ToString() : $"%{b:X2}"));

    /// <summary>
    /// The header is added without validation, so the content type is sent exactly as given,
    /// charset included.
    /// </summary>
    private static ByteArrayContent Typed(byte[] body, string type)
    {
        var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", type);
        return content;
    }
}

public sealed class BadBytesTestsOnSqlite(SqliteService service) : BadBytesTests(service), IClassFixture<SqliteService>;

/// <summary>
/// The engines treat odd text differently, a NUL above all, so passing on SQLite says little about
/// PostgreSQL and both classes are needed.
/// </summary>
public sealed class BadBytesTestsOnPostgres(PostgresService service) : BadBytesTests(service), IClassFixture<PostgresService>;
