/*
 * Checks the saved data down to its storage keys: defaults, key names, date texts, day changes,
 * wipes and the typing of values. Each test starts the game on its own CountingStore, writes
 * through SaveData, ModeProgress or Takeover, and then looks at the raw keys in that store, or the
 * other way round. The literal key names are the point of many tests, since progress saved under
 * one name is not found under another. The flush counter shows when a change is forced out and
 * that a wipe does this once.
 */
using System.Globalization;
using Kesto;
using Kesto.User;

public class SaveDataTests
{
    private readonly CountingStore store = new();

    // The game's facades keep their state in the current world: each test has its own.
    public SaveDataTests() => TestGame.Start(store: store);

    /// <summary>An in-memory store that counts its flushes.</summary>
    internal sealed class CountingStore : MemoryStore
    {
        public int flushes;

        public override void Flush()
        {
            flushes++;
            base.Flush();
        }
    }

    [Fact]
    public void AFreshStoreReadsTheDefaults()
    {
        Assert.Equal((0, 1, 1, 1), (SaveData.Gold, SaveData.LapCount, SaveData.LapCountGravity, SaveData.LapCountFrame));
        Assert.Equal((1, 1), (SaveData.Tutorial, SaveData.PowerSaving));
        Assert.Equal((1f, 1f, 1.3f, 1.2f), (SaveData.BgmVolume, SaveData.SeVolume, SaveData.RateUPMag, SaveData.NoticeRateUPMag));
        // The default of a day's clear value has to be -1, because 0 is a value that gets recorded
        // for a cleared day.
        Assert.Equal((-1, -1), (SaveData.BoardDataID, SaveData.DifficultClearLoad(new DateTime(2026, 12, 23))));
        Assert.Equal((10, 3, 1), (SaveData.TotleVideoMax, SaveData.MattaMax, SaveData.HintMax));
        Assert.Equal((900, 172800, 86400, 10), (SaveData.RateUPCoolTime, SaveData.NoticeRateUPReturnTime, SaveData.NoticeReturnTime, SaveData.AdFirstView));
        Assert.Equal("", SaveData.ResultLoad(0));
        // Reading a default must not cause a flush.
        Assert.Equal(0, store.flushes);
    }

    [Fact]
    public void TheLapTotalKeysEndInASpace()
    {
        SaveData.LapTotleRate = 120;
        SaveData.LapTotleRateGravity = 7;
        // The space at the end is part of the key. Without it the total reads as 0, so trimming
        // the name would lose the saved lap totals.
        Assert.Equal(120, store.GetInt("LapTotleRateSave "));
        Assert.Equal(0, store.GetInt("LapTotleRateSave"));
        Assert.Equal(7, store.GetInt("LapTotleRateGravitySave "));
        Assert.Equal(0, store.GetInt("LapTotleRateFrameSave "));
    }

    [Theory]
    [InlineData(Mode.Normal, "", "Normal")]
    [InlineData(Mode.Gravity, "Gravity", "Gravity")]
    [InlineData(Mode.Frame, "Frame", "Frame")]
    public void EachLaddersProgressIsStoredUnderItsOwnKeys(Mode mode, string suffix, string dayName)
    {
        ModeProgress progress = ModeProgress.For(mode)!;
        // A lap count that was not stored reads as 1, so the first lap is number 1.
        Assert.Equal(1, progress.LapCount);
        (progress.Rate, progress.DayGain, progress.NowLevel, progress.BestLevel) = (11, 12, 13, 14);
        (progress.ResultCount, progress.LapCount, progress.LapTotleRate, progress.DayCount) = (15, 16, 17, 18);
        progress.ResultRecord(2, "3,0,9");
        progress.LevelWinCountRecord(4, 19);
        progress.LevelLoseCountRecord(5, 20);
        progress.LevelWinCountTotleRecord(6, 21);
        progress.LevelLoseCountTotleRecord(7, 22);

        string[] keys = ["NowRate", "DataRate", "NowLevel", "BestLevel", "ResultCount", "LapCount"];
        Assert.Equal([11, 12, 13, 14, 15, 16], keys.Select(key => store.GetInt(key + suffix + "Save")));
        // Two keys leave the common pattern: the lap total ends in a space, and the day count uses
        // the mode's full name, which is Normal where the other keys have no suffix.
        Assert.Equal((17, 18), (store.GetInt("LapTotleRate" + suffix + "Save "), store.GetInt("Day" + dayName + "CountSave")));
        Assert.Equal("3,0,9", store.GetString("Result" + suffix + "Save2", ""));
        Assert.Equal((19, 20), (store.GetInt("LevelWinCount" + suffix + "Save4"), store.GetInt("LevelLoseCount" + suffix + "Save5")));
        Assert.Equal((21, 22), (store.GetInt("LevelWinCount" + suffix + "TotleSave6"), store.GetInt("LevelLoseCount" + suffix + "TotleSave7")));
        // The numbers 11 to 22 are all different, so a swapped key shows above. The sum over all
        // keys, 198, would change if a value were also written under the key of another mode; the
        // history text reads as 0 here.
        Assert.Equal(11 + 12 + 13 + 14 + 15 + 16 + 17 + 18 + 19 + 20 + 21 + 22, store.Keys.Sum(key => store.GetInt(key)));
    }

    [Fact]
    public void IndexedKeysAppendTheIndexWithoutSeparator()
    {
        SaveData.LevelWinCountRecord(3, 5);
        SaveData.LevelWinCountGravityTotleRecord(19, 2);
        SaveData.ResultFrameRecord(8, "19,0,600");
        Assert.Equal(5, store.GetInt("LevelWinCountSave3"));
        Assert.Equal(2, store.GetInt("LevelWinCountGravityTotleSave19"));
        Assert.Equal("19,0,600", store.GetString("ResultFrameSave8"));
    }

    [Fact]
    public void GeneratedGravityBoardsShareKeysAcrossLevelAndCount()
    {
        // Level 1 and count 12 are joined without a separator to 112.
        SaveData.GravitySaveCountRecord(1, 12);
        SaveData.GravityStringAnswerRecord(1, "answer");
        // The answer has to be recorded before the board, because recording the board raises the
        // count to 13. In the other order the answer would land under 113, apart from its board.
        SaveData.GravityStringDataRecord(1, "board");
        Assert.Equal(13, SaveData.GravitySaveCountLoad(1));
        Assert.Equal("board", store.GetString("GravityStringDataSave112"));
        Assert.Equal("answer", store.GetString("GravityStringAnswerSave112"));
        // Level 11 with count 2 also gives 112, so it reads the same board.
        Assert.Equal("board", SaveData.GravityStringDataLoad(11, 2));
    }

    [Theory]
    [InlineData("ja-JP")]
    [InlineData("ar-SA")]
    [InlineData("de-DE")]
    public void DateFormsDoNotDependOnTheCulture(string culture)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // These cultures differ in calendar and date separators: ar-SA uses a Hijri calendar
            // by default and de-DE writes dots. A format call that took the current culture would
            // fail here.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var moment = new DateTime(2019, 3, 7, 21, 5, 9);
            Assert.Equal("2019/03/07", GameController.GetDateString(moment));
            string text = SaveData.DateTimeToText(moment);
            Assert.Equal("2019/03/07 21:05:09", text);
            Assert.True(SaveData.TryParseDateTime(text, out DateTime back));
            Assert.Equal(moment, back);
        }
        finally
        {
            // The culture belongs to the thread, which goes on to other work, so it is put back
            // even when an assertion fails.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void TheZeroDateHasAnEmptyKeyDateSoItsKeyIsTheBareBaseKey()
    {
        // The empty date text adds nothing to the base key, so the value below lands under
        // DifficultClearSave itself.
        Assert.Equal("", GameController.GetDateString(SaveData.ZeroDateTime));
        SaveData.DifficultClearRecord(SaveData.ZeroDateTime, 1);
        Assert.Equal(1, store.GetInt("DifficultClearSave"));
        Assert.False(SaveData.TryParseDateTime("not a date", out _));
    }

    [Fact]
    public void TheAidDayChangeResetsOnlyOnANewDay()
    {
        var day1 = new DateTime(2026, 12, 23, 8, 0, 0);
        SaveData.TotleVideo = 4;
        SaveData.DataRate = 90;
        SaveData.DayNormalCount = 3;
        // No day is stored yet, so the first check counts as a new day. It resets the video count
        // and the day's rating gain but not DayNormalCount, which stays at 3.
        Assert.True(SaveData.DayChangeCheck(day1));
        Assert.Equal("2026/12/23 00:00:00", SaveData.Today);
        Assert.Equal((0, 0, 3), (SaveData.TotleVideo, SaveData.DataRate, SaveData.DayNormalCount));

        SaveData.TotleVideo = 2;
        // 8:00 plus 15 hours is 23:00 on the same date, so nothing is reset. The comparison goes
        // by date, not by 24 hours elapsed.
        Assert.False(SaveData.DayChangeCheck(day1.AddHours(15)));
        Assert.Equal(2, SaveData.TotleVideo);
        Assert.True(SaveData.DayChangeCheck(day1.AddDays(1)));
        Assert.Equal(0, SaveData.TotleVideo);
    }

    [Fact]
    public void TheLoginDayResetClearsEveryDayCounter()
    {
        SaveData.DayNormalCount = SaveData.DayGravityCount = SaveData.DayFrameCount = SaveData.DayDailyCount = 2;
        SaveData.DayActiveCount = SaveData.DayActiveTimeCount = SaveData.TotleVideo = SaveData.DataRateFrame = 9;
        SaveData.Gold = 50;
        // This reset covers more than DayChangeCheck: the play and activity counters go to 0 as
        // well. The day is stored as midnight, without the 1:02:03 passed in, and gold is no day
        // counter, so it stays.
        SaveData.ResetDayCounters(new DateTime(2026, 12, 24, 1, 2, 3));
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0], new[] { SaveData.DayNormalCount, SaveData.DayGravityCount, SaveData.DayFrameCount,
            SaveData.DayDailyCount, SaveData.DayActiveCount, SaveData.DayActiveTimeCount, SaveData.TotleVideo, SaveData.DataRateFrame });
        Assert.Equal("2026/12/24 00:00:00", SaveData.Today);
        Assert.Equal(50, SaveData.Gold);
    }

    [Fact]
    public void AnEmptyTransferIdRemovesTheKeyAndAValueIsFlushed()
    {
        Takeover.StoredUid = "abc";
        Assert.Equal(1, store.flushes);
        // Setting empty text deletes the key instead of storing it, so a missing id has one form
        // and reads back as null.
        Takeover.StoredUid = "";
        Assert.False(store.HasKey(Takeover.UidKey));
        Assert.Null(Takeover.StoredUid);
    }

    [Fact]
    public void TheTransferWipeKeepsTheAccountAndTheUserId()
    {
        Takeover.StoredUid = "uid";
        Takeover.StoredName = "name";
        store.SetString(UserManager.GenerateIdKey, "user-1");
        SaveData.Gold = 99;
        SaveData.LevelWinCountRecord(2, 4);

        ServiceAccounts.WipeForTransfer();

        Assert.Equal(("uid", "name", "user-1"), (Takeover.StoredUid, Takeover.StoredName, store.GetString(UserManager.GenerateIdKey)));
        Assert.Equal((0, 0), (SaveData.Gold, SaveData.LevelWinCountLoad(2)));
    }

    [Fact]
    public void TheMismatchWipeDeletesFilesAndWritesTheUserIdTwiceThenFlushes()
    {
        Takeover.StoredUid = "uid";
        SaveData.Gold = 99;
        bool filesDeleted = false;
        // The count is taken after StoredUid was set, because that setter flushes too.
        int flushesBefore = store.flushes;

        ServiceAccounts.WipeAfterUserMismatch("user-2", () => filesDeleted = true);

        Assert.True(filesDeleted);
        Assert.Null(Takeover.StoredUid);
        Assert.Equal(0, SaveData.Gold);
        // The user id is kept in two places, under the key of UserManager and in
        // SaveData.GenerateId, and the wipe has to fill both with the id it was given.
        Assert.Equal(("user-2", "user-2"), (store.GetString(UserManager.GenerateIdKey), SaveData.GenerateId));
        Assert.Equal(flushesBefore + 1, store.flushes);
    }

    [Fact]
    public void AKeyHoldsOneTypeAndOtherReadersGetTheirDefault()
    {
        store.SetInt("k", 3);
        Assert.Equal(3, store.GetInt("k"));
        // A reader of another type gets the default passed to it, not a converted 3. Storing text
        // under the key then replaces the number, so the integer reader falls back to its default
        // as well.
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
        Assert.Null(store.GetString("k", null));
        store.SetString("k", "x");
        Assert.Equal(-1, store.GetInt("k", -1));
    }
}
