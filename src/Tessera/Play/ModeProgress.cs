/// <summary>
/// The stored progress of one rated mode: rating, the day's gain, current and best level, the result
/// history and the per-level counters, each reached through the facade key of that mode.
/// </summary>
public sealed class ModeProgress
{
    /// <summary>
    /// Holds no values of its own: each delegate goes to SaveData at the moment of the call, so a
    /// change made there directly is seen here at once. The arguments are matched by position and
    /// many share one type, so two swapped getters or setters would still compile and mix up stored
    /// values. Keep the order of the constructor's parameters.
    /// </summary>
    public static readonly ModeProgress Normal = new(
        () => SaveData.NowRate, v => SaveData.NowRate = v,
        () => SaveData.DataRate, v => SaveData.DataRate = v,
        () => SaveData.NowLevel, v => SaveData.NowLevel = v,
        () => SaveData.BestLevel, v => SaveData.BestLevel = v,
        () => SaveData.ResultCount, v => SaveData.ResultCount = v,
        SaveData.ResultLoad, SaveData.ResultRecord,
        SaveData.LevelWinCountLoad, SaveData.LevelWinCountRecord,
        SaveData.LevelLoseCountLoad, SaveData.LevelLoseCountRecord,
        () => SaveData.LapCount, v => SaveData.LapCount = v,
        () => SaveData.LapTotleRate, v => SaveData.LapTotleRate = v,
        SaveData.LevelWinCountTotleLoad, SaveData.LevelWinCountTotleRecord,
        SaveData.LevelLoseCountTotleLoad, SaveData.LevelLoseCountTotleRecord);

    /// <summary>
    /// Same argument order as Normal, with the Gravity members throughout; one member of another
    /// mode in this list would read or overwrite that mode's progress.
    /// </summary>
    public static readonly ModeProgress Gravity = new(
        () => SaveData.NowRateGravity, v => SaveData.NowRateGravity = v,
        () => SaveData.DataRateGravity, v => SaveData.DataRateGravity = v,
        () => SaveData.NowLevelGravity, v => SaveData.NowLevelGravity = v,
        () => SaveData.BestLevelGravity, v => SaveData.BestLevelGravity = v,
        () => SaveData.ResultCountGravity, v => SaveData.ResultCountGravity = v,
        SaveData.ResultGravityLoad, SaveData.ResultGravityRecord,
        SaveData.LevelWinCountGravityLoad, SaveData.LevelWinCountGravityRecord,
        SaveData.LevelLoseCountGravityLoad, SaveData.LevelLoseCountGravityRecord,
        () => SaveData.LapCountGravity, v => SaveData.LapCountGravity = v,
        () => SaveData.LapTotleRateGravity, v => SaveData.LapTotleRateGravity = v,
        SaveData.LevelWinCountGravityTotleLoad, SaveData.LevelWinCountGravityTotleRecord,
        SaveData.LevelLoseCountGravityTotleLoad, SaveData.LevelLoseCountGravityTotleRecord);

    /// <summary>
    /// Same argument order again, with the Frame members. A further rated mode needs such an
    /// instance and a case in For, which otherwise gives null for it.
    /// </summary>
    public static readonly ModeProgress Frame = new(
        () => SaveData.NowRateFrame, v => SaveData.NowRateFrame = v,
        () => SaveData.DataRateFrame, v => SaveData.DataRateFrame = v,
        () => SaveData.NowLevelFrame, v => SaveData.NowLevelFrame = v,
        () => SaveData.BestLevelFrame, v => SaveData.BestLevelFrame = v,
        () => SaveData.ResultCountFrame, v => SaveData.ResultCountFrame = v,
        SaveData.ResultFrameLoad, SaveData.ResultFrameRecord,
        SaveData.LevelWinCountFrameLoad, SaveData.LevelWinCountFrameRecord,
        SaveData.LevelLoseCountFrameLoad, SaveData.LevelLoseCountFrameRecord,
        () => SaveData.LapCountFrame, v => SaveData.LapCountFrame = v,
        () => SaveData.LapTotleRateFrame, v => SaveData.LapTotleRateFrame = v,
        SaveData.LevelWinCountFrameTotleLoad, SaveData.LevelWinCountFrameTotleRecord,
        SaveData.LevelLoseCountFrameTotleLoad, SaveData.LevelLoseCountFrameTotleRecord);

    /// <summary>
    /// Getters behind the int properties below; each has its setter at the same place in the next
    /// line.
    /// </summary>
    private readonly Func<int> getRate, getDayGain, getLevel, getBest, getResultCount, getLap, getLapTotal;
    private readonly Action<int> setRate, setDayGain, setLevel, setBest, setResultCount, setLap, setLapTotal;

    /// <summary>
    /// Gives the stored text of one result by index. Indexes run from 0 to ResultCount - 1 with the
    /// newest last, as the title's result page reads them; its fields are separated by commas.
    /// </summary>
    public readonly Func<int, string> ResultLoad;
    public readonly Action<int, string> ResultRecord;
    /// <summary>
    /// Wins and losses of the current lap, asked by level index from 0, the same index as the rows
    /// of StageData.
    /// </summary>
    public readonly Func<int, int> LevelWinCountLoad, LevelLoseCountLoad;
    public readonly Action<int, int> LevelWinCountRecord, LevelLoseCountRecord;

    /// <summary>Counters summed over the finished laps.</summary>
    public readonly Func<int, int> LevelWinCountTotleLoad, LevelLoseCountTotleLoad;
    /// <summary>
    /// Writers for the finished laps' sums. The current lap is kept apart, so an overall figure
    /// needs both: 12 wins in the sums and 3 in this lap are shown as 15 by
    /// TitleManager.RecodeTotle.
    /// </summary>
    public readonly Action<int, int> LevelWinCountTotleRecord, LevelLoseCountTotleRecord;

    /// <summary>
    /// Private, so the three static instances above are the ones in use and callers get them by
    /// name or through For. The tuple assignments below pair left and right by position; a new
    /// parameter must be added at the same place on both sides.
    /// </summary>
    private ModeProgress(
        Func<int> getRate, Action<int> setRate, Func<int> getDayGain, Action<int> setDayGain,
        Func<int> getLevel, Action<int> setLevel, Func<int> getBest, Action<int> setBest,
        Func<int> getResultCount, Action<int> setResultCount,
        Func<int, string> resultLoad, Action<int, string> resultRecord,
        Func<int, int> winLoad, Action<int, int> winRecord, Func<int, int> loseLoad, Action<int, int> loseRecord,
        Func<int> getLap, Action<int> setLap, Func<int> getLapTotal, Action<int> setLapTotal,
        Func<int, int> winTotalLoad, Action<int, int> winTotalRecord, Func<int, int> loseTotalLoad, Action<int, int> loseTotalRecord)
    {
        (this.getLap, this.setLap, this.getLapTotal, this.setLapTotal) = (getLap, setLap, getLapTotal, setLapTotal);
        (LevelWinCountTotleLoad, LevelWinCountTotleRecord, LevelLoseCountTotleLoad, LevelLoseCountTotleRecord) =
            (winTotalLoad, winTotalRecord, loseTotalLoad, loseTotalRecord);
        (this.getRate, this.setRate, this.getDayGain, this.setDayGain) = (getRate, setRate, getDayGain, setDayGain);
        (this.getLevel, this.setLevel, this.getBest, this.setBest) = (getLevel, setLevel, getBest, setBest);
        (this.getResultCount, this.setResultCount) = (getResultCount, setResultCount);
        (ResultLoad, ResultRecord) = (resultLoad, resultRecord);
        (LevelWinCountLoad, LevelWinCountRecord, LevelLoseCountLoad, LevelLoseCountRecord) = (winLoad, winRecord, loseLoad, loseRecord);
    }

    /// <summary>The progress of a rated mode; none for the daily challenge, which changes no progress.</summary>
    public static ModeProgress? For(Mode mode) => mode switch
    {
        Mode.Normal => Normal,
        Mode.Gravity => Gravity,
        Mode.Frame => Frame,
        _ => null,
    };

    /// <summary>
    /// Rating gathered towards the openRate of the current level: with 300 needed and 120 here, the
    /// title shows 180 still to go.
    /// </summary>
    public int Rate { get => getRate(); set => setRate(value); }

    /// <summary>Rating gained today.</summary>
    public int DayGain { get => getDayGain(); set => setDayGain(value); }

    /// <summary>
    /// Index from 0 into the mode's level rows. The title clamps it before indexing and shows "MAX"
    /// from the last row on.
    /// </summary>
    public int NowLevel { get => getLevel(); set => setLevel(value); }

    /// <summary>
    /// Highest level index without a cover in the title's level list: at 4, rows 0 to 4 are open
    /// and row 5 is covered.
    /// </summary>
    public int BestLevel { get => getBest(); set => setBest(value); }

    /// <summary>
    /// Number of results recorded, which also places the newest one at index ResultCount - 1.
    /// </summary>
    public int ResultCount { get => getResultCount(); set => setResultCount(value); }

    /// <summary>Lap number: 1 on the first pass through the ladder.</summary>
    public int LapCount { get => getLap(); set => setLap(value); }

    /// <summary>Sum of the final ratings of the finished laps.</summary>
    public int LapTotleRate { get => getLapTotal(); set => setLapTotal(value); }
}
