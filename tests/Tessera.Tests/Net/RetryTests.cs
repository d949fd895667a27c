/*
 * Runs JsonController requests against a scripted HTTP client and checks which ones are posted a
 * second time, under which request id and with what final status. Each test hands an Outcomes
 * client to TestGame.Start, starts its requests and then calls JsonThread.PollAll until they are
 * complete. The client returns transfers that are already finished, so a result depends on the
 * script and the polling, not on a network. The assertions then read the client's list of posts,
 * which is in sending order.
 */
using Kesto.Json;

/// <summary>
/// Writes the service stores once carry a request id, and are sent once more with it when the reply was lost
/// on the way; nothing else is sent twice.
/// </summary>
public class RetryTests
{
    private const string Ok = "{\"eof\":true,\"error\":\"\",\"serverDateTime\":\"2026/03/02 10:00:00\"}";

    /// <summary>Answers each post with the next scripted outcome (an error text, or none for the reply) and records it.</summary>
    private sealed class Outcomes(params string[] errors) : IHttpClient
    {
        public readonly List<(string url, string? requestId)> posts = [];

        public IHttpTransfer Get(string url) => Send(url, null);

        public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form) => Send(url, null);

        public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form, string requestId) => Send(url, requestId);

        private HttpTransfer Send(string url, string? requestId)
        {
            posts.Add((url, requestId));
            var transfer = new HttpTransfer();
            // This send was added to the list just above, so Count - 1 is its own index. Past the
            // end of the script a send succeeds: with one scripted error, the first post fails and
            // the second gets the Ok reply.
            string error = posts.Count <= errors.Length ? errors[posts.Count - 1] : "";
            transfer.Finish(error, error.Length == 0 ? Ok : "");
            return transfer;
        }
    }

    [Theory]
    [InlineData("/User/Register", "HTTP/1.1 502 Bad Gateway", 2, JsonConnectionStatus.Success)]
    [InlineData("/Takeover/InsertData", "HTTP/1.1 504 Gateway Timeout", 2, JsonConnectionStatus.Success)]
    [InlineData("/Takeover/UpdatePassword", "HTTP/1.1 503 Service Unavailable", 2, JsonConnectionStatus.Success)]
    [InlineData("/Takeover/UpdateData", "Connection reset by peer", 2, JsonConnectionStatus.Success)]
    [InlineData("/Takeover/LoadFromNameAndPassword", "HTTP/1.1 500 Internal Server Error", 1, JsonConnectionStatus.WWWError)]
    [InlineData("/Takeover/UpdateName", "HTTP/1.1 429 Too Many Requests", 1, JsonConnectionStatus.WWWError)]
    [InlineData("/PlayStatus/Send2", "HTTP/1.1 502 Bad Gateway", 1, JsonConnectionStatus.WWWError)]
    [InlineData("/Takeover/CheckName", "HTTP/1.1 504 Gateway Timeout", 1, JsonConnectionStatus.WWWError)]
    public void OnlyAStoredOnceWriteWhoseReplyWasLostIsSentAgainWithTheSameId(string path, string error, int posts, JsonConnectionStatus status)
    {
        var client = new Outcomes(error);
        TestGame.Start(http: client);
        int calls = 0;
        // Both callbacks raise the same counter, so the 1 expected below means that one of them
        // ran, once, even when the request was posted twice.
        JsonController<JsonBase> request = new JsonController<JsonBase>("http://service.test" + path, _ => calls++, () => calls++, "f", 1).Start();
        while (!request.IsComplete)
        {
            JsonThread.PollAll();
        }

        Assert.Equal((posts, status, 1), (client.posts.Count, request.CurrentStatus, calls));
        string? id = client.posts[0].requestId;
        // A row with two posts must carry an id. A row with one post must carry one exactly when
        // its path is in OnceWrites.Paths, so an id alone does not lead to a second send.
        Assert.Equal(posts == 2 || OnceWrites.Paths.Contains(path), id is { Length: > 0 });
        Assert.All(client.posts, post => Assert.Equal(id, post.requestId));
    }

    [Fact]
    public void EachRequestHasAnIdOfItsOwnAndARetryIsSentOnlyOnce()
    {
        // In the order sent: the first request, the second, the first's retry.
        var client = new Outcomes("HTTP/1.1 502 Bad Gateway", "", "HTTP/1.1 502 Bad Gateway");
        TestGame.Start(http: client);
        JsonController<JsonBase> failed = new JsonController<JsonBase>("http://service.test/User/Register", null, null, "f", 1).Start();
        JsonController<JsonBase> next = new JsonController<JsonBase>("http://service.test/User/Register", null, null, "f", 1).Start();
        while (!failed.IsComplete || !next.IsComplete)
        {
            JsonThread.PollAll();
        }

        // The retry draws the third outcome, another 502, and that ends the request: three posts
        // in all, not four.
        Assert.Equal(JsonConnectionStatus.WWWError, failed.CurrentStatus);
        Assert.Equal(JsonConnectionStatus.Success, next.CurrentStatus);
        Assert.Equal(3, client.posts.Count);
        // Three posts with two distinct ids: the retry repeats the id of the first request, and
        // the second request has another.
        Assert.Equal(2, client.posts.Select(p => p.requestId).Distinct().Count());
    }
}
