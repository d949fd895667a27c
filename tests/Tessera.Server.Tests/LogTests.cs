/*
 * Checks what JsonController writes to the game log for bad arguments, finished requests,
 * unreadable replies and time-outs. A scripted HTTP double records what is sent and lets a test
 * finish the last request by hand; JsonThread.PollAll then makes the client take the outcome in.
 * The log sink collects level and text in a queue, on which the assertions work.
 */
using System.Collections.Concurrent;
using Kesto.Json;

/// <summary>The game log lines of the request client, as the test's own world hears them.</summary>
public sealed class LogTests
{
    private const string Url = "http://service.test/Group/Method";

    private readonly ConcurrentQueue<(GameLogLevel Level, string Text)> lines = new();
    private readonly ScriptedHttp http = new();
    private readonly GameClient game;

    public LogTests()
    {
        game = new GameClient(http, new Url());
        // Comes after the GameClient is made, because the sink belongs to the world that client
        // sets up.
        Listen();
    }

    /// <summary>Catches the current world's log lines.</summary>
    private void Listen() => GameLog.Sink = (level, text) => lines.Enqueue((level, text));


    [Fact]
    public void AnEmptyUrlAndAnOddParameterCountAreLoggedAsErrors()
    {
        _ = new JsonController<JsonBase>(null, null, null, "id", 1).Start();
        // Three values cannot form key and value pairs. The error is logged, yet the request still
        // goes out as a GET; it is the single one sent, since the call without a URL sends
        // nothing.
        var odd = new JsonController<JsonBase>(Url, null, null, "id", 1, "name").Start();

        Assert.Contains((GameLogLevel.Error, "urlが設定されていません。"), lines);
        Assert.Contains((GameLogLevel.Error, "Postするkeyとobjectの数が一致していません"), lines);
        Assert.Equal("GET", Assert.Single(http.Sent).Method);
        Assert.Equal(JsonConnectionStatus.Connecting, odd.CurrentStatus);
    }

    [Theory]
    [InlineData("{\"eof\":true}", GameLogLevel.Info)]
    [InlineData("{\"eof\":false}", GameLogLevel.Error)]
    public void TheEndOfARequestIsLoggedAsInformationOnlyOnSuccess(string reply, GameLogLevel level)
    {
        var request = new JsonController<JsonBase>(Url, null, null, "id", 1).Start();
        http.Last.Finish("", reply);
        JsonThread.PollAll();

        Assert.Contains((level, request.Log), lines);
    }

    [Fact]
    public void AReplyThatDoesNotParseIsLoggedWithItsText()
    {
        _ = new JsonController<JsonBase>(Url, null, null).Start();
        // The misspelt literal makes the reply invalid JSON, and the log line has to repeat it
        // unchanged.
        http.Last.Finish("", "{\"eof\":tru}");
        JsonThread.PollAll();

        Assert.Contains((GameLogLevel.Error, "Jsonのデシリアライズに失敗 : \n{\"eof\":tru}"), lines);
    }

    [Fact]
    public void ATimeOutIsLoggedAsInformation()
    {
        var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
        game.Restart(services: new GameServices { Clock = time });
        // Restart sets up a new world, so the sink has to be attached again or the time-out line
        // would be missed.
        Listen();
        var request = new JsonController<JsonBase>(Url, null, null).Start();
        // The fake clock jumps 30 seconds, but the time-out takes effect only at the next poll.
        // The logged text is empty because no reply came.
        time.Advance(TimeSpan.FromSeconds(30));
        JsonThread.PollAll();

        Assert.Contains((GameLogLevel.Info, "JsonController : TimeOut\nUrl : " + Url + "\ntext : "), lines);
        Assert.Equal(JsonConnectionStatus.TimeOut, request.CurrentStatus);
    }
}
