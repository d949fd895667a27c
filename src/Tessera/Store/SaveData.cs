using System.Globalization;
using Tessera.Engine;

/// <summary>
/// The facade over the local store: every fixed key as a property (SaveData.Keys.cs), the indexed keys as
/// method pairs, the text forms of dates, and the day-change resets that other screens call.
/// Setters never flush; the callers that must make a write durable flush the store themselves.
/// </summary>
public static partial class SaveData
{
    /// <summary>Result records kept per mode.</summary>
    public const int RecordMax = 9;

    /// <summary>The store page of the app; a deployment setting, kept with the other links.</summary>
    public static string MarketURL { get => AppLinks.StorePage; set => AppLinks.StorePage = value; }

    /// <summary>The store behind the facade: the desktop's file store in the game, an in-memory one by default.</summary>
    public static IKeyValueStore Store => GameServices.Current.Store;

    /// <summary>Makes every write so far durable.</summary>
    public static void Flush() => Store.Flush();

    /// <summary>
    /// Whether a value read back from storage can be its key's: the keys with a range of their own (gold is never
    /// negative) refuse the rest, which the store then treats as damaged.
    /// </summary>
    public static bool InRange(string key, StoreValue value) => key switch
    {
        "GoldSave" => value.Kind != StoreValueKind.Int || value.Int >= 0,
        _ => true,
    };

    private static int Int(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    private static void SetInt(string key, int value) => Store.SetInt(key, value);

    private static float Float(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    private static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    private static string Text(string key, string defaultValue) => Store.GetString(key, defaultValue);

    private static void SetText(string key, string value) => Store.SetString(key, value);

    /// <summary>An indexed key: the base key followed by the decimal index, no separator.</summary>
    public static string Indexed(string baseKey, int index) => baseKey + index.ToString(CultureInfo.InvariantCulture);

    // Result records ("level,result,seconds", oldest first) and per-level counters (level index 0..19) of
    // each ladder; the keys are the ladder's progress keys.
    public static void ResultRecord(int i, string value) => ModeProgress.Normal.ResultRecord(i, value);

    public static string ResultLoad(int i) => ModeProgress.Normal.ResultLoad(i);

    public static void ResultGravityRecord(int i, string value) => ModeProgress.Gravity.ResultRecord(i, value);

    public static string ResultGravityLoad(int i) => ModeProgress.Gravity.ResultLoad(i);

    public static void ResultFrameRecord(int i, string value) => ModeProgress.Frame.ResultRecord(i, value);

    public static string ResultFrameLoad(int i) => ModeProgress.Frame.ResultLoad(i);

    public static void LevelWinCountRecord(int i, int value) => ModeProgress.Normal.LevelWinCountRecord(i, value);

    public static int LevelWinCountLoad(int i) => ModeProgress.Normal.LevelWinCountLoad(i);

    public static void LevelWinCountGravityRecord(int i, int value) => ModeProgress.Gravity.LevelWinCountRecord(i, value);

    public static int LevelWinCountGravityLoad(int i) => ModeProgress.Gravity.LevelWinCountLoad(i);

    public static void LevelWinCountFrameRecord(int i, int value) => ModeProgress.Frame.LevelWinCountRecord(i, value);

    public static int LevelWinCountFrameLoad(int i) => ModeProgress.Frame.LevelWinCountLoad(i);

    public static void LevelLoseCountRecord(int i, int value) => ModeProgress.Normal.LevelLoseCountRecord(i, value);

    public static int LevelLoseCountLoad(int i) => ModeProgress.Normal.LevelLoseCountLoad(i);

    public static void LevelLoseCountGravityRecord(int i, int value) => ModeProgress.Gravity.LevelLoseCountRecord(i, value);

    public static int LevelLoseCountGravityLoad(int i) => ModeProgress.Gravity.LevelLoseCountLoad(i);

    public static void LevelLoseCountFrameRecord(int i, int value) => ModeProgress.Frame.LevelLoseCountRecord(i, value);

    public static int LevelLoseCountFrameLoad(int i) => ModeProgress.Frame.LevelLoseCountLoad(i);

    public static void LevelWinCountTotleRecord(int i, int value) => ModeProgress.Normal.LevelWinCountTotleRecord(i, value);

    public static int LevelWinCountTotleLoad(int i) => ModeProgress.Normal.LevelWinCountTotleLoad(i);

    public static void LevelWinCountGravityTotleRecord(int i, int value) => ModeProgress.Gravity.LevelWinCountTotleRecord(i, value);

    public static int LevelWinCountGravityTotleLoad(int i) => ModeProgress.Gravity.LevelWinCountTotleLoad(i);

    public static void LevelWinCountFrameTotleRecord(int i, int value) => ModeProgress.Frame.LevelWinCountTotleRecord(i, value);

    public static int LevelWinCountFrameTotleLoad(int i) => ModeProgress.Frame.LevelWinCountTotleLoad(i);

    public static void LevelLoseCountTotleRecord(int i, int value) => ModeProgress.Normal.LevelLoseCountTotleRecord(i, value);

    public static int LevelLoseCountTotleLoad(int i) => ModeProgress.Normal.LevelLoseCountTotleLoad(i);

    public static void LevelLoseCountGravityTotleRecord(int i, int value) => ModeProgress.Gravity.LevelLoseCountTotleRecord(i, value);

    public static int LevelLoseCountGravityTotleLoad(int i) => ModeProgress.Gravity.LevelLoseCountTotleLoad(i);

    public static void LevelLoseCountFrameTotleRecord(int i, int value) => ModeProgress.Frame.LevelLoseCountTotleRecord(i, value);

    public static int LevelLoseCountFrameTotleLoad(int i) => ModeProgress.Frame.LevelLoseCountTotleLoad(i);

    // Daily challenge days, keyed by the key date form.
    public static void DifficultClearRecord(DateTime date, int result) => SetInt("DifficultClearSave" + DateText.DayText(date), result);

    public static int DifficultClearLoad(DateTime date) => Int("DifficultClearSave" + DateText.DayText(date), -1);

    public static void DifficultPlayCountRecord(DateTime date, int value) => SetInt("DifficultPlayCountSave" + DateText.DayText(date), value);

    public static int DifficultPlayCountLoad(DateTime date) => Int("DifficultPlayCountSave" + DateText.DayText(date), 0);

    // Generated Gravity boards: level and count are appended one after the other, so level 1 count 12
    // and level 11 count 2 share a key; the generator never reads the strings back.
    public static void GravitySaveCountRecord(int i, int value) => SetInt(Indexed("GravitySaveCountSave", i), value);

    public static int GravitySaveCountLoad(int i) => Int(Indexed("GravitySaveCountSave", i), 0);

    /// <summary>Writes board text under the level's current count, then raises the count.</summary>
    public static void GravityStringDataRecord(int i, string value)
    {
        int count = GravitySaveCountLoad(i);
        SetText(GravityStringKey("GravityStringDataSave", i, count), value);
        GravitySaveCountRecord(i, count + 1);
    }

    public static string GravityStringDataLoad(int i, int count) => Text(GravityStringKey("GravityStringDataSave", i, count), "");

    /// <summary>Writes answer text under the level's current count (the count is not raised).</summary>
    public static void GravityStringAnswerRecord(int i, string value) =>
        SetText(GravityStringKey("GravityStringAnswerSave", i, GravitySaveCountLoad(i)), value);

    public static string GravityStringAnswerLoad(int i, int count) => Text(GravityStringKey("GravityStringAnswerSave", i, count), "");

    private static string GravityStringKey(string baseKey, int level, int count) =>
        Indexed(baseKey, level) + count.ToString(CultureInfo.InvariantCulture);

    // Date-time texts: the one invariant form of the store and the wire.
    public const string DateTimeFormat = DateText.DateTimeFormat;

    /// <summary>The zero (unset) date-time, also the earliest one.</summary>
    public static readonly DateTime ZeroDateTime = DateText.ZeroDateTime;

    public static string DateTimeToText(DateTime value) => DateText.DateTimeToText(value);

    /// <summary>Reads a date-time text; also takes other invariant forms, as a document from another device may hold.</summary>
    public static bool TryParseDateTime(string? text, out DateTime value) => DateText.TryParseDateTime(text, out value);

    /// <summary>
    /// The day change checked when a game's aids are set up: when "TodaySave" is not today's midnight,
    /// it becomes today and the day's video count and rating gains start again. True when the day changed.
    /// </summary>
    public static bool DayChangeCheck(DateTime now)
    {
        string today = DateTimeToText(now.Date);
        if (Today.Length > 0 && Today == today)
        {
            return false;
        }

        Today = today;
        ResetDayBudgets();
        return true;
    }

    /// <summary>The reset made when a login bonus is granted: every day counter starts again from today.</summary>
    public static void ResetDayCounters(DateTime now)
    {
        foreach (ModeProgress progress in ModeProgress.All)
        {
            progress.DayCount = 0;
        }
        DayDailyCount = 0;
        DayActiveCount = DayActiveTimeCount = 0;
        Today = DateTimeToText(now.Date);
        ResetDayBudgets();
    }

    private static void ResetDayBudgets()
    {
        TotleVideo = 0;
        foreach (ModeProgress progress in ModeProgress.All)
        {
            progress.DayGain = 0;
        }
    }
}
