/// <summary>An HTTP client whose transfers end only when a test finishes them; it records what was sent.</summary>
public sealed class ScriptedHttp : IHttpClient
{
    public List<Sent> Sent { get; } = [];

    public HttpTransfer Last => Sent[^1].Transfer;

    public IHttpTransfer Get(string url) => Record("GET", url, null);

    public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form) => Record("POST", url, form);

    private HttpTransfer Record(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? form)
    {
        var transfer = new HttpTransfer();
        Sent.Add(new Sent(method, url, form?.ToList(), transfer));
        return transfer;
    }
}

public sealed record Sent(string Method, string Url, List<KeyValuePair<string, string>>? Form, HttpTransfer Transfer);
