/// <summary>
/// The stored progress of one rated ladder: rating, the day's gain, current and best level, the result
/// history, the per-level counters and the laps. Every key is the ladder's: a base name, the ladder's key
/// suffix, then "Save" ("NowRate" + "Gravity" + "Save"), so the facade's per-ladder keys all come from here.
/// </summary>
public sealed class ModeProgress
{
    private static readonly ModeProgress[] all = [.. Ladders.All.Select(ladder => new ModeProgress(ladder))];

    private readonly string suffix;

    private ModeProgress(Ladder ladder)
    {
        Ladder = ladder;
        suffix = ladder.KeySuffix;
    }

    /// <summary>Every ladder's progress, in the order of <see cref="Ladders.All"/>.</summary>
    public static IReadOnlyList<ModeProgress> All => all;

    public static ModeProgress Normal => For(Mode.Normal)!;

    public static ModeProgress Gravity => For(Mode.Gravity)!;

    public static ModeProgress Frame => For(Mode.Frame)!;

    public Ladder Ladder { get; }

    /// <summary>The ladder's level table.</summary>
    public List<StageDataClass> Rows => StageData.instance.Rows(Ladder);

    /// <summary>The progress of a rated mode; none for the daily challenge, which changes no progress.</summary>
    public static ModeProgress? For(Mode mode) => Ladders.Of(mode) is { } ladder ? all[Ladders.IndexOf(ladder)] : null;

    /// <summary>The progress of the ladder a stored mode number names, or its nearest one.</summary>
    public static ModeProgress Nearest(int mode) => all[Ladders.IndexOf(Ladders.Nearest(mode))];

    public int Rate { get => Int("NowRate"); set => SetInt("NowRate", value); }

    /// <summary>Rating gained today.</summary>
    public int DayGain { get => Int("DataRate"); set => SetInt("DataRate", value); }

    public int NowLevel { get => Int("NowLevel"); set => SetInt("NowLevel", value); }

    public int BestLevel { get => Int("BestLevel"); set => SetInt("BestLevel", value); }

    public int ResultCount { get => Int("ResultCount"); set => SetInt("ResultCount", value); }

    /// <summary>Lap number: 1 on the first pass through the ladder.</summary>
    public int LapCount { get => Int("LapCount", defaultValue: 1); set => SetInt("LapCount", value); }

    /// <summary>Sum of the final ratings of the finished laps; its key ends in a space.</summary>
    public int LapTotleRate { get => Int("LapTotleRate", "Save "); set => SetInt("LapTotleRate", value, "Save "); }

    /// <summary>
    /// A game of this ladder has ended at some time: it left a rating, a finished lap, a result or a win or loss at
    /// some level. A rating of 0 alone does not say so: every ladder starts there, and losses can bring it back.
    /// </summary>
    public bool Played => Rate > 0 || LapCount > 1 || LapTotleRate > 0 || ResultCount > 0
        || Enumerable.Range(0, Rows.Count).Any(i => LevelWinCountLoad(i) + LevelLoseCountLoad(i) + LevelWinCountTotleLoad(i) + LevelLoseCountTotleLoad(i) > 0);

    /// <summary>Games of this ladder started today.</summary>
    public int DayCount
    {
        get => SaveData.Store.GetInt(DayCountKey, 0);
        set => SaveData.Store.SetInt(DayCountKey, value);
    }

    // Result records "level,result,seconds", oldest first.
    public string ResultLoad(int i) => SaveData.Store.GetString(Indexed("Result", i), "");

    public void ResultRecord(int i, string value) => SaveData.Store.SetString(Indexed("Result", i), value);

    // Counters per level index, of this lap and summed over the finished laps.
    public int LevelWinCountLoad(int i) => SaveData.Store.GetInt(Indexed("LevelWinCount", i), 0);

    public void LevelWinCountRecord(int i, int value) => SaveData.Store.SetInt(Indexed("LevelWinCount", i), value);

    public int LevelLoseCountLoad(int i) => SaveData.Store.GetInt(Indexed("LevelLoseCount", i), 0);

    public void LevelLoseCountRecord(int i, int value) => SaveData.Store.SetInt(Indexed("LevelLoseCount", i), value);

    public int LevelWinCountTotleLoad(int i) => SaveData.Store.GetInt(Indexed("LevelWinCount", i, "TotleSave"), 0);

    public void LevelWinCountTotleRecord(int i, int value) => SaveData.Store.SetInt(Indexed("LevelWinCount", i, "TotleSave"), value);

    public int LevelLoseCountTotleLoad(int i) => SaveData.Store.GetInt(Indexed("LevelLoseCount", i, "TotleSave"), 0);

    public void LevelLoseCountTotleRecord(int i, int value) => SaveData.Store.SetInt(Indexed("LevelLoseCount", i, "TotleSave"), value);

    private string DayCountKey => "Day" + Ladder.KeyName + "CountSave";

    private string Key(string name, string end) => name + suffix + end;

    private string Indexed(string name, int i, string end = "Save") => SaveData.Indexed(Key(name, end), i);

    private int Int(string name, string end = "Save", int defaultValue = 0) => SaveData.Store.GetInt(Key(name, end), defaultValue);

    private void SetInt(string name, int value, string end = "Save") => SaveData.Store.SetInt(Key(name, end), value);
}
