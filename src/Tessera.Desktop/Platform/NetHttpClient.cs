using System.Net;

namespace Tessera.Desktop;

/// <summary>
/// <see cref="IHttpClient"/> over <see cref="HttpClient"/>. A failed HTTP status is an error, as the game
/// expects of its platform client ("HTTP/1.1 404 Not Found"); the body is still read. Each transfer that ends calls
/// <paramref name="ended"/> (from a worker): the game's loop sleeps until then rather than polling it.
/// </summary>
public sealed class NetHttpClient(Action? ended = null) : IHttpClient, IDisposable
{
    /// <summary>Largest response body read; a reply above it fails the transfer.</summary>
    public const int MaxResponseBytes = 16 * 1024 * 1024;

    private readonly HttpClient client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    { MaxResponseContentBufferSize = MaxResponseBytes };

    public IHttpTransfer Get(string url) => Send(() => new HttpRequestMessage(HttpMethod.Get, url));

    public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form) =>
        Send(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(form) });

    public void Dispose() => client.Dispose();

    private TaskTransfer Send(Func<HttpRequestMessage> makeRequest)
    {
        Task<(string Error, string Text)> transfer = Run(makeRequest);
        if (ended is not null)
        {
            // Once the transfer is done, so that whoever is woken finds it so.
            transfer.ContinueWith(_ => ended(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return new(transfer);
    }

    private async Task<(string Error, string Text)> Run(Func<HttpRequestMessage> makeRequest)
    {
        try
        {
            using HttpRequestMessage request = makeRequest();
            using HttpResponseMessage response = await client.SendAsync(request).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            string error = response.IsSuccessStatusCode ? ""
                : $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
            return (error, text);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException
            or UriFormatException or ArgumentException)
        {
            // A relative or malformed URL throws before anything is sent; it is a failed transfer all the same.
            return (string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message, "");
        }
    }

    private sealed class TaskTransfer(Task<(string Error, string Text)> task) : IHttpTransfer
    {
        public bool IsDone => task.IsCompleted;

        public string Error => IsDone ? task.Result.Error : "";

        public string Text => IsDone ? task.Result.Text : "";
    }
}
