/*
 * Checks the save document that carries a player's progress from one device to another. Save fills
 * it from the stored values, ToJSON and FromJSON take it through text, and Load writes it into the
 * store. A round trip writes through SaveData, passes the document through SaveToJsonAndBack,
 * starts a new device with an empty store and loads there, so what is read afterwards can have
 * come from the document alone. SaveData is static and works on the current world, so Device has
 * to run before SaveData is touched, and again where a second device is meant.
 */
using System.Text.Json;
using Kesto.User;
using Microsoft.Extensions.Time.Testing;

public class UserSaveDataTests
{
    /// <summary>
    /// The daily lists end at this day, so the expected lengths below depend on it: from 20 to 23
    /// December makes four entries.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 15, 0, 0);

    // The game's facades keep their state in the current world: each test has its own.
    public UserSaveDataTests() => Device();

    /// <summary>A device of its own, with a fresh store, whose clock stands at <see cref="Now"/>.</summary>
    private static void Device()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(Now, TimeSpan.Zero));
        // With the local zone set to UTC, local time reads 15:00 on the 23rd whatever zone the
        // test machine is in.
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        TestGame.Start(clock: clock);
    }

    /// <summary>
    /// FromJSON gives null for text it cannot read; callers here expect a document and so use the
    /// null-forgiving operator.
    /// </summary>
    private static UserSaveData? SaveToJsonAndBack()
    {
        var document = new UserSaveData();
        document.Save();
        return UserSaveData.FromJSON(document.ToJSON());
    }

    [Fact]
    public void ResultsOfTwoModesSurviveTheRoundTrip()
    {
        SaveData.ResultCount = 2;
        SaveData.ResultRecord(0, "3,0,125");
        SaveData.ResultRecord(1, "5,1,80");
        SaveData.ResultCountGravity = 1;
        SaveData.ResultGravityRecord(0, "0,0,33");

        UserSaveData document = SaveToJsonAndBack()!;
        // Records are joined into one flat list with a comma after each number, so where a record
        // ends can be told only by counting in threes.
        Assert.Equal("3,0,125,5,1,80,", document.Result);
        Assert.Equal("0,0,33,", document.ResultGravity);
        Assert.Equal("", document.ResultFrame);

        // The second device starts empty; without it the assertions would read back the values
        // written above, even if Load did nothing.
        Device();
        document.Load();
        Assert.Equal((2, "3,0,125", "5,1,80"), (SaveData.ResultCount, SaveData.ResultLoad(0), SaveData.ResultLoad(1)));
        Assert.Equal((1, "0,0,33"), (SaveData.ResultCountGravity, SaveData.ResultGravityLoad(0)));
        // An empty list must not leave a record behind, so the key of its first slot is checked as
        // well as the count.
        Assert.Equal((0, false), (SaveData.ResultCountFrame, SaveData.Store.HasKey("ResultFrameSave0")));
    }

    [Fact]
    public void AResultListDropsATrailingGroupOfFewerThanThree()
    {
        // The empty entry is skipped, which leaves 1,0,10 and 2,1,20 and a rest of 4,0. The rest
        // is too short for a record, so slot 2 stays empty although ResultCount says 3.
        var document = new UserSaveData { Result = "1,0,10,,2,1,20,4,0", ResultCount = 3 };
        document.Load();
        Assert.Equal(("1,0,10", "2,1,20", ""), (SaveData.ResultLoad(0), SaveData.ResultLoad(1), SaveData.ResultLoad(2)));
    }

    [Fact]
    public void AShortOrBrokenLevelListChangesOnlyTheLevelsItHolds()
    {
        // Each level starts at 100, a value in neither list, so a level that Load leaves alone can
        // be told from one it sets.
        for (int i = 0; i < 20; i++)
        {
            SaveData.LevelWinCountRecord(i, 100);
            SaveData.LevelLoseCountFrameTotleRecord(i, 100);
        }
        // Here, unlike in a result list, an empty or unreadable entry keeps its place: 7 goes to
        // level 0, levels 1 and 2 are left alone, and 8 goes to level 3. Ten values likewise leave
        // levels 10 to 19 as they were.
        var document = new UserSaveData
        {
            LevelWinCount = "0,1,2,3,4,5,6,7,8,9,",
            LevelLoseCountTotleFrame = "7,,x,8,",
        };
        document.Load();
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, .. Enumerable.Repeat(100, 10)], Enumerable.Range(0, 20).Select(SaveData.LevelWinCountLoad));
        Assert.Equal([7, 100, 100, 8, 100], Enumerable.Range(0, 5).Select(SaveData.LevelLoseCountFrameTotleLoad));
    }

    [Fact]
    public void TheLevelListsAlwaysHoldTwentyValuesAndTheTotalsSwapTheirNames()
    {
        // Level 19 is the last of the twenty, so the list must run through nineteen unset levels,
        // written as 0, before its 6.
        SaveData.LevelWinCountGravityTotleRecord(19, 6);
        UserSaveData document = SaveToJsonAndBack()!;
        Assert.Equal(string.Concat(Enumerable.Repeat("0,", 19)) + "6,", document.LevelWinCountTotleGravity);
        Assert.Equal(string.Concat(Enumerable.Repeat("0,", 20)), document.LevelLoseCount);
    }

    [Fact]
    public void TheDocumentIdGoesToTheCopyAndTheRequestIdStays()
    {
        SaveData.Store.SetString(UserManager.GenerateIdKey, "device-id");
        var document = new UserSaveData { GenerateId = "other-id" };
        document.Load();
        Assert.Equal("other-id", SaveData.GenerateId);
        Assert.Equal("device-id", SaveData.Store.GetString(UserManager.GenerateIdKey));

        // Save takes the id from the device's own key and not from the copy that Load has just
        // set, so the loaded "other-id" is replaced.
        document.Save();
        Assert.Equal("device-id", document.GenerateId);
    }

    [Fact]
    public void DailyListsRunFromTheFirstDayToTodayAndAnOlderDocumentRestoresItsDaysOnly()
    {
        SaveData.DifficultFirstDay = "2026/12/20";
        SaveData.DifficultClearRecord(new DateTime(2026, 12, 21), 1);
        SaveData.DifficultPlayCountRecord(new DateTime(2026, 12, 23), 2);
        UserSaveData document = SaveToJsonAndBack()!;
        // One entry stands for each day from the 20th to the 23rd. A day without a result is
        // written as -1 in the clear list and as 0 in the play counts.
        Assert.Equal("-1,1,-1,-1,", document.DifficultClear);
        Assert.Equal("0,0,0,2,", document.DifficultPlayCount);

        // A document made on 21 December holds two days.
        Device();
        var older = new UserSaveData { DifficultFirstDay = "2026/12/20", DifficultClear = "0,1,", DifficultPlayCount = "3,4," };
        older.Load();
        Assert.Equal([0, 1, -1, -1], Enumerable.Range(20, 4).Select(d => SaveData.DifficultClearLoad(new DateTime(2026, 12, d))));
        Assert.Equal([3, 4, 0, 0], Enumerable.Range(20, 4).Select(d => SaveData.DifficultPlayCountLoad(new DateTime(2026, 12, d))));
        // The 22nd lies beyond the older document's list, so nothing may be stored for it; reading
        // -1 alone would not show that.
        Assert.False(SaveData.Store.HasKey("DifficultClearSave2026/12/22"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("2026-12-20")]
    [InlineData("2026/13/01")]
    [InlineData("2026/02/30")]
    public void WithoutAValidFirstDayNoDailyResultIsRestoredOrSaved(string firstDay)
    {
        // The first day must be a real date written with slashes, since it dates each entry.
        // Without it Load stores no daily result, and Save leaves the document's own lists as they
        // stand.
        var document = new UserSaveData { DifficultFirstDay = firstDay, DifficultClear = "1,1,", DifficultPlayCount = "1," };
        document.Load();
        Assert.DoesNotContain(((MemoryStore)SaveData.Store).Keys, k => k.StartsWith("DifficultClearSave", StringComparison.Ordinal));
        document.Save();
        Assert.Equal("1,1,", document.DifficultClear);
    }

    [Fact]
    public void EveryStoredValueComesBackThroughTheDocument()
    {
        // Write a distinct value to every scalar the document carries, then move it to a fresh store.
        var document = new UserSaveData();
        // A number of its own for each field makes two mixed-up scalars show as a difference.
        // Adding 0.5 to the floats also reveals a value cut to a whole number.
        int n = 1;
        foreach (var field in typeof(UserSaveData).GetFields())
        {
            object value = field.FieldType == typeof(int) ? n : field.FieldType == typeof(float) ? n + 0.5f : (object)$"t{n}";
            field.SetValue(document, value);
            n++;
        }
        // Daily and result lists have formats of their own, in which a text such as "t5" means
        // nothing, so they and their counts are emptied and left to the tests above.
        document.DifficultFirstDay = document.DifficultClear = document.DifficultPlayCount = "";
        document.Result = document.ResultGravity = document.ResultFrame = "";
        document.ResultCount = document.ResultCountGravity = document.ResultCountFrame = 0;
        // Level lists need twenty numbers each, so the plain values set above are overwritten. By
        // now n has stopped moving, and these lists all hold the same run of numbers.
        foreach (var field in typeof(UserSaveData).GetFields().Where(f => f.Name.StartsWith("Level", StringComparison.Ordinal)))
        {
            field.SetValue(document, string.Concat(Enumerable.Range(0, 20).Select(i => $"{i + n},")));
        }

        document.Load();
        // PreAnswer is handed over directly, so the comparison does not rest on Save finding it in
        // the store.
        var copy = new UserSaveData { PreAnswer = document.PreAnswer };
        copy.Save();
        copy.GenerateId = document.GenerateId; // the copy is filled from the device's own id

        Assert.Equal(JsonSerializer.Serialize(document, GameJson.Options), JsonSerializer.Serialize(copy, GameJson.Options));
    }

    [Fact]
    public void TheJsonHoldsTheHundredAndSixFieldsInOrder()
    {
        using JsonDocument json = JsonDocument.Parse(new UserSaveData().ToJSON());
        // Members are enumerated in the order of the text, so the indexes below pin positions; 105
        // is the last of 106.
        string[] names = json.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(106, names.Length);
        Assert.Equal(["GenerateId", "OldGenerateId", "Today"], names[..3]);
        Assert.Equal("PreAnswer", names[29]);
        Assert.Equal("LevelWinCountTotleGravity", names[80]);
        Assert.Equal("FirstTutorial", names[105]);
    }

    /// <summary>
    /// The cases run from no text and broken JSON, through valid JSON that is not an object, to a
    /// single member that does not fit: 1e40 is beyond an int and 1.5 is not whole. One such member
    /// rejects the whole document.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("5")]
    [InlineData("null")]
    [InlineData("{\"Gold\":\"a lot\"}")]
    [InlineData("{\"Gold\":1e40}")]
    [InlineData("{\"Gold\":1.5}")]
    [InlineData("<html>503</html>")]
    public void TextThatIsNotADocumentReadsAsNone(string? json) => Assert.Null(UserSaveData.FromJSON(json));

    [Fact]
    public void MissingAndNullMembersReadAsZeroOrEmpty()
    {
        // Today is given as null while LapCount and Result are absent; both ways must end in a
        // usable default, so that readers of the document meet no null text.
        UserSaveData document = UserSaveData.FromJSON("{\"Gold\":12,\"Today\":null}")!;
        Assert.Equal((12, "", 0, ""), (document.Gold, document.Today, document.LapCount, document.Result));
    }
}
