using System.Globalization;

/// <summary>
/// The time limits of the two rating boosts and the return check that grants the return boost. The
/// timer components and the title screen call these every frame or at start with the local time.
/// </summary>
public static class Boosts
{
    /// <summary>
    /// Ends the rating boost when its duration has passed. Returns the remaining time as "mm:ss"
    /// ("00:00" when it has just ended), or none when no boost runs.
    /// </summary>
    public static string? RateUPTimerTick(DateTime now)
    {
        int? remaining = Remaining(SaveData.RateUPStartTime, SaveData.RateUPCoolTime, now, v => SaveData.RateUPStartTime = v);
        if (remaining is null)
        {
            return null;
        }
        if (remaining < 0)
        {
            SaveData.RateUPStartTime = "";
            SaveData.RateUP = 0;
            return "00:00";
        }

        int left = remaining.Value;
        return string.Create(CultureInfo.InvariantCulture, $"{left / 60 % 60:00}:{left % 60:00}");
    }

    /// <summary>What the boost-started dialog says: how long clears gain more.</summary>
    public static string StartedMessage => "今から" + GetTimeJapanese(SaveData.RateUPCoolTime) + "、\nクリアで得られるレートが増えます。";

    /// <summary>Ends the return boost when its duration has passed.</summary>
    public static void NoticeRateUPTimerTick(DateTime now)
    {
        if (Remaining(SaveData.NoticeRateUPStartTime, SaveData.NoticeRateUPCoolTime, now, v => SaveData.NoticeRateUPStartTime = v) < 0)
        {
            SaveData.NoticeRateUPStartTime = "";
            SaveData.NoticeRateUP = 0;
        }
    }

    /// <summary>
    /// The title screen's return check: after an absence of at least the return time the return boost
    /// starts. Returns the dialog message when it does; the stored exit moment is used up either way,
    /// unless the return boost is already running.
    /// </summary>
    public static string? ReturnRateUpChack(DateTime now)
    {
        string exit = SaveData.ExitDateTime;
        if (exit.Length == 0 || SaveData.NoticeRateUP == 1)
        {
            return null;
        }

        string? message = null;
        if (!SaveData.TryParseDateTime(exit, out DateTime left))
        {
            GameLog.Error("ReturnRateUpChack : exit moment is not a date-time: " + exit);
        }
        else if (SaveData.NoticeRateUPReturnTime - WholeSeconds(now - left) <= 0)
        {
            message = "今から" + GetTimeJapanese(SaveData.NoticeRateUPCoolTime) + "、通常よりもレートが\n多く手に入ります！";
            SaveData.NoticeRateUP = 1;
            SaveData.NoticeRateUPStartTime = SaveData.DateTimeToText(now);
        }
        SaveData.ExitDateTime = "";
        return message;
    }

    /// <summary>A duration in Japanese: "1時間30分", "2時間", "15分間" or "45秒間"; whole days are dropped.</summary>
    public static string GetTimeJapanese(int totleTime)
    {
        var time = TimeSpan.FromSeconds(totleTime);
        string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
        return time.Hours > 0 ? Number(time.Hours) + "時間" + (time.Minutes > 0 ? Number(time.Minutes) + "分" : "")
            : time.Minutes > 0 ? Number(time.Minutes) + "分間"
            : Number(time.Seconds) + "秒間";
    }

    /// <summary>
    /// Seconds left of a boost started at <paramref name="startText"/>; none when no boost runs. A start
    /// that does not read as a date-time counts as absent and is cleared, so the next clear ends the boost.
    /// </summary>
    private static int? Remaining(string startText, int duration, DateTime now, Action<string> clearStart)
    {
        if (startText.Length == 0)
        {
            return null;
        }
        if (!SaveData.TryParseDateTime(startText, out DateTime start))
        {
            GameLog.Error("boost start is not a date-time: " + startText);
            clearStart("");
            return null;
        }
        return duration - WholeSeconds(now - start);
    }

    private static int WholeSeconds(TimeSpan span) => (int)Math.Clamp(Math.Floor(span.TotalSeconds), int.MinValue, int.MaxValue);
}
