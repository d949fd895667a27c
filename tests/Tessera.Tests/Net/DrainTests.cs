/*
 * Checks that JsonThread.Drain waits for open requests and returns false when its time runs out.
 * HeldClient replaces the network and leaves each transfer open until the test finishes it.
 */
using Kesto.Json;

/// <summary>Requests still in flight as the game quits.</summary>
public class DrainTests
{
    /// <summary>Posts stay open until the test ends them.</summary>
    private sealed class HeldClient : IHttpClient
    {
        public readonly List<HttpTransfer> held = [];

        public IHttpTransfer Get(string url) => Post(url, []);

        public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form)
        {
            var transfer = new HttpTransfer();
            held.Add(transfer);
            return transfer;
        }
    }

    [Fact]
    public void DrainWaitsForRequestsInFlightAndGivesUpAtItsLimit()
    {
        var client = new HeldClient();
        TestGame.Start(http: client);
        try
        {
            bool answered = false;
            _ = new JsonController<JsonBase>("http://service.test/a", _ => answered = true, null, "f", 1).Start();
            // Fires once after 50 ms on another thread while Drain blocks this one, well within
            // its 5 seconds.
            using var finisher = new Timer(_ => client.held[0].Finish("", "{\"eof\":true,\"error\":\"\"}"), null, 50, Timeout.Infinite);
            Assert.True(JsonThread.Drain(TimeSpan.FromSeconds(5)));
            // Drain must also have delivered the reply to the callback before returning.
            Assert.True(answered);

            _ = new JsonController<JsonBase>("http://service.test/b", null, null, "f", 1).Start();
            Assert.False(JsonThread.Drain(TimeSpan.FromMilliseconds(30)));
        }
        finally
        {
            // JsonThread is static, so the open request is ended and polled here to keep it out of
            // later tests.
            client.held.ForEach(t => t.Finish("ended by the test", ""));
            JsonThread.PollAll();
        }
    }
}
