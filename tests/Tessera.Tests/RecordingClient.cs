/// <summary>Records every post and fails it, as an unreachable service would.</summary>
internal sealed class RecordingClient : IHttpClient
{
    public readonly List<(string url, IReadOnlyList<KeyValuePair<string, string>> form)> posts = [];

    public IHttpTransfer Get(string url) => HttpTransfer.Failed("offline");

    public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        posts.Add((url, form));
        return HttpTransfer.Failed("offline");
    }

    /// <summary>The fields of each post to a URL ending in <paramref name="path"/>, in order.</summary>
    public List<Dictionary<string, string>> Sent(string path) =>
        [.. posts.Where(p => p.url.EndsWith(path, StringComparison.Ordinal)).Select(p => p.form.ToDictionary(f => f.Key, f => f.Value))];
}
