/*
 * Follows single requests from creation to their end without a network or real waiting. Start
 * hands a transfer to the scripted HTTP client, the test completes it with Finish, and
 * JsonThread.PollAll plays the part of a frame, settling the status, writing the log and running
 * the callback. Nothing completes between polls, so each test chooses the exact order of reply,
 * clock and frame. The constructor sets up the client with the scripted HTTP and the fake clock
 * before any request is made.
 */
using Kesto.Json;
using Microsoft.Extensions.Time.Testing;

/// <summary>The request client against a scripted HTTP client: how a request ends, what it posts and logs.</summary>
public sealed class RequestClientTests
{
    private const string Url = "http://service.test/Group/Method";

    private readonly ScriptedHttp http = new();
    /// <summary>
    /// Time stands still until a test advances it, so limits are tested to the tenth of a second
    /// without waiting.
    /// </summary>
    private readonly FakeTimeProvider time = new();
    private readonly GameClient game;

    public RequestClientTests()
    {
        game = new GameClient(http, new Url(), services: new GameServices { Clock = time });
    }


    /// <summary>
    /// The cases follow three steps. A transfer error gives WWWError whatever the body says. Then
    /// the text must begin with { and end with }, so a leading space or a trailing newline already
    /// gives JsonLack. Last it must parse with eof true and error absent, null or empty; "{not
    /// json}" passes the brace check and ends as Failure.
    /// </summary>
    [Theory]
    [InlineData("", "{\"eof\":true}", JsonConnectionStatus.Success)]
    [InlineData("", "{\"eof\":true,\"error\":\"\"}", JsonConnectionStatus.Success)]
    [InlineData("", "{\"eof\":true,\"error\":null,\"unknown\":[1,2]}", JsonConnectionStatus.Success)]
    [InlineData("", "{}", JsonConnectionStatus.Failure)]
    [InlineData("", "{\"eof\":false}", JsonConnectionStatus.Failure)]
    [InlineData("", "{\"eof\":true,\"error\":\"refused\"}", JsonConnectionStatus.Failure)]
    [InlineData("", "{\"eof\":\"yes\"}", JsonConnectionStatus.Failure)]
    [InlineData("", "{not json}", JsonConnectionStatus.Failure)]
    [InlineData("", "", JsonConnectionStatus.JsonLack)]
    [InlineData("", "{\"eof\":true}\n", JsonConnectionStatus.JsonLack)]
    [InlineData("", " {\"eof\":true}", JsonConnectionStatus.JsonLack)]
    [InlineData("", "[{\"eof\":true}]", JsonConnectionStatus.JsonLack)]
    [InlineData("", "<html></html>", JsonConnectionStatus.JsonLack)]
    [InlineData("HTTP/1.1 500 Internal Server Error", "{\"eof\":true}", JsonConnectionStatus.WWWError)]
    [InlineData("Connection refused", "", JsonConnectionStatus.WWWError)]
    public void AFinishedTransferEndsInItsStatusWithOneCallback(string error, string text, JsonConnectionStatus expected)
    {
        int successes = 0, failures = 0;
        var request = new JsonController<JsonBase>(Url, _ => successes++, () => failures++, "id", 1).Start();
        Assert.Equal(JsonConnectionStatus.Connecting, request.CurrentStatus);

        http.Last.Finish(error, text);
        Assert.Equal(0, successes + failures); // callbacks run in the frame's poll, not before
        JsonThread.PollAll();
        // The second poll shows that a finished request is not called back again.
        JsonThread.PollAll();

        Assert.True(request.IsComplete);
        Assert.Equal(expected, request.CurrentStatus);
        Assert.Equal(expected == JsonConnectionStatus.Success ? (1, 0) : (0, 1), (successes, failures));
        Assert.StartsWith($"JsonController : {expected}\nUrl : {Url}\nPost id : 1\n", request.Log);
    }

    /// <summary>
    /// Parameters are read as name and value pairs. A null value drops its pair, but a null inside
    /// an array is posted as an empty field. Arrays repeat the name for each element and nested
    /// ones are flattened, so { 1, null, { 2, 3 } } under x gives x=1, x=, x=2, x=3. An odd number
    /// of parameters posts nothing and turns the request into a GET.
    /// </summary>
    public static TheoryData<object?[], string, string[]> Forms() => new()
    {
        { [], "GET", [] },
        { ["name", "value"], "POST", ["name=value"] },
        { ["a", null, "b", 1], "POST", ["b=1"] },
        { ["presentId", new[] { 5 }], "POST", ["presentId=5"] },
        { ["generateId", "g", "presentId", new[] { 5, 7 }], "POST", ["generateId=g", "presentId=5", "presentId=7"] },
        { ["presentId", Array.Empty<int>()], "POST", [] },
        { ["x", new object?[] { 1, null, new[] { 2, 3 } }], "POST", ["x=1", "x=", "x=2", "x=3"] },
        { ["language", DayOfWeek.Monday, "volume", 0.5f, "count", -12], "POST", ["language=Monday", "volume=0.5", "count=-12"] },
        { ["a", "b", "c"], "GET", [] },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void ParametersBecomeThePostedForm(object?[] parameters, string method, string[] fields)
    {
        _ = new JsonController<JsonBase>(Url, null, null, parameters).Start();

        Sent sent = Assert.Single(http.Sent);
        Assert.Equal(method, sent.Method);
        Assert.Equal(Url, sent.Url);
        Assert.Equal(fields, (sent.Form ?? []).Select(f => f.Key + "=" + f.Value));
        // Tells a missing form from an empty one, which the line before treats alike: an empty
        // array still makes a POST, with no fields in it.
        Assert.Equal(method == "GET", sent.Form is null);
    }

    [Fact]
    public void TheLogListsTheUrlThePostedValuesAndTheReplyOrTheError()
    {
        // Covers the log's special cases in one request: a null value is left out, arrays are
        // written in braces, and the values of generateId and password are both masked.
        var answered = new JsonController<JsonBase>(Url, null, null,
            "generateId", "g1", "skip", null, "presentId", new[] { 5, 7 }, "empty", Array.Empty<int>(), "password", "hunter22").Start();
        http.Last.Finish("", "{\"eof\":true}");
        var failed = new JsonController<JsonBase>(Url, null, null).Start();
        // Last is the newest transfer, so the first request had to be finished before this one was
        // started. With a transfer error the log shows the error and leaves out the body.
        http.Last.Finish("HTTP/1.1 404 Not Found", "{\"eof\":false}");
        JsonThread.PollAll();

        // The password is masked: the game log is kept on the device and may be shared.
        Assert.Equal("JsonController : Success\nUrl : " + Url
            + "\nPost generateId : ********\nPost presentId : {5, 7}\nPost empty : {}\nPost password : ********"
            + "\ntext : {\"eof\":true}", answered.Log);
        Assert.Equal("JsonController : WWWError\nUrl : " + Url + "\nerorr : HTTP/1.1 404 Not Found", failed.Log);
        Assert.Equal("{1, , {2, 3}}", JsonController<JsonBase>.ArrayToString(new object?[] { 1, null, new[] { 2, 3 } }));
    }

    [Fact]
    public void AReplyMissingAtTheLimitTimesOutOnceAndALateReplyChangesNothing()
    {
        int successes = 0, failures = 0;
        var request = new JsonController<JsonBase>(Url, _ => successes++, () => failures++, "id", 3).Start();

        // No limit is passed, so the default of 30 seconds applies. At 29.9 the request is still
        // waiting, and at exactly 30.0 the poll ends it.
        time.Advance(TimeSpan.FromSeconds(29.9));
        JsonThread.PollAll();
        Assert.Equal(JsonConnectionStatus.Connecting, request.CurrentStatus);

        time.Advance(TimeSpan.FromSeconds(0.1));
        JsonThread.PollAll();
        Assert.Equal(JsonConnectionStatus.TimeOut, request.CurrentStatus);
        Assert.True(request.IsComplete);
        Assert.Equal((0, 1), (successes, failures));
        Assert.Equal("JsonController : TimeOut\nUrl : " + Url + "\nPost id : 3\ntext : ", request.Log);

        // The late reply is a valid success, so a request still being polled would change its
        // status or call back a second time. Pending at 0 confirms that it has left the queue.
        http.Last.Finish("", "{\"eof\":true}");
        JsonThread.PollAll();
        JsonThread.PollAll();
        Assert.Equal(JsonConnectionStatus.TimeOut, request.CurrentStatus);
        Assert.Equal((0, 1), (successes, failures));
        Assert.Equal(0, JsonThread.For<JsonBase>().Pending);
    }

    [Fact]
    public void AReplyThatArrivesInTheFrameTheLimitPassesStillCounts()
    {
        int successes = 0;
        var request = new JsonController<JsonBase>(Url, _ => successes++, null).Start();
        // At 45 seconds the limit is long past, but no poll has run since. The poll must look at
        // the reply before the clock, or a slow frame would throw away an answer that had arrived.
        time.Advance(TimeSpan.FromSeconds(45));
        http.Last.Finish("", "{\"eof\":true}");
        JsonThread.PollAll();

        Assert.Equal(JsonConnectionStatus.Success, request.CurrentStatus);
        Assert.Equal(1, successes);
    }

    [Fact]
    public void WithoutALimitARequestWaits()
    {
        // The named argument picks the constructor that takes a limit, and null there means none,
        // unlike leaving it out, which gives 30 seconds.
        var request = new JsonController<JsonBase>(Url, timeLimit: null, null, null).Start();
        time.Advance(TimeSpan.FromHours(2));
        JsonThread.PollAll();
        Assert.Equal(JsonConnectionStatus.Connecting, request.CurrentStatus);

        http.Last.Finish("", "{\"eof\":true}");
        JsonThread.PollAll();
        Assert.Equal(JsonConnectionStatus.Success, request.CurrentStatus);
    }

    [Fact]
    public void AnEmptyUrlSendsNothingAndCallsNothing()
    {
        int calls = 0;
        // Both callbacks raise the same counter. With an empty address neither runs and the
        // request does not complete, so a caller must not wait for it.
        var request = new JsonController<JsonBase>("", _ => calls++, () => calls++, "id", 1).Start();
        JsonThread.PollAll();

        Assert.Empty(http.Sent);
        Assert.False(request.IsComplete);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void AThrowingCallbackEndsItsOwnRequestAndLeavesTheOthersRunning()
    {
        int calls = 0;
        var throwing = new JsonController<JsonBase>(Url, _ => throw new InvalidOperationException("screen gone"), null).Start();
        // Kept because Last moves on to the second transfer as soon as the other request starts.
        HttpTransfer first = http.Last;
        var other = new JsonController<JsonBase>(Url, _ => calls++, null).Start();
        first.Finish("", "{\"eof\":true}");
        http.Last.Finish("", "{\"eof\":true}");

        // Both replies are ready, so one poll handles both. The exception must not leave PollAll,
        // the throwing request still ends and is logged as Success, and the other gets its
        // callback.
        JsonThread.PollAll();

        Assert.True(throwing.IsComplete);
        Assert.StartsWith("JsonController : Success", throwing.Log);
        Assert.Equal(1, calls);
        Assert.True(other.IsComplete);
    }

    [Fact]
    public void ARequestStartedByACallbackIsPolledFromTheNextFrame()
    {
        JsonController<JsonBase>? second = null;
        _ = new JsonController<JsonBase>(Url, _ =>
        {
            second = new JsonController<JsonBase>(Url, null, null).Start();
            // The new request already has its reply while the first poll is still running. It must
            // still wait for the next one, so callbacks that start requests cannot keep a single
            // frame going.
            http.Last.Finish("", "{\"eof\":true}");
        }, null).Start();
        http.Last.Finish("", "{\"eof\":true}");
        JsonThread.PollAll();
        Assert.NotNull(second);
        Assert.False(second.IsComplete);

        JsonThread.PollAll();
        Assert.True(second.IsComplete);
    }

    [Fact]
    public void ARequestIsSentWhenStartedAndOnlyOnce()
    {
        // Creating a request sends nothing, and polling does not start it either. Start returns
        // the request itself, which allows the chained form used in the other tests, and a second
        // Start sends nothing more.
        var request = new JsonController<JsonBase>(Url, null, null, "id", 1);
        JsonThread.PollAll();
        Assert.Empty(http.Sent);
        Assert.False(request.IsRunning);

        Assert.Same(request, request.Start());
        request.Start();
        Assert.Single(http.Sent);
        Assert.True(request.IsRunning);
    }
}
