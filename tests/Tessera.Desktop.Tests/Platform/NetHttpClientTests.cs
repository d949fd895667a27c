using Tessera.Desktop;
using Tessera.Server;

/// <summary>The request client tells the frame loop of each transfer that ends, so the loop sleeps rather than polls.</summary>
public sealed class NetHttpClientTests
{
    /// <summary>A reply, a refused connection and a malformed address alike: each ends once, found done by whoever is told.</summary>
    [Theory]
    [InlineData("reply")]
    [InlineData("refused")]
    [InlineData("malformed")]
    public async Task EachTransferThatEndsSaysSoOnceAndIsDoneWhenItSays(string kind)
    {
        await using EmbeddedServer server = await EmbeddedServer.StartAsync(":memory:");
        var told = new List<bool>();
        IHttpTransfer? transfer = null;
        using var ended = new SemaphoreSlim(0);
        using var client = new NetHttpClient(ended: () =>
        {
            lock (told)
            {
                // A transfer that fails before anything is sent ends before the request's caller has it.
                IHttpTransfer? seen = Volatile.Read(ref transfer);
                told.Add(seen is null || seen.IsDone);
            }
            ended.Release();
        });
        string url = kind switch
        {
            "reply" => server.BaseUrl + "/no-such-route",
            "refused" => "http://127.0.0.1:9/",
            _ => "not a url",
        };

        Volatile.Write(ref transfer, client.Get(url));

        Assert.True(await ended.WaitAsync(TimeSpan.FromSeconds(30)), "the end of the transfer was not told");
        Assert.True(transfer!.IsDone);
        await Task.Delay(50);
        lock (told)
        {
            Assert.Equal([true], told);
        }
    }
}
