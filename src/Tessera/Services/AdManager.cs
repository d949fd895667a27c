using System.Collections;
using System.Runtime.CompilerServices;
using Kesto.Json;
using Tessera.Engine;

namespace Kesto.Ad;

public enum AdStatus
{
    None = 0,
    Loading = 1,
    FailedToLoad = 2,
    Loaded = 3,
    Show = 4,
}

/// <summary>
/// The ad list: fetched once per run from the ad service, else the last list it sent, else the built-in one.
/// Each place asks <see cref="Judge"/> which ad (if any) it shows.
/// </summary>
public static class AdManager
{
    public const string LastDataKey = "AdManager.LastData";
    public const string InsertAdvertisingIdKey = "Kesto.User.InsertAdvertisingId";
    public const string ThreadObjectName = "Ad Thread";

    // One run per world: tests run side by side, each with its own list.
    private static readonly PerWorld<State> state = new(() => new State());

    private static State Current => state.Value;

    /// <summary>The deployment settings; the host sets them before the start-up.</summary>
    public static AdManagerSettings Settings => GameServices.Current.AdSettings;

    public static AdStatus AdStatus => Current.Status;

    /// <summary>The current list (possibly empty), or null before one was loaded.</summary>
    public static AdParameter[]? AdView => Current.List;

    /// <summary>The list when it has entries, else null.</summary>
    public static AdParameter[]? AdParameter => Current.List is { Length: > 0 } list ? list : null;

    /// <summary>Called with the list (null when there is none) each time a load ends.</summary>
    public static event Action<AdParameter[]?>? OnLoaded
    {
        add => Current.Loaded += value;
        remove => Current.Loaded -= value;
    }

    /// <summary>
    /// Once per run: makes the persistent "Ad Thread" object and starts the list load and the advertising-id
    /// delivery on it. Later calls change nothing.
    /// </summary>
    public static void StartUp()
    {
        State run = Current;
        if (run.Started)
        {
            return;
        }
        run.Started = true;
        var host = new GameObject(ThreadObjectName);
        GameObject.DontDestroyOnLoad(host);
        AdThread thread = host.AddComponent<AdThread>();
        thread.StartRoutine(LoadList(run));
        thread.StartRoutine(DeliverAdvertisingId(Settings._url));
    }

    /// <summary>The ad for <paramref name="spot"/>: each candidate's percent is its chance out of the whole.</summary>
    public static AdParameter? Judge(int spot) => Judge(spot, Current.List, EngineRandom.Shared.Value);

    /// <summary>The choice over <paramref name="list"/> with <paramref name="unit"/> drawing uniformly from [0, 1).</summary>
    public static AdParameter? Judge(int spot, IEnumerable<AdParameter>? list, Func<float> unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        float range = 100;
        foreach (AdParameter entry in Candidates(spot, list))
        {
            if (unit() * range <= entry.percent)
            {
                return entry;
            }
            range -= entry.percent;
        }
        return null;
    }

    /// <summary>The entries of <paramref name="list"/> that may show at <paramref name="spot"/>: active, for the spot and for the device's language, in list order.</summary>
    public static IEnumerable<AdParameter> Candidates(int spot, IEnumerable<AdParameter>? list) =>
        (list ?? []).Where(entry => entry is not null && entry.active && entry.spot == spot && entry.JudgeLanguage());

    /// <summary>Parses a list reply; a text that is not one gives null.</summary>
    public static AdParameter[]? Parse(string? text) =>
        GameJson.TryFromJson(text, out AdInformation? information, out _) ? information!.adList : null;

    private static IEnumerator LoadList(State run)
    {
        string url = Settings._url + AdInformation.GetAdListPath;
        IHttpTransfer transfer = GameHttp.Client.Get(url);
        while (!transfer.IsDone)
        {
            yield return null;
        }

        AdParameter[]? list = null;
        if (transfer.Error.Length == 0)
        {
            GameLog.Info("AdManager Url : " + url + "\n" + transfer.Text);
            list = Parse(transfer.Text);
            // Only a reply that holds a list is kept: a broken or empty one must not replace the last good list.
            if (list is { Length: > 0 })
            {
                SaveData.Store.SetString(LastDataKey, transfer.Text);
            }
        }
        else
        {
            GameLog.Error("AdManager Url : " + url + "\n" + transfer.Error);
        }

        if (list is not { Length: > 0 } && Settings._useLastData)
        {
            string last = SaveData.Store.GetString(LastDataKey, "");
            if (last.Length > 0)
            {
                list = Parse(last);
            }
        }
        if (list is not { Length: > 0 } && Settings._useDefaultData is { Length: > 0 } fallback)
        {
            list = fallback;
        }
        // A malformed entry (null in the array) is dropped here rather than checked at every judgement.
        run.List = list?.Where(entry => entry is not null).ToArray();
        run.Status = run.List is null ? AdStatus.FailedToLoad : AdStatus.Loaded;
        run.Loaded?.Invoke(run.List);
    }

    private static IEnumerator DeliverAdvertisingId(string baseUrl)
    {
        string url = baseUrl + AdInformation.InsertAdvertisingIdPath;
        string id = AdsSdk.Current.AdvertisingId() ?? "";
        int delivered = SaveData.Store.GetInt(InsertAdvertisingIdKey);
        if (id.Length == 0 || delivered == 1)
        {
            GameLog.Info("AdManager Url : " + url + "\nadvertisingId : " + id + "\n" + InsertAdvertisingIdKey + " : " + delivered);
            yield break;
        }

        IHttpTransfer transfer = GameHttp.Client.Post(url, [new("advertisingId", id)]);
        while (!transfer.IsDone)
        {
            yield return null;
        }
        if (transfer.Error.Length == 0)
        {
            SaveData.Store.SetInt(InsertAdvertisingIdKey, 1);
            SaveData.Store.Flush();
            GameLog.Info("AdManager Url : " + url + "\nadvertisingId : " + id + "\nSuccess");
        }
        else
        {
            GameLog.Error("AdManager Url : " + url + "\nadvertisingId : " + id + "\nError : " + transfer.Error);
        }
    }

    /// <summary>Whether an entry is for the device's language, decided once per entry and kept.</summary>
    internal static bool LanguageVerdict(AdParameter entry) =>
        Current.Verdicts.GetValue(entry, e => new StrongBox<bool>(AdLanguage.JudgeLanguage(e.language, ClientInfo.SystemLanguage))).Value;

    private sealed class State
    {
        public readonly ConditionalWeakTable<AdParameter, StrongBox<bool>> Verdicts = [];
        public AdStatus Status = AdStatus.Loading;
        public AdParameter[]? List;
        public bool Started;
        public Action<AdParameter[]?>? Loaded;
    }

    /// <summary>The host of the ad list's routines.</summary>
    private sealed class AdThread : Component
    {
    }
}

/// <summary>Which ads of the list are for the device's language.</summary>
public static class AdLanguage
{
    /// <summary>
    /// Whether this entry is for the device's language: an empty list passes; otherwise some part without "!"
    /// must contain the language's name (case ignored). Parts with "!" are ignored.
    /// </summary>
    public static bool JudgeLanguage(this AdParameter entry) => AdManager.LanguageVerdict(entry);

    public static bool JudgeLanguage(string? languages, string systemLanguage)
    {
        if (string.IsNullOrEmpty(languages))
        {
            return true;
        }
        string name = (systemLanguage ?? "").ToLowerInvariant();
        return languages.Split(',').Any(part => !part.Contains('!', StringComparison.Ordinal)
            && part.ToLowerInvariant().Contains(name, StringComparison.Ordinal));
    }
}
