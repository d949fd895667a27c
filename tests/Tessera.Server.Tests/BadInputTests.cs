/*
 * Sends malformed, oversized or out-of-range HTTP requests to a running service and checks that
 * each refusal has the expected status and the same small JSON shape. The theory data methods
 * supply the cases, each test builds its request by hand with HttpClient, and AssertRefusal judges
 * the reply. One test goes through the game's own client instead, to see how a refusal looks from
 * that side. The abstract class holds the tests, and the two sealed classes at the end run them
 * against SQLite and PostgreSQL, each with one service fixture shared by its tests.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Kesto.Json;

/// <summary>Whatever a request holds, the reply is JSON with `eof` false and a reason, never a page or a trace.</summary>
public abstract class BadInputTests(ServiceFixture service)
{
    /// <summary>
    /// Each row holds a label for failure messages, the route, the raw form text, the expected
    /// status and a fragment that the reply's error must contain. The forms are sent as written, so
    /// a row has to do its own URL encoding. The two rows about an unknown user expect 200: there
    /// the refusal is told only by the JSON body. The oversized row is 2,097,152 characters plus
    /// the eight of "comment=".
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode, string> Requests() => new()
    {
        { "missing field", "/User/Login", "appVer=1&model=m", HttpStatusCode.BadRequest, "missing field generateId" },
        { "wrong type", "/Ranking2/GetRanking2List", "type=all&mode=0", HttpStatusCode.BadRequest, "field type is not a whole number" },
        { "out of range", "/Ranking2/GetRanking2List", "type=0&mode=7", HttpStatusCode.BadRequest, "field mode is outside 0..2" },
        { "repeated field", "/BoardData/GetBoardDataList", "id=1&id=2", HttpStatusCode.BadRequest, "field id is given more than once" },
        { "too long", "/FeedBack/Send", "generate_id=&type=0&app_ver=1&comment=" + new string('x', 5000), HttpStatusCode.BadRequest, "longer than 4000" },
        { "not a date", "/DailyWinRate/GetDailyWinRateListSelectDate", "insert_date=tomorrow", HttpStatusCode.BadRequest, "not a date-time" },
        { "unknown user", "/User/Login", "generateId=ffffffffffffffffffffffffffffffff&appVer=1&model=m", HttpStatusCode.OK, "unknown user" },
        { "unknown present", "/Present/GetPresent", "generateId=nobody&presentId=5", HttpStatusCode.OK, "unknown user" },
        { "unknown path", "/User/Delete", "", HttpStatusCode.NotFound, "unknown request" },
        { "short password", "/Takeover/InsertData", "generateId=&name=abcde&password=abcdefg&data={}", HttpStatusCode.BadRequest, "at least 8" },
        { "not a document", "/Takeover/InsertData", "generateId=&name=abcde&password=abcdefgh&data=[1]", HttpStatusCode.BadRequest, "not a JSON object" },
        { "wrong member type", "/Takeover/InsertData", "generateId=&name=abcde&password=abcdefgh&data={\"Gold\":\"x\"}", HttpStatusCode.BadRequest, "not a player data document" },
        { "thousand fields", "/FeedBack/Send", string.Join("&", Enumerable.Range(0, 1000).Select(i => $"f{i}=1")), HttpStatusCode.BadRequest, "value count limit" },
        { "oversized body", "/FeedBack/Send", "comment=" + new string('x', 2 * 1024 * 1024), HttpStatusCode.RequestEntityTooLarge, "too large" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task BadRequestsGetAJsonRefusal(string what, string path, string form, HttpStatusCode status, string reason)
    {
        // An oversized body is refused before it is read; a client that sent it all at once could meet the closed
        // connection before the reply, so the request waits for the service's go-ahead as large uploads should.
        using var http = new HttpClient();
        http.DefaultRequestHeaders.ExpectContinue = true;
        // StringContent also writes charset=utf-8 into the Content-Type, so these rows test the
        // fields and not the encoding.
        using var content = new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded");
        using HttpResponseMessage response = await http.PostAsync(service.Server.BaseUrl + path, content);

        await AssertRefusal(response, status, reason, what);
    }

    /// <summary>
    /// Builds seven rows for each route: three charset names, each tried once on the whole form and
    /// once on a single multipart part, and one body that is cut off. Five routes make 35 rows. The
    /// same charset is listed in two letter cases and under an alias, so a check that compares only
    /// one spelling fails here.
    /// </summary>
    public static TheoryData<string, string> UnreadableForms()
    {
        string[] routes = ["/User/Login", "/FeedBack/Send", "/Takeover/InsertData", "/Ranking2/InsertRanking2List", "/PlayStatus/Send2"];
        string[] charsets = ["utf-7", "UTF-7", "csUnicode11UTF7"];
        var data = new TheoryData<string, string>();
        foreach (string route in routes)
        {
            foreach (string charset in charsets)
            {
                data.Add(route, "form:" + charset);
                data.Add(route, "part:" + charset);
            }
            // This kind has no colon and no charset; the test that reads it must not look for a
            // second piece.
            data.Add(route, "unterminated");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(UnreadableForms))]
    public async Task AFormInAnUnknownCharsetOrACutMultipartBodyGetsAJson400(string path, string body)
    {
        const string Boundary = "----tessera";
        // "form:utf-7" splits into the kind and the charset. "unterminated" yields one element and
        // falls to the default arm of the switch, the only arm that doesn't read how[1]. That
        // arm's body ends inside its second part, without the closing boundary line.
        string[] how = body.Split(':');
        (string type, string text) = how[0] switch
        {
            "form" => ($"application/x-www-form-urlencoded; charset={how[1]}", "generateId=x&appVer=1&model=m"),
            "part" => ($"multipart/form-data; boundary={Boundary}",
                $"--{Boundary}\r\nContent-Disposition: form-data; name=\"generateId\"\r\nContent-Type: text/plain; charset={how[1]}\r\n\r\n+AGEAYgBj-\r\n--{Boundary}--\r\n"),
            _ => ($"multipart/form-data; boundary={Boundary}",
                $"--{Boundary}\r\nContent-Disposition: form-data; name=\"generateId\"\r\n\r\nabc\r\n--{Boundary}\r\nContent-Disposition: form-data; name=\"model\"\r\n\r\nm"),
        };
        using var http = new HttpClient();
        // The bytes are built here and not by StringContent, so that the charset named in the
        // header has no influence on how the text is encoded. In the "part" case the value is
        // UTF-7 text, which is itself plain ASCII.
        using var content = new ByteArrayContent(Encoding.ASCII.GetBytes(text));
        // ByteArrayContent sets no Content-Type of its own, and adding this one without validation
        // sends the header exactly as composed above.
        content.Headers.TryAddWithoutValidation("Content-Type", type);
        using HttpResponseMessage response = await http.PostAsync(service.Server.BaseUrl + path, content);

        await AssertRefusal(response, HttpStatusCode.BadRequest, "", body);
    }

    /// <summary>
    /// Each row names a route, one of its number fields and a value outside that field's range. The
    /// field must be among those the test fills with "1", because the row's value replaces that
    /// entry.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRangeNumbers() => new()
    {
        { "/PlayerData/SendAddSettingData", "gold", "-2147483648" },
        { "/PlayerData/SendAddSettingData", "totle_login", "-1" },
        { "/DiamondGetHistory/InsertDiamondGet", "get_num", "-5" },
        { "/DiamondGetHistory/InsertDiamondGet", "debug", "2" },
        { "/VideoHistory/InsertVideoHistory", "mode", "-2" },
        { "/LapHistory/InsertLapHst", "mode", "4" },
        { "/NotificationHistory/Insert", "active_frag", "7" },
        { "/UserDataDailyHistory/Insert", "active_time", "-600" },
        { "/PlayStatus/Send2", "play_time", "-1" },
        { "/PlayStatus/Send2", "result", "9" },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeNumbers))]
    public async Task TelemetryWithANumberNoGameSendsIsRefusedAndNotStored(string path, string field, string value)
    {
        // Every field a record of these routes may carry, with plausible values; then the one out of range.
        var fields = new Dictionary<string, string>
        {
            ["generate_id"] = "telemetry-" + Guid.NewGuid().ToString("N"),
            ["appVer"] = "1",
            ["app_ver"] = "1",
            ["model"] = "m",
            ["settingData"] = "1",
            ["name"] = "n",
            ["type_name"] = "t",
            ["sub_string"] = "",
            ["estimate_time"] = "2024/05/01 10:00:00",
        };
        // Every number starts as "1", so one dictionary serves all the routes and the replaced
        // field is the only one meant to be refused. A route that gains a required number needs
        // its name added here, or its rows fail with a different reason.
        foreach (string number in (string[])["level", "g_level", "f_level", "rate", "g_rate", "f_rate", "totle_time", "totle_play_count",
            "totle_login", "gold", "type_id", "get_num", "rest_num", "sub_int", "debug", "get_type", "mode", "play_level", "play_count",
            "lap", "totle_rate", "notification_id", "active_frag", "unsend_frag", "normal", "gravity", "frame", "daily", "active_count",
            "active_time", "logon_count", "stage_level", "user_level", "play_time", "result", "move_count", "hint", "back", "pair",
            "challenge_count"])
        {
            fields[number] = "1";
        }
        // The indexer overwrites the "1" set above; Add would throw on the existing key.
        fields[field] = value;
        using var http = new HttpClient();
        using var content = new FormUrlEncodedContent(fields);
        using HttpResponseMessage response = await http.PostAsync(service.Server.BaseUrl + path, content);

        // The reason must name the replaced field, which shows that the request failed for that
        // number and not for a missing or misspelled field.
        await AssertRefusal(response, HttpStatusCode.BadRequest, $"field {field} is outside", path);
        // All seven tables are searched, whichever route was called. The generate_id holds a new
        // GUID on each run, so rows left by other tests in the shared database cannot disturb the
        // zero.
        foreach (string table in (string[])["player_settings", "diamond_gets", "video_histories", "lap_histories", "notification_histories",
            "user_data_daily_histories", "play_statuses"])
        {
            Assert.Equal(0, service.Count(table, "generate_id = @id", new { id = fields["generate_id"] }));
        }
    }

    /// <summary>
    /// The first row has an accepted content type but the wrong method, the second the right method
    /// but a JSON content type. Both send the same JSON text, so the method and the type alone
    /// decide the reason.
    /// </summary>
    [Theory]
    [InlineData("PUT", "application/x-www-form-urlencoded", HttpStatusCode.MethodNotAllowed, "method not allowed")]
    [InlineData("POST", "application/json", HttpStatusCode.BadRequest, "not a URL-encoded form")]
    public async Task OtherMethodsAndBodiesGetAJsonRefusal(string method, string type, HttpStatusCode status, string reason)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(new HttpMethod(method), service.Server.BaseUrl + "/FeedBack/Send")
        {
            Content = new StringContent("{\"comment\":1}", Encoding.UTF8, type),
        };
        using HttpResponseMessage response = await http.SendAsync(request);

        await AssertRefusal(response, status, reason, method);
    }

    [Fact]
    public void ThroughTheGameClientARefusedRequestCallsFailure()
    {
        GameClient game = service.Client();
        // JsonController takes its fields as one flat list of alternating names and values: "f0",
        // 0, "f1", 1 and so on, 2000 entries for 1000 fields. That is the same count that the
        // "thousand fields" row sends by hand.
        object?[] fields = Enumerable.Range(0, 1000).SelectMany(i => new object?[] { "f" + i, i }).ToArray();
        (JsonController<JsonBase> request, JsonBase? reply) = GameClient.Run<JsonBase>((ok, fail) =>
            new JsonController<JsonBase>(service.Server.BaseUrl + "/FeedBack/Send", ok, fail, fields).Start());

        Assert.Equal(JsonConnectionStatus.WWWError, request.CurrentStatus);
        // The misspelling is part of the text the client logs, so it must stay as it is here for
        // as long as the client writes it.
        Assert.Contains("\nerorr : HTTP/1.1 400 Bad Request", request.Log);
        Assert.Null(reply);
    }

    /// <summary>
    /// The checks run from coarse to fine: status, media type, the game's own parser, the reason,
    /// and last the exact member list. The argument named what only labels a status failure.
    /// </summary>
    private static async Task AssertRefusal(HttpResponseMessage response, HttpStatusCode status, string reason, string what)
    {
        string text = await response.Content.ReadAsStringAsync();
        // The status is compared inside Assert.True so that the message can carry the case and the
        // whole reply; Assert.Equal would show only two codes.
        Assert.True(status == response.StatusCode, $"{what}: {(int)response.StatusCode} {text}");
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.True(GameJson.TryFromJson(text, out JsonBase? reply, out _), text);
        Assert.False(reply!.eof);
        Assert.Contains(reason, reply.error, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", text, StringComparison.Ordinal);
        using var document = JsonDocument.Parse(text);
        // The sequences are compared in order, so a member added, dropped or moved in the
        // service's refusal fails every test that ends here.
        Assert.Equal(["eof", "error", "serverDateTime"], document.RootElement.EnumerateObject().Select(p => p.Name));
    }
}

/// <summary>
/// xUnit creates one SqliteService for this class and passes it to each test's constructor, so the
/// tests share a database and must not rely on its being empty.
/// </summary>
public sealed class BadInputTestsOnSqlite(SqliteService service) : BadInputTests(service), IClassFixture<SqliteService>;

public sealed class BadInputTestsOnPostgres(PostgresService service) : BadInputTests(service), IClassFixture<PostgresService>;
