/// <summary>
/// A one-time retention event: logged once, at the first start that falls within <see cref="Period"/>
/// seconds from <see cref="Next"/> seconds after the very first start.
/// </summary>
public sealed class ContinuousMeasurement
{
    public readonly double Next, Period;
    public readonly string EventName;
    private readonly string prefix;

    /// <param name="next">Hours after the first start when the window opens.</param>
    /// <param name="period">Hours the window stays open.</param>
    public ContinuousMeasurement(int next, int period, string eventName, string? prefix = null)
    {
        Next = next * 3600;
        Period = period * 3600;
        EventName = eventName;
        this.prefix = prefix ?? eventName;
    }

    /// <summary>Checks the window now; <paramref name="logEvent"/> gets the event when it is due. Every write is flushed.</summary>
    public void Measure(DateTime now, Action<string> logEvent)
    {
        IKeyValueStore store = SaveData.Store;
        if (store.GetInt(prefix + ".IsFinish") == 1)
        {
            return;
        }
        string firstText = store.GetString(prefix + ".FirstTime", "");
        if (!SaveData.TryParseDateTime(firstText, out DateTime first))
        {
            first = now;
            store.SetString(prefix + ".FirstTime", SaveData.DateTimeToText(now));
            store.Flush();
        }
        DateTime start = first.AddSeconds(Next), end = start.AddSeconds(Period);
        if (start <= now && now <= end)
        {
            logEvent(EventName);
            store.SetInt(prefix + ".IsFinish", 1);
            store.Flush();
        }
    }
}
