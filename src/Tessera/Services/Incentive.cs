using System.Globalization;
using System.Numerics;
using Kesto.Json;
using Tessera.Engine;

namespace Kesto.Incentive;

/// <summary>
/// The server-defined incentive dialogs, highest id first, and the judgement of which one a place (spot)
/// shows now. Each definition keeps its counters in the store, per id and spot, for the app's life.
/// </summary>
public sealed class Incentive
{
    public const string KeyPrefix = "Kesto.Incentive.IncentiveDto.Judge.";

    // One per world, as the other run-wide values.
    private static readonly PerWorld<Incentive?> defaultIncentive = new(() => null);

    public List<IncentiveDto>? IncentiveDtoList;

    /// <summary>The shared list of the run; null until loaded.</summary>
    public static Incentive? DefaultIncentive
    {
        get => defaultIncentive.Value;
        set => defaultIncentive.Value = value;
    }

    /// <summary>Makes a new shared list and requests it; <paramref name="success"/> runs once it is there.</summary>
    public static void SetDefaultIncentive(Action? success, Action? failure)
    {
        var incentive = new Incentive();
        DefaultIncentive = incentive;
        IncentiveManager.GetIncentiveList(reply =>
        {
            incentive.IncentiveDtoList = [.. (reply.incentiveList ?? []).Where(dto => dto is not null).OrderByDescending(dto => dto.id)];
            success?.Invoke();
        }, failure);
    }

    /// <summary>The store key of one of a definition's counters.</summary>
    public static string Key(IncentiveDto dto, string name)
    {
        ArgumentNullException.ThrowIfNull(dto);
        return KeyPrefix + ",id:" + dto.id.ToString(CultureInfo.InvariantCulture) + ",spot:" + dto.spot.ToString(CultureInfo.InvariantCulture) + "." + name;
    }

    /// <summary>
    /// Judges every definition of <paramref name="spot"/> (each judgement advances its counters) and gives the
    /// first one to show, the highest id; the listeners hear the result.
    /// </summary>
    public bool Judge(int spot, out IncentiveDto? dto, List<IncentiveEventBase?>? events, IncentiveController? controller)
    {
        var shown = new List<IncentiveDto>();
        foreach (IncentiveDto? candidate in IncentiveDtoList ?? [])
        {
            if (candidate is not null && candidate.JudgeLanguage() && candidate.spot == spot && Judge(candidate))
            {
                shown.Add(candidate);
            }
        }
        bool result = shown.Count > 0;
        dto = result ? shown[0] : null;
        if (events is not null)
        {
            events.RemoveAll(e => e is null || e.IsDestroyed);
            foreach (IncentiveEventBase? listener in events.ToArray())
            {
                listener!.OnJudge(result, controller);
            }
        }
        return result;
    }

    /// <summary>The player accepted <paramref name="dto"/>: a definition shown "until accepted" stops.</summary>
    public static void Last(IncentiveDto? dto)
    {
        if (dto is null)
        {
            return;
        }
        SaveData.Store.SetInt(Key(dto, "lastKey"), 1);
        SaveData.Flush();
    }

    private static bool Judge(IncentiveDto dto)
    {
        if (!dto.active || !dto.JudgeLanguage() || !dto.InWindow(GameClock.Now))
        {
            return false;
        }
        IKeyValueStore store = SaveData.Store;
        string firstViewKey = Key(dto, "firstViewKey");
        int seen = store.GetInt(firstViewKey);
        if (seen < dto.firstView)
        {
            Store(firstViewKey, seen + 1);
            return false;
        }
        if (dto.last && store.GetInt(Key(dto, "lastKey")) == 1)
        {
            return false;
        }

        string intervalKey = Key(dto, "intervalKey"), lastIntervalKey = Key(dto, "lastIntervalKey");
        int i = store.GetInt(intervalKey), l = store.GetInt(lastIntervalKey), n = dto.interval;
        switch (n)
        {
            case 0:
                return true;
            case -1:
                if (i == -2)
                {
                    return false;
                }
                Store(intervalKey, -2);
                return true;
            default:
                if (i == 0 || i - l == n)
                {
                    store.SetInt(lastIntervalKey, 1);
                    Store(intervalKey, 1);
                    return true;
                }
                Store(intervalKey, i + 1);
                return false;
        }
    }

    private static void Store(string key, int value)
    {
        SaveData.Store.SetInt(key, value);
        SaveData.Flush();
    }
}

/// <summary>How the game judges an incentive definition: its languages and its date window.</summary>
public static class IncentiveJudge
{
    /// <summary>
    /// Whether this definition is for the system language: an empty list is for all; the first item naming the
    /// language decides ("!" excludes it); with no match only a list of exclusions admits the language.
    /// </summary>
    public static bool JudgeLanguage(this IncentiveDto dto) => JudgeLanguage(dto.language, ClientInfo.SystemLanguage);

    public static bool JudgeLanguage(string? languages, string? systemLanguage)
    {
        if (string.IsNullOrEmpty(languages))
        {
            return true;
        }
        static string Squeeze(string text) => text.ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal).Replace("\u3000", "", StringComparison.Ordinal);
        string name = Squeeze(systemLanguage ?? "");
        int inclusions = 0;
        foreach (string item in Squeeze(languages).Split(','))
        {
            if (item.Length == 0)
            {
                continue;
            }
            bool exclusion = item.StartsWith('!');
            if (item.Contains(name, StringComparison.Ordinal))
            {
                return !exclusion;
            }
            if (!exclusion)
            {
                inclusions++;
            }
        }
        return inclusions == 0;
    }

    /// <summary>
    /// Whether <paramref name="now"/> lies in the definition's date window (an absent bound is open). A bound that
    /// is not a date-time text keeps the dialog off: a broken window must not show it forever.
    /// </summary>
    public static bool InWindow(this IncentiveDto dto, DateTime now)
    {
        if (!Bound(dto.start, out DateTime? from) || !Bound(dto.end, out DateTime? to))
        {
            GameLog.Error("Incentive : id " + dto.id.ToString(CultureInfo.InvariantCulture) + " has a date that cannot be read: " + dto.start + " / " + dto.end);
            return false;
        }
        return !(from > now) && !(to < now);
    }

    private static bool Bound(string? text, out DateTime? value)
    {
        value = null;
        if (string.IsNullOrEmpty(text))
        {
            return true;
        }
        if (SaveData.TryParseDateTime(text, out DateTime parsed)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out parsed))
        {
            value = parsed;
            return true;
        }
        return false;
    }
}

/// <summary>Hears the judgement of an incentive place; remembers the place to record acceptance through it.</summary>
public class IncentiveEventBase : Component
{
    protected IncentiveController? controller;

    public virtual void OnJudge(bool result, IncentiveController? judged) => controller = judged;

    public void Last() => controller?.Last();
}

/// <summary>An incentive place on a screen: judges its spot against the shared list.</summary>
public class IncentiveController : Component
{
    public int spot;
    public bool onEnable;
    public List<IncentiveEventBase?> events = [];

    /// <summary>The definition to show after a true judgement.</summary>
    public IncentiveDto? dto;

    protected override void OnEnable()
    {
        if (onEnable)
        {
            Judge();
        }
    }

    public bool Judge()
    {
        if (Incentive.DefaultIncentive is not { IncentiveDtoList.Count: > 0 } incentive)
        {
            return false;
        }
        dto = null;
        return incentive.Judge(spot, out dto, events, this);
    }

    public void Last() => Incentive.Last(dto);

    /// <summary>Opens the definition's link; the opener accepts only web and mail links.</summary>
    public void OpenUrl()
    {
        if (dto is { url.Length: > 0 })
        {
            SystemServices.OpenUrl(dto.url);
        }
    }
}
