using System.Globalization;
using System.Reflection;
using Kesto.User;
using Tessera.Engine;

/// <summary>
/// The player data document and the local store: <see cref="Save"/> fills a document from the store,
/// <see cref="Load"/> writes one back.
/// </summary>
public static class UserSaveDataStore
{
    /// <summary>
    /// Every ladder's scalars, in the document fields named by its key suffix (its word for the day count):
    /// the ladder's progress stores them, so a new ladder needs its fields in the document and nothing more here.
    /// </summary>
    private static readonly (FieldInfo field, Func<int> get, Action<int> set)[] LadderFields = [.. ModeProgress.All.SelectMany(progress =>
    {
        string ladder = progress.Ladder.KeySuffix;
        return new (FieldInfo, Func<int>, Action<int>)[]
        {
            (Field("NowRate" + ladder), () => progress.Rate, v => progress.Rate = v),
            (Field("DataRate" + ladder), () => progress.DayGain, v => progress.DayGain = v),
            (Field("NowLevel" + ladder), () => progress.NowLevel, v => progress.NowLevel = v),
            (Field("BestLevel" + ladder), () => progress.BestLevel, v => progress.BestLevel = v),
            (Field("ResultCount" + ladder), () => progress.ResultCount, v => progress.ResultCount = v),
            (Field("LapCount" + ladder), () => progress.LapCount, v => progress.LapCount = v),
            (Field("LapTotleRate" + ladder), () => progress.LapTotleRate, v => progress.LapTotleRate = v),
            (Field("Day" + progress.Ladder.KeyName + "Count"), () => progress.DayCount, v => progress.DayCount = v),
        };
    })];

    /// <summary>The other scalar fields, stored under the facade property of the same name.</summary>
    private static readonly (FieldInfo field, PropertyInfo property)[] SameKeyFields = typeof(UserSaveData)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.Name is not (nameof(UserSaveData.GenerateId) or nameof(UserSaveData.PreAnswer)))
        .Where(f => !LadderFields.Any(ladder => ladder.field == f))
        .Select(f => (f, typeof(SaveData).GetProperty(f.Name, BindingFlags.Public | BindingFlags.Static)))
        .Where(p => p.Item2 is not null && p.Item2.PropertyType == p.f.FieldType)
        .Select(p => (p.f, p.Item2!))
        .ToArray();

    /// <summary>Fills every field from the store (the answer string keeps its value).</summary>
    public static void Save(this UserSaveData document)
    {
        IKeyValueStore store = SaveData.Store;
        foreach ((FieldInfo field, PropertyInfo property) in SameKeyFields)
        {
            field.SetValue(document, property.GetValue(null));
        }
        foreach ((FieldInfo field, Func<int> get, _) in LadderFields)
        {
            field.SetValue(document, get());
        }

        document.GenerateId = store.GetString(UserManager.GenerateIdKey, "");
        // The document carries the resumed clock in whole seconds; the store keeps its fraction.
        document.PreTime = (int)SaveData.PreTime;
        document.FirstAppRateFlg = store.GetInt(SaveData.FirstAppRateFlgKey);
        document.SecondAppRateFlg = store.GetInt(SaveData.SecondAppRateFlgKey);
        document.SecondAppRateCount = store.GetInt(SaveData.SecondAppRateCountKey);
        document.RankingDaily = store.GetInt(SaveData.RankingDailyKey);
        document.RankingWeek = store.GetInt(SaveData.RankingWeekKey);
        document.RankingUserName = store.GetString(SaveData.RankingUserNameKey, "");
        document.RankingLastLoginDay = store.GetString(SaveData.RankingLastLoginDayKey, "");

        foreach ((FieldInfo field, ModeProgress progress) in ResultLists)
        {
            field.SetValue(document, JoinResults(progress.ResultCount, progress.ResultLoad));
        }

        foreach (LevelList list in LevelLists)
        {
            list.Set(document, string.Concat(Enumerable.Range(0, Levels).Select(i => Item(list.load(i)))));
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
            document.DifficultClear = clears.ToString();
            document.DifficultPlayCount = plays.ToString();
        }
    }

    /// <summary>
    /// Writes the document into the store: scalars as they stand, lists item by item where an item
    /// exists and parses. The user id of requests and the answer string are not touched.
    /// </summary>
    public static void Load(this UserSaveData document)
    {
        IKeyValueStore store = SaveData.Store;
        foreach ((FieldInfo field, PropertyInfo property) in SameKeyFields)
        {
            property.SetValue(null, field.GetValue(document) ?? "");
        }
        foreach ((FieldInfo field, _, Action<int> set) in LadderFields)
        {
            set((int)field.GetValue(document)!);
        }

        SaveData.GenerateId = document.GenerateId ?? "";
        SaveData.PreTime = document.PreTime;
        store.SetInt(SaveData.FirstAppRateFlgKey, document.FirstAppRateFlg);
        store.SetInt(SaveData.SecondAppRateFlgKey, document.SecondAppRateFlg);
        store.SetInt(SaveData.SecondAppRateCountKey, document.SecondAppRateCount);
        store.SetInt(SaveData.RankingDailyKey, document.RankingDaily);
        store.SetInt(SaveData.RankingWeekKey, document.RankingWeek);
        store.SetString(SaveData.RankingUserNameKey, document.RankingUserName ?? "");
        store.SetString(SaveData.RankingLastLoginDayKey, document.RankingLastLoginDay ?? "");

        foreach ((FieldInfo field, ModeProgress progress) in ResultLists)
        {
            SplitResults((string?)field.GetValue(document), progress.ResultRecord);
        }

        foreach (LevelList list in LevelLists)
        {
            string[] pieces = (list.Get(document) ?? "").Split(',');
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
            string[] clears = (document.DifficultClear ?? "").Split(',');
            string[] plays = (document.DifficultPlayCount ?? "").Split(',');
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

    private const int Levels = 20;

    /// <summary>A level list field and the store methods of its twenty counters.</summary>
    private sealed record LevelList(FieldInfo field, Func<int, int> load, Action<int, int> record)
    {
        public string? Get(UserSaveData document) => (string?)field.GetValue(document);

        public void Set(UserSaveData document, string value) => field.SetValue(document, value);
    }

    private static LevelList List(string name, Func<int, int> load, Action<int, int> record) => new(Field(name), load, record);

    /// <summary>A document field named after a ladder; every ladder's fields must be in the document.</summary>
    private static FieldInfo Field(string name) =>
        typeof(UserSaveData).GetField(name) ?? throw new InvalidOperationException("the player data document has no field " + name);

    // Every ladder's lists, named by its key suffix; the total lists' names put "Totle" before it, their store keys after.
    private static readonly LevelList[] LevelLists = [.. ModeProgress.All.SelectMany(progress =>
    {
        string ladder = progress.Ladder.KeySuffix;
        return new[]
        {
            List("LevelWinCount" + ladder, progress.LevelWinCountLoad, progress.LevelWinCountRecord),
            List("LevelLoseCount" + ladder, progress.LevelLoseCountLoad, progress.LevelLoseCountRecord),
            List("LevelWinCountTotle" + ladder, progress.LevelWinCountTotleLoad, progress.LevelWinCountTotleRecord),
            List("LevelLoseCountTotle" + ladder, progress.LevelLoseCountTotleLoad, progress.LevelLoseCountTotleRecord),
        };
    })];

    /// <summary>Each ladder's result records, in the document field "Result" + its key suffix.</summary>
    private static readonly (FieldInfo field, ModeProgress progress)[] ResultLists =
        [.. ModeProgress.All.Select(progress => (Field("Result" + progress.Ladder.KeySuffix), progress))];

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
    // Filled from the store of its world, so each game has its own.
    private static readonly PerWorld<UsedUserSaveData?> instance = new(() => null);

    public UserSaveData userSaveData = new();

    private UsedUserSaveData() => userSaveData.Save();

    public static UsedUserSaveData Instance => instance.Value ??= new UsedUserSaveData();

    /// <summary>Forgets the document; the next use fills a new one from the store.</summary>
    public static void NewRun() => instance.Value = null;
}
