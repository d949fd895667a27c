/// <summary>The review prompt's own store keys.</summary>
public partial class SecondRateDialog
{
    public const string FirstAppRateFlgKey = "FirstAppRateFlgSave";
    public const string SecondAppRateFlgKey = "SecondAppRateFlgSave";
    public const string SecondAppRateCountKey = "SecondAppRateCountSave";
}

/// <summary>The ranking screen's own store keys.</summary>
public partial class RankingManager
{
    public const string RankingDailyKey = "RankingDailySave";
    public const string RankingWeekKey = "RankingWeekSave";
    public const string RankingUserNameKey = "RankingUserNameSave";
    public const string RankingLastLoginDayKey = "RankingLastLoginDaySave";

    /// <summary>The name shown in the rankings; empty until the player chooses one. Every write is flushed.</summary>
    public static string RankingUserName
    {
        get => SaveData.Store.GetString(RankingUserNameKey, "");
        set
        {
            SaveData.Store.SetString(RankingUserNameKey, value ?? "");
            SaveData.Store.Flush();
        }
    }
}
