/// <summary>
/// The HTTP client of the device: GETs a URL or POSTs a URL-encoded UTF-8 form. A transfer runs in the
/// background and is only polled, once per frame, from the game thread.
/// </summary>
public interface IHttpClient
{
    IHttpTransfer Get(string url);

    /// <summary>Posts the fields in order; a name may repeat.</summary>
    IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form);

    /// <summary>
    /// Posts with a request id in the <see cref="Kesto.Json.RequestId.Header"/> header: the service answers a second
    /// post with the same id as it answered the first, and writes nothing twice. A client that cannot send headers
    /// posts plainly.
    /// </summary>
    IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form, string requestId) => Post(url, form);
}

/// <summary>One transfer. <see cref="Error"/> and <see cref="Text"/> are final once <see cref="IsDone"/> is true.</summary>
public interface IHttpTransfer
{
    bool IsDone { get; }

    /// <summary>Empty unless the transfer failed (no connection, a refused or failed HTTP status, ...).</summary>
    string Error { get; }

    /// <summary>The response body; empty until done.</summary>
    string Text { get; }
}

/// <summary>The HTTP client the game's requests use: the world's <see cref="GameServices.Http"/>.</summary>
public static class GameHttp
{
    public static IHttpClient Client => GameServices.Current.Http;

    /// <summary>No client: every transfer ends at once with an error.</summary>
    public static readonly IHttpClient None = new NoClient();

    private sealed class NoClient : IHttpClient
    {
        public IHttpTransfer Get(string url) => HttpTransfer.Failed("no HTTP client is set");

        public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form) => Get(url);
    }
}

/// <summary>A transfer whose outcome is known or set later (fakes, failures found before sending).</summary>
public sealed class HttpTransfer : IHttpTransfer
{
    public bool IsDone { get; private set; }

    public string Error { get; private set; } = "";

    public string Text { get; private set; } = "";

    public static HttpTransfer Failed(string error)
    {
        var transfer = new HttpTransfer();
        transfer.Finish(error, "");
        return transfer;
    }

    /// <summary>Ends the transfer; later calls change nothing.</summary>
    public void Finish(string error, string text)
    {
        if (IsDone)
        {
            return;
        }
        Error = error ?? "";
        Text = text ?? "";
        IsDone = true;
    }
}
