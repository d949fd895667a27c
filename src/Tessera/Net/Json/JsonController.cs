using System.Text;

namespace Kesto.Json;

/// <summary>
/// One request to the web service, sent when asked (<see cref="Start"/>): the parameters are posted as a form (or, with
/// none, the URL is fetched with a GET), the reply is parsed into a <typeparamref name="T"/> and judged by its
/// common fields, and exactly one of the two callbacks runs (none only when the URL is empty). Its host
/// (<see cref="JsonThread"/>) polls it once per frame; the callbacks run inside that poll, on the game thread.
/// Nothing is queued. Only the writes the service stores once per request id (<see cref="OnceWrites"/>) are
/// retried: each carries a fresh id, and a reply lost on the way (a gateway's 502, 503 or 504, or no answer at
/// all) sends it once more with the same id, within the same time limit.
/// </summary>
public sealed class JsonController<T> : IPolledRequest
    where T : JsonBase
{
    public const float DefaultTimeLimit = 30.0f;

    private readonly string url;
    private readonly float? timeLimit;
    private readonly Action<T>? success;
    private readonly Action? failure;
    private readonly object?[]? parameters;
    private List<KeyValuePair<string, string>> postLog = [];
    private List<KeyValuePair<string, string>>? form;
    private string? requestId;
    private bool retried;
    private IHttpTransfer? transfer;
    private DateTime startTime;
    private bool started;

    /// <summary>A request with the 30 s limit, sent by <see cref="Start"/>; every request of the game uses this form.</summary>
    public JsonController(string? url, Action<T>? success, Action? failure, params object?[]? parameters)
        : this(url, DefaultTimeLimit, success, failure, parameters)
    {
    }

    /// <summary>A request with <paramref name="timeLimit"/> seconds (null waits without limit), sent by <see cref="Start"/>.</summary>
    public JsonController(string? url, float? timeLimit, Action<T>? success, Action? failure, params object?[]? parameters)
    {
        this.url = url ?? "";
        this.timeLimit = timeLimit;
        this.success = success;
        this.failure = failure;
        this.parameters = parameters;
    }

    /// <summary>
    /// Sends the request and hands it to its host, which polls it from the next frame; a request is sent once, so a
    /// second call changes nothing. A request without a URL is logged and never sent.
    /// </summary>
    public JsonController<T> Start()
    {
        if (started)
        {
            return this;
        }
        started = true;
        if (url.Length == 0)
        {
            GameLog.Error("urlが設定されていません。");
            return this;
        }

        if (parameters is { Length: > 0 })
        {
            var built = RequestForm.Build(parameters);
            if (built is null)
            {
                GameLog.Error("Postするkeyとobjectの数が一致していません");
            }
            else
            {
                (form, postLog) = built.Value;
            }
        }

        requestId = form is not null && OnceWrites.Covers(url) ? RequestId.New() : null;
        transfer = Send();
        CurrentStatus = JsonConnectionStatus.Connecting;
        startTime = GameClock.Now;
        JsonThread.For<T>().Add(this);
        return this;
    }

    /// <summary>False until the request has ended by completion or time-out.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True from the sending of the request until it has ended; false for one never sent (no URL).</summary>
    public bool IsRunning => transfer is not null && !IsComplete;

    public JsonConnectionStatus CurrentStatus { get; private set; }

    /// <summary>The service's own error text of a refused reply ("unknown user", ...); empty otherwise.</summary>
    public string ReplyError { get; private set; } = "";

    /// <summary>The HTTP status of a transfer that failed with one (429 when the service asks to wait), else 0.</summary>
    public int HttpStatus { get; private set; }

    /// <summary>The last log text of this request; empty while it runs.</summary>
    public string Log { get; private set; } = "";

    /// <summary>The log form of an array value.</summary>
    public static string ArrayToString(Array array) => RequestForm.ArrayToString(array);

    /// <summary>
    /// One frame's wait step: completes the request when its transfer is done, else times it out when the
    /// limit has passed. The done test comes first, so a reply in the frame the limit passes still counts.
    /// True once the request has ended (or was never started).
    /// </summary>
    public bool Poll()
    {
        if (IsComplete || transfer is null)
        {
            return true;
        }

        if (transfer.IsDone)
        {
            if (requestId is not null && !retried && ReplyLost(transfer.Error))
            {
                retried = true;
                GameLog.Info("JsonController : no reply (" + transfer.Error + "); sent again\nUrl : " + url);
                transfer = Send();
                return false;
            }
            Complete(transfer);
            return true;
        }

        if (timeLimit is float limit && (GameClock.Now - startTime).TotalSeconds >= limit)
        {
            TimeOut();
            return true;
        }
        return false;
    }

    private void Complete(IHttpTransfer done)
    {
        T? reply = null;
        string text = done.Text;
        if (done.Error.Length > 0)
        {
            CurrentStatus = JsonConnectionStatus.WWWError;
            HttpStatus = StatusOf(done.Error);
            // A refusal by status still carries the service's error record: its text says why.
            if (GameJson.TryFromJson(text, out JsonBase? refusal, out _))
            {
                ReplyError = refusal?.error ?? "";
            }
        }
        else if (text.Length == 0 || text[0] != '{' || text[^1] != '}')
        {
            // On the raw text: a reply with white space around the object is not one.
            CurrentStatus = JsonConnectionStatus.JsonLack;
        }
        else if (!GameJson.TryFromJson(text, out reply, out _))
        {
            // The typed reader either gives a T or fails, so this one message also covers a record of another type.
            GameLog.Error("Jsonのデシリアライズに失敗 : \n" + RequestForm.MaskReply(text));
            CurrentStatus = JsonConnectionStatus.Failure;
        }
        else
        {
            CurrentStatus = string.IsNullOrEmpty(reply!.error) && reply.eof ? JsonConnectionStatus.Success : JsonConnectionStatus.Failure;
            ReplyError = reply.error ?? "";
        }

        try
        {
            if (CurrentStatus == JsonConnectionStatus.Success)
            {
                success?.Invoke(reply!);
            }
            else
            {
                failure?.Invoke();
            }
        }
        finally
        {
            Log = "JsonController : " + CurrentStatus + "\n" + RequestLog(done);
            if (CurrentStatus == JsonConnectionStatus.Success)
            {
                GameLog.Info(Log);
            }
            else
            {
                GameLog.Error(Log);
            }
            IsComplete = true;
        }
    }

    /// <summary>The status of an HTTP error text of the form "HTTP/1.1 429 Too Many Requests"; 0 for other errors.</summary>
    public static int StatusOf(string error)
    {
        string[] parts = (error ?? "").Split(' ');
        return parts.Length >= 2 && parts[0].StartsWith("HTTP/", StringComparison.Ordinal)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int status) ? status : 0;
    }

    /// <summary>Whether a failed transfer may never have reached the service, or its reply was lost: a gateway's failure or no HTTP answer.</summary>
    private static bool ReplyLost(string error) =>
        error.Length > 0 && StatusOf(error) is 0 or 502 or 503 or 504;

    private IHttpTransfer Send() =>
        form is null ? GameHttp.Client.Get(url)
        : requestId is null ? GameHttp.Client.Post(url, form)
        : GameHttp.Client.Post(url, form, requestId);

    /// <summary>The transfer is abandoned, not cancelled: whatever it brings later is never read.</summary>
    private void TimeOut()
    {
        CurrentStatus = JsonConnectionStatus.TimeOut;
        Log = "JsonController : TimeOut\n" + RequestLog(null);
        GameLog.Info(Log);
        try
        {
            failure?.Invoke();
        }
        finally
        {
            IsComplete = true;
        }
    }

    private string RequestLog(IHttpTransfer? done)
    {
        var log = new StringBuilder("Url : ").Append(url);
        foreach (KeyValuePair<string, string> entry in postLog)
        {
            log.Append("\nPost ").Append(entry.Key).Append(" : ").Append(entry.Value);
        }

        string error = done?.Error ?? "";
        return (error.Length == 0 ? log.Append("\ntext : ").Append(RequestForm.MaskReply(done?.Text ?? "")) : log.Append("\nerorr : ").Append(error)).ToString();
    }
}

/// <summary>A request its host polls once per frame.</summary>
public interface IPolledRequest
{
    /// <summary>Advances the request by one frame; true once it has ended.</summary>
    bool Poll();
}

/// <summary>
/// The writes the service stores once per request id, by path: registrations and the save-transfer changes,
/// whose repetition would make a second account or answer the player's own request as a stranger's.
/// </summary>
public static class OnceWrites
{
    public static readonly IReadOnlyList<string> Paths =
    [
        "/User/Register",
        "/Takeover/InsertData",
        "/Takeover/LoadFromNameAndPassword",
        "/Takeover/UpdateData",
        "/Takeover/UpdateName",
        "/Takeover/UpdatePassword",
    ];

    /// <summary>Whether the request to <paramref name="url"/> is one of them.</summary>
    public static bool Covers(string url)
    {
        string path = Uri.TryCreate(url, UriKind.Absolute, out Uri? absolute) ? absolute.AbsolutePath : url;
        return Paths.Any(write => path.EndsWith(write, StringComparison.Ordinal));
    }
}
