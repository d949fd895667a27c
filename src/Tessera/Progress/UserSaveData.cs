using System.Globalization;
using System.Reflection;
using Kesto.User;

/// <summary>
/// The player data document: a flat copy of almost all of the local store, exchanged as JSON to move a
/// player's progress to another device. <see cref="Save"/> fills it from the store, <see cref="Load"/>
/// writes it back; the field order is the order of the members in the JSON text.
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

    /// <summary>Scalar fields stored under the facade property of the same name.</summary>
    private static readonly (FieldInfo field, PropertyInfo property)[] SameKeyFields = typeof(UserSaveData)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.Name is not (nameof(GenerateId) or nameof(PreAnswer)))
        .Select(f => (f, typeof(SaveData).GetProperty(f.Name, BindingFlags.Public | BindingFlags.Static)))
        .Where(p => p.Item2 is not null && p.Item2.PropertyType == p.f.FieldType)
        .Select(p => (p.f, p.Item2!))
        .ToArray();

    /// <summary>Fills every field from the store (the answer string keeps its value).</summary>
    public void Save()
    {
        IKeyValueStore store = SaveData.Store;
        foreach ((FieldInfo field, PropertyInfo property) in SameKeyFields)
        {
            field.SetValue(this, property.GetValue(null));
        }

        GenerateId = store.GetString(UserManager.GenerateIdKey, "");
        FirstAppRateFlg = store.GetInt(SecondRateDialog.FirstAppRateFlgKey);
        SecondAppRateFlg = store.GetInt(SecondRateDialog.SecondAppRateFlgKey);
        SecondAppRateCount = store.GetInt(SecondRateDialog.SecondAppRateCountKey);
        RankingDaily = store.GetInt(RankingManager.RankingDailyKey);
        RankingWeek = store.GetInt(RankingManager.RankingWeekKey);
        RankingUserName = store.GetString(RankingManager.RankingUserNameKey, "");
        RankingLastLoginDay = store.GetString(RankingManager.RankingLastLoginDayKey, "");

        Result = JoinResults(SaveData.ResultCount, SaveData.ResultLoad);
        ResultGravity = JoinResults(SaveData.ResultCountGravity, SaveData.ResultGravityLoad);
        ResultFrame = JoinResults(SaveData.ResultCountFrame, SaveData.ResultFrameLoad);

        foreach (LevelList list in LevelLists)
        {
            list.Set(this, string.Concat(Enumerable.Range(0, Levels).Select(i => Item(list.load(i)))));
        }

        if (TryFirstDay(SaveData.DifficultFirstDay, out DateTime first))
        {
            var clears = new System.Text.StringBuilder();
            var plays = new System.Text.StringBuilder();
            foreach (DateTime day in DaysUntilNow(first))
            {
                clears.Append(Item(SaveData.DifficultClearLoad(day)));
                plays.Append(Item(SaveData.DifficultPlayCountLoad(day)));
            }
            DifficultClear = clears.ToString();
            DifficultPlayCount = plays.ToString();
        }
    }

    /// <summary>
    /// Writes the document into the store: scalars as they stand, lists item by item where an item
    /// exists and parses. The user id of requests and the answer string are not touched.
    /// </summary>
    public void Load()
    {
        IKeyValueStore store = SaveData.Store;
        foreach ((FieldInfo field, PropertyInfo property) in SameKeyFields)
        {
            property.SetValue(null, field.GetValue(this) ?? "");
        }

        SaveData.GenerateId = GenerateId ?? "";
        store.SetInt(SecondRateDialog.FirstAppRateFlgKey, FirstAppRateFlg);
        store.SetInt(SecondRateDialog.SecondAppRateFlgKey, SecondAppRateFlg);
        store.SetInt(SecondRateDialog.SecondAppRateCountKey, SecondAppRateCount);
        store.SetInt(RankingManager.RankingDailyKey, RankingDaily);
        store.SetInt(RankingManager.RankingWeekKey, RankingWeek);
        store.SetString(RankingManager.RankingUserNameKey, RankingUserName ?? "");
        store.SetString(RankingManager.RankingLastLoginDayKey, RankingLastLoginDay ?? "");

        SplitResults(Result, SaveData.ResultRecord);
        SplitResults(ResultGravity, SaveData.ResultGravityRecord);
        SplitResults(ResultFrame, SaveData.ResultFrameRecord);

        foreach (LevelList list in LevelLists)
        {
            string[] pieces = (list.Get(this) ?? "").Split(',');
            for (int i = 0; i < Levels && i < pieces.Length; i++)
            {
                if (TryReadInt(pieces[i], out int value))
                {
                    list.record(i, value);
                }
            }
        }

        if (TryFirstDay(SaveData.DifficultFirstDay, out DateTime first))
        {
            string[] clears = (DifficultClear ?? "").Split(',');
            string[] plays = (DifficultPlayCount ?? "").Split(',');
            int i = 0;
            // Days past both lists hold nothing to write; an early first day must not walk them all.
            foreach (DateTime day in DaysUntilNow(first).Take(Math.Max(clears.Length, plays.Length)))
            {
                if (i < clears.Length && TryReadInt(clears[i], out int clear))
                {
                    SaveData.DifficultClearRecord(day, clear);
                }
                if (i < plays.Length && TryReadInt(plays[i], out int count))
                {
                    SaveData.DifficultPlayCountRecord(day, count);
                }
                i++;
            }
        }
    }

    public string ToJSON() => GameJson.ToJson(this);

    /// <summary>The document in <paramref name="json"/>, or none when the text is not a valid document.</summary>
    public static UserSaveData? FromJSON(string? json)
    {
        if (!GameJson.TryFromJson(json, out UserSaveData? document, out string error))
        {
            GameLog.Error("UserSaveData : " + error);
            return null;
        }

        // An explicit null in the text reads as an empty text, as a missing member does.
        foreach (FieldInfo field in typeof(UserSaveData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType == typeof(string) && field.GetValue(document) is null)
            {
                field.SetValue(document, "");
            }
        }
        return document;
    }

    private const int Levels = 20;

    /// <summary>A level list field and the store methods of its twenty counters.</summary>
    private sealed record LevelList(FieldInfo field, Func<int, int> load, Action<int, int> record)
    {
        public string? Get(UserSaveData document) => (string?)field.GetValue(document);

        public void Set(UserSaveData document, string value) => field.SetValue(document, value);
    }

    private static LevelList List(string name, Func<int, int> load, Action<int, int> record) =>
        new(typeof(UserSaveData).GetField(name)!, load, record);

    // The total lists' field names put "Totle" before the mode; their store keys put it after.
    private static readonly LevelList[] LevelLists =
    [
        List(nameof(LevelWinCount), SaveData.LevelWinCountLoad, SaveData.LevelWinCountRecord),
        List(nameof(LevelWinCountGravity), SaveData.LevelWinCountGravityLoad, SaveData.LevelWinCountGravityRecord),
        List(nameof(LevelWinCountFrame), SaveData.LevelWinCountFrameLoad, SaveData.LevelWinCountFrameRecord),
        List(nameof(LevelLoseCount), SaveData.LevelLoseCountLoad, SaveData.LevelLoseCountRecord),
        List(nameof(LevelLoseCountGravity), SaveData.LevelLoseCountGravityLoad, SaveData.LevelLoseCountGravityRecord),
        List(nameof(LevelLoseCountFrame), SaveData.LevelLoseCountFrameLoad, SaveData.LevelLoseCountFrameRecord),
        List(nameof(LevelWinCountTotle), SaveData.LevelWinCountTotleLoad, SaveData.LevelWinCountTotleRecord),
        List(nameof(LevelWinCountTotleGravity), SaveData.LevelWinCountGravityTotleLoad, SaveData.LevelWinCountGravityTotleRecord),
        List(nameof(LevelWinCountTotleFrame), SaveData.LevelWinCountFrameTotleLoad, SaveData.LevelWinCountFrameTotleRecord),
        List(nameof(LevelLoseCountTotle), SaveData.LevelLoseCountTotleLoad, SaveData.LevelLoseCountTotleRecord),
        List(nameof(LevelLoseCountTotleGravity), SaveData.LevelLoseCountGravityTotleLoad, SaveData.LevelLoseCountGravityTotleRecord),
        List(nameof(LevelLoseCountTotleFrame), SaveData.LevelLoseCountFrameTotleLoad, SaveData.LevelLoseCountFrameTotleRecord),
    ];

    private static string Item(int value) => value.ToString(CultureInfo.InvariantCulture) + ",";

    private static string JoinResults(int count, Func<int, string> load) =>
        string.Concat(Enumerable.Range(0, Math.Max(0, count)).Select(i => load(i) + ","));

    /// <summary>Result records are three comma-separated numbers; a trailing group of fewer is dropped.</summary>
    private static void SplitResults(string? list, Action<int, string> record)
    {
        string[] pieces = (list ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i + 3 <= pieces.Length; i += 3)
        {
            record(i / 3, string.Join(',', pieces, i, 3));
        }
    }

    /// <summary>The first day of the daily challenge ("yyyy/MM/dd"); false when it is empty or not a date.</summary>
    private static bool TryFirstDay(string text, out DateTime first)
    {
        first = default;
        if (text.Length == 0)
        {
            return false;
        }

        string[] parts = text.Split('/');
        if (parts.Length != 3 || !TryReadInt(parts[0], out int year) || !TryReadInt(parts[1], out int month)
            || !TryReadInt(parts[2], out int day) || year is < 1 or > 9999 || month is < 1 or > 12
            || day < 1 || day > DateTime.DaysInMonth(year, month))
        {
            GameLog.Error("UserSaveData : first day of the daily challenge is not a date: " + text);
            return false;
        }

        first = new DateTime(year, month, day);
        return true;
    }

    /// <summary>Every day at midnight from <paramref name="first"/> while it is not later than now.</summary>
    private static IEnumerable<DateTime> DaysUntilNow(DateTime first)
    {
        DateTime now = GameClock.Now;
        for (DateTime date = first; date <= now; date = date.AddDays(1))
        {
            yield return date;
        }
    }

    private static bool TryReadInt(string piece, out int value) =>
        int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}

/// <summary>The one player data document of the run, filled from the store when first used.</summary>
public sealed class UsedUserSaveData
{
    // Filled from the store of its thread, so it follows the store's one-game-per-thread rule.
    [ThreadStatic]
    private static UsedUserSaveData? instance;

    public UserSaveData userSaveData = new();

    private UsedUserSaveData() => userSaveData.Save();

    public static UsedUserSaveData Instance => instance ??= new UsedUserSaveData();

    /// <summary>Forgets the document; the next use fills a new one from the store.</summary>
    public static void NewRun() => instance = null;
}
