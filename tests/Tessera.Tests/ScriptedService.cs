/// <summary>
/// Answers requests by the end of their URL with set JSON replies (the common fields added), fails the
/// others; a path can be held so that its replies wait until it is released.
/// </summary>
internal sealed class ScriptedService : IHttpClient
{
    private readonly Dictionary<string, string> replies = [];
    private readonly HashSet<string> held = [];
    private readonly List<(string path, HttpTransfer transfer)> waiting = [];

    public readonly List<(string url, IReadOnlyList<KeyValuePair<string, string>> form)> requests = [];

    /// <summary>
    /// Replies to a request whose URL ends with <paramref name="path"/> with the record's own fields (<paramref name="fields"/>,
    /// JSON members without braces), stamped with the service's time <paramref name="serverDateTime"/>.
    /// </summary>
    public ScriptedService Reply(string path, string fields, string serverDateTime = "2026/03/02 10:00:00")
    {
        replies[path] = "{\"eof\":true,\"error\":\"\",\"serverDateTime\":\"" + serverDateTime + "\"" + (fields.Length > 0 ? "," + fields : "") + "}";
        return this;
    }

    /// <summary>Replies to <paramref name="path"/> as a refused request: the service's error record.</summary>
    public ScriptedService Refuse(string path, string error)
    {
        replies[path] = "{\"eof\":false,\"error\":\"" + error + "\",\"serverDateTime\":\"2026/03/02 10:00:00\"}";
        return this;
    }

    public void Hold(string path) => held.Add(path);

    public void Release(string path)
    {
        held.Remove(path);
        foreach ((string p, HttpTransfer transfer) in waiting.Where(w => w.path == path).ToList())
        {
            waiting.RemoveAll(w => w.transfer == transfer);
            Finish(p, transfer);
        }
    }

    public bool Asked(string path) => requests.Any(r => r.url.EndsWith(path, StringComparison.Ordinal));

    public List<Dictionary<string, string>> Sent(string path) =>
        [.. requests.Where(p => p.url.EndsWith(path, StringComparison.Ordinal)).Select(p => p.form.ToDictionary(f => f.Key, f => f.Value))];

    public IHttpTransfer Get(string url) => Post(url, []);

    public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        requests.Add((url, form));
        string? path = replies.Keys.Where(p => url.EndsWith(p, StringComparison.Ordinal)).OrderByDescending(p => p.Length).FirstOrDefault();
        var transfer = new HttpTransfer();
        if (path is not null && held.Contains(path))
        {
            waiting.Add((path, transfer));
        }
        else
        {
            Finish(path, transfer);
        }
        return transfer;
    }

    private void Finish(string? path, HttpTransfer transfer)
    {
        if (path is null)
        {
            transfer.Finish("offline", "");
        }
        else
        {
            transfer.Finish("", replies[path]);
        }
    }
}
