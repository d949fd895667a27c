using System.Diagnostics.CodeAnalysis;
using System.Reflection;

/// <summary>
/// The player data document: a flat copy of almost all of the local store, exchanged as JSON to move a
/// player's progress to another device (the game fills it from its store and writes it back); the field
/// order is the order of the members in the JSON text.
/// </summary>
public sealed class UserSaveData
{
    public string GenerateId = "";
    public string OldGenerateId = "";
    public string Today = "";
    public int DataRate;
    public int DataRateGravity;
    public int DataRateFrame;
    public int HintMax;
    public int MattaMax;
    public int TotleVideoMax;
    public int Hint;
    public int Matta;
    public int TotleVideo;
    public int AppRateFlg;
    public int AppRateCount;
    public int FirstAppRateFlg;
    public int SecondAppRateFlg;
    public int SecondAppRateCount;
    public int NowMode;
    public int DifficultLevel;
    public float BgmVolume;
    public float SeVolume;
    public int AutoZoom;
    public int Pre;
    public int PreTime;
    public int PreMiss;
    public int PreMode;
    public int PreLevel;
    public string PreFirstData = "";
    public string PreHistory = "";
    public string PreAnswer = "";
    public string PreSprite = "";
    public int NowLevel;
    public int NowLevelGravity;
    public int NowLevelFrame;
    public int BestLevel;
    public int BestLevelGravity;
    public int BestLevelFrame;
    public int NowRate;
    public int NowRateGravity;
    public int NowRateFrame;
    public string Result = "";
    public string ResultGravity = "";
    public string ResultFrame = "";
    public int ResultCount;
    public int ResultCountGravity;
    public int ResultCountFrame;
    public int TotalPlayTime;
    public int TotalPlayCount;
    public int TotalLogin;
    public int RankiingCancel;
    public string LevelWinCount = "";
    public string LevelWinCountGravity = "";
    public string LevelWinCountFrame = "";
    public string LevelLoseCount = "";
    public string LevelLoseCountGravity = "";
    public string LevelLoseCountFrame = "";
    public int NoticeReturnConfig;
    public int NoticeReturnTime;
    public string DailyTime = "";
    public int DailyCoolTime;
    public int BoardDataID;
    public string DifficultClear = "";
    public string DifficultPlayCount = "";
    public string DifficultFirstDay = "";
    public int DailyTotle;
    public float DailyWinRate;
    public int TitleLevelUP;
    public int IsJapanese;
    public int OtherMode;
    public int RankingDaily;
    public int RankingWeek;
    public string RankingUserName = "";
    public string RankingLastLoginDay = "";
    public int LapCount;
    public int LapCountGravity;
    public int LapCountFrame;
    public int LapTotleRate;
    public int LapTotleRateGravity;
    public int LapTotleRateFrame;
    public string LevelWinCountTotle = "";
    public string LevelWinCountTotleGravity = "";
    public string LevelWinCountTotleFrame = "";
    public string LevelLoseCountTotle = "";
    public string LevelLoseCountTotleGravity = "";
    public string LevelLoseCountTotleFrame = "";
    public int Gold;
    public int RateUP;
    public string RateUPStartTime = "";
    public string LoginBonusGetDate = "";
    public int ContinuousLogin;
    public int FirstLoginAction;
    public int ContinuousLoginSub;
    public int TitleLapGetGold;
    public int OnlyAlreadyLogin;
    public int LargeFont;
    public int NoticeRateUP;
    public string NoticeRateUPStartTime = "";
    public string ExitDateTime = "";
    public int PowerSaving;
    public int DayNormalCount;
    public int DayGravityCount;
    public int DayFrameCount;
    public int DayDailyCount;
    public int DayActiveCount;
    public int DayActiveTimeCount;
    public int FirstTutorial;

    public string ToJSON() => GameJson.ToJson(this);

    /// <summary>The document in <paramref name="json"/>, or none when the text is not a valid document.</summary>
    public static UserSaveData? FromJSON(string? json) => TryFromJSON(json, out UserSaveData? document, out _) ? document : null;

    /// <summary>
    /// Reads a document: false with a reason when the text is not a JSON object whose members have the
    /// document's types. An explicit null text member reads as an empty text, as a missing member does.
    /// </summary>
    public static bool TryFromJSON(string? json, [NotNullWhen(true)] out UserSaveData? document, out string error)
    {
        if (!GameJson.TryFromJson(json, out document, out error))
        {
            return false;
        }
        foreach (FieldInfo field in typeof(UserSaveData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType == typeof(string) && field.GetValue(document) is null)
            {
                field.SetValue(document, "");
            }
        }
        return true;
    }
}
