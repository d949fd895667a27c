using System.Globalization;

/// <summary>What a result did to the rating and the level, for the result dialog and the roll.</summary>
public sealed record RatingChange(int beforeRate, int afterRate, int subRate, bool levelUpFlg, int levelBefore, int levelAfter, int nextLevel)
{
    /// <summary>The level moved (promotion or demotion): the level dialog shows both level pictures.</summary>
    public bool LevelChanged => levelAfter != levelBefore;
}

/// <summary>
/// The arithmetic of a result: the history ring, the per-level counters, the boosts in 32-bit floats,
/// the rating with its caps, and promotion and demotion at the level thresholds.
/// </summary>
public static class ResultRules
{
    public const int RateCap = Ladders.RateCap;

    /// <summary>"level,0|1,seconds": 0 for a clear, 1 for a loss or a retire; the seconds truncated.</summary>
    public static string HistoryEntry(int level, GameResult result, float timer) =>
        string.Create(CultureInfo.InvariantCulture, $"{level},{(result == GameResult.Clear ? 0 : 1)},{(int)timer}");

    /// <summary>Keeps the last <see cref="SaveData.RecordMax"/> results, oldest at index 0.</summary>
    public static void RecordHistory(ModeProgress progress, string entry)
    {
        int count = progress.ResultCount;
        if (count < SaveData.RecordMax)
        {
            progress.ResultRecord(count, entry);
            progress.ResultCount = count + 1;
            return;
        }

        // The newest goes into slot 0 and bubbles up to the last slot, pushing the oldest out.
        progress.ResultRecord(0, entry);
        for (int i = 0; i < SaveData.RecordMax - 1; i++)
        {
            string a = progress.ResultLoad(i), b = progress.ResultLoad(i + 1);
            progress.ResultRecord(i, b);
            progress.ResultRecord(i + 1, a);
        }
    }

    /// <summary>A clear counts a win of the level, a loss a loss; a retire counts neither.</summary>
    public static void CountLevel(ModeProgress progress, int level, GameResult result)
    {
        if (result == GameResult.Clear)
        {
            progress.LevelWinCountRecord(level, progress.LevelWinCountLoad(level) + 1);
        }
        else if (result == GameResult.Stalemate)
        {
            progress.LevelLoseCountRecord(level, progress.LevelLoseCountLoad(level) + 1);
        }
    }

    /// <summary>
    /// The extra gain of the active boosts on a base gain <paramref name="upRate"/>. A boost whose start
    /// time has been cleared (it ran out) still counts this once and is switched off.
    /// </summary>
    public static int BoostGain(int upRate)
    {
        int boost = ActiveBoostGain(upRate);
        if (SaveData.RateUP == 1 && SaveData.RateUPStartTime.Length == 0)
        {
            SaveData.RateUP = 0;
        }
        if (SaveData.NoticeRateUP == 1 && SaveData.NoticeRateUPStartTime.Length == 0)
        {
            SaveData.NoticeRateUP = 0;
        }
        return boost;
    }

    /// <summary>The extra gain the boosts on now would add to a clear of base gain <paramref name="upRate"/> (changes nothing).</summary>
    public static int ActiveBoostGain(int upRate) =>
        (SaveData.RateUP == 1 ? Multiplied(SaveData.RateUPMag, upRate) : 0)
        + (SaveData.NoticeRateUP == 1 ? Multiplied(SaveData.NoticeRateUPMag, upRate) : 0);

    /// <summary>The gain a clear of a level promises on the title: its base gain with the boosts now on.</summary>
    public static int PromisedGain(int upRate) => upRate + ActiveBoostGain(upRate);

    /// <summary>
    /// Where a clear's gain came from, one part per line, each "name +n"; only the parts that gave something
    /// beside the base. The parts add up to the gain shown.
    /// </summary>
    public static string GainBreakdown(int upRate, int combo, int challenge, int boost)
    {
        var parts = new List<string> { "基本 +" + upRate.ToString(CultureInfo.InvariantCulture) };
        foreach ((string name, int value) in (ReadOnlySpan<(string, int)>)[("コンボ", combo), ("チャレンジ", challenge), ("レートUP", boost)])
        {
            if (value > 0)
            {
                parts.Add(name + " +" + value.ToString(CultureInfo.InvariantCulture));
            }
        }
        return string.Join("　", parts);
    }

    /// <summary>ceil((magnifier − 1) × base) in 32-bit floats: 1.3 on 90 gives 26.999996, so 27.</summary>
    public static int Multiplied(float magnifier, int upRate) => (int)MathF.Ceiling((magnifier - 1f) * upRate);

    /// <summary>ceil(share × base) in 32-bit floats, as the combo and challenge bonuses are computed.</summary>
    public static int Share(float share, int upRate) => (int)MathF.Ceiling(share * upRate);

    /// <summary>A clear: the rating and the day's gain grow by <paramref name="gain"/>; a new level may open.</summary>
    public static RatingChange ApplyClear(ModeProgress progress, IReadOnlyList<StageDataClass> rows, int gain)
    {
        int before = progress.Rate;
        progress.Rate = Math.Min(RateCap, before + gain);
        progress.DayGain = Math.Min(RateCap, progress.DayGain + gain);

        int level = progress.NowLevel, found = 0;
        bool levelUp = false;
        if (level + 1 < rows.Count)
        {
            found = FirstRow(rows, r => r.openRate > progress.Rate);
            if (found > progress.BestLevel)
            {
                levelUp = true;
                progress.NowLevel = progress.BestLevel = found;
            }
            else if (found > level)
            {
                progress.NowLevel = found;
            }
        }
        return new RatingChange(before, progress.Rate, gain, levelUp, level, progress.NowLevel, found);
    }

    /// <summary>
    /// A loss or a retire: the rating drops by <paramref name="downRate"/> (not below 0) and the level falls to
    /// the first row whose threshold the rating does not pass. A game lost or given up before its first move
    /// changes neither: a rating that sits exactly on its level's threshold must not demote untouched.
    /// </summary>
    public static RatingChange ApplyLoss(ModeProgress progress, IReadOnlyList<StageDataClass> rows, int downRate, int moveCount)
    {
        int before = progress.Rate, level = progress.NowLevel;
        if (moveCount < 1)
        {
            // The next level is still the one above the level kept (a damaged level reads as its nearest row).
            return new RatingChange(before, before, 0, false, level, level, Math.Clamp(level, 0, Math.Max(0, rows.Count - 1)));
        }

        progress.Rate = Math.Max(0, before - downRate);
        int sub = -Math.Min(downRate, before);
        int found = FirstRow(rows, r => r.openRate >= progress.Rate);
        if (found < level)
        {
            progress.NowLevel = found;
        }
        return new RatingChange(before, progress.Rate, sub, false, level, progress.NowLevel, found);
    }

    /// <summary>The change label: "+gain", "-downRate" (the full value even when the rating stopped at 0), or none.</summary>
    public static string? ChangeLabel(RatingChange change, int downRate) =>
        change.afterRate > change.beforeRate ? "+" + change.subRate.ToString(CultureInfo.InvariantCulture)
        : change.afterRate < change.beforeRate ? "-" + downRate.ToString(CultureInfo.InvariantCulture)
        : null;

    /// <summary>Rating left to the next level ("45レート"), or "-" at the top row.</summary>
    public static string NextLevelLabel(ModeProgress progress, IReadOnlyList<StageDataClass> rows, int nextLevel) =>
        progress.NowLevel + 1 < rows.Count
            ? (rows[nextLevel].openRate - progress.Rate).ToString(CultureInfo.InvariantCulture) + "レート"
            : "-";

    private static int FirstRow(IReadOnlyList<StageDataClass> rows, Func<StageDataClass, bool> test)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            if (test(rows[i]))
            {
                return i;
            }
        }
        return 0;
    }
}
