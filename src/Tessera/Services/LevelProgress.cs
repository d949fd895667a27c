/// <summary>The title screen's progress rules: the one-time level recalculation and the start of a new lap.</summary>
public static class LevelProgress
{
    /// <summary>
    /// Puts each mode on the level its rating reaches, once per reset of "TitleLevelUPSave": down to the first
    /// level whose threshold the rating does not pass, then up to the first whose threshold it is below.
    /// </summary>
    public static void UpLavel()
    {
        if (SaveData.TitleLevelUP != 0)
        {
            return;
        }
        SaveData.TitleLevelUP = 1;
        foreach (ModeProgress progress in ModeProgress.All)
        {
            List<StageDataClass> rows = progress.Rows;
            int rate = progress.Rate;
            int i = FirstIndex(rows, r => rate <= r.openRate);
            if (i < progress.NowLevel)
            {
                progress.NowLevel = i;
            }
            if (progress.NowLevel + 1 < rows.Count)
            {
                int j = FirstIndex(rows, r => rate < r.openRate);
                if (progress.BestLevel < j)
                {
                    progress.NowLevel = progress.BestLevel = j;
                }
                else if (progress.NowLevel < j)
                {
                    progress.NowLevel = j;
                }
            }
        }
    }

    /// <summary>
    /// A new lap of <paramref name="mode"/>: its rating goes into the lap total, its level and rating start
    /// again from zero, this lap's per-level counts move into the totals, and the lap is rewarded with gold.
    /// </summary>
    public static void LapStart(int mode)
    {
        ModeProgress? lapped = Ladders.Of(mode) is { } ladder ? ModeProgress.For(ladder.Mode) : null;
        if (lapped is { } progress)
        {
            progress.LapCount++;
            progress.LapTotleRate += progress.Rate;
            progress.NowLevel = progress.BestLevel = progress.Rate = 0;
            for (int i = 0; i < progress.Rows.Count; i++)
            {
                progress.LevelWinCountTotleRecord(i, progress.LevelWinCountTotleLoad(i) + progress.LevelWinCountLoad(i));
                progress.LevelLoseCountTotleRecord(i, progress.LevelLoseCountTotleLoad(i) + progress.LevelLoseCountLoad(i));
                progress.LevelWinCountRecord(i, 0);
                progress.LevelLoseCountRecord(i, 0);
            }
        }
        SaveData.TitleLevelUP = 0;
        UpLavel();
        if (!StartSettings.Current.DataNotSend)
        {
            Kesto.History.LapHistory.InsertLapHst(mode, lapped?.LapCount ?? 0, lapped?.LapTotleRate ?? 0);
        }
        SaveData.Gold += Prices.Current.LapGetPrice;
        Kesto.History.DiamondGetHistory.Got(Kesto.History.DiamondGetHistory.DiamondGetType.Lap, Prices.Current.LapGetPrice);
    }

    /// <summary>The gold of the laps finished before laps were rewarded: the lap price for each lap past the first of every ladder.</summary>
    public static int LapGold() => Prices.Current.LapGetPrice * ModeProgress.All.Sum(progress => progress.LapCount - 1);

    /// <summary>Some ladder is past its first lap.</summary>
    public static bool AnyLap => ModeProgress.All.Any(progress => progress.LapCount > 1);

    private static int FirstIndex(List<StageDataClass> rows, Func<StageDataClass, bool> test)
    {
        int i = rows.FindIndex(r => test(r));
        return i < 0 ? 0 : i;
    }
}
