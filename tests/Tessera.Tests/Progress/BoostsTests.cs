/*
 * Checks the rules that work around the plays: timed rating boosts, level recalculation, laps, the
 * exit button, retention logging, remote settings, the daily challenge and its calendar. The tests
 * write the starting values to SaveData or its store, call the rule, and read the result from its
 * return value and from SaveData. Where a rule depends on time, the test passes the moment as an
 * argument, so no test waits for a clock. State is shared through the current World, which each
 * test replaces with its own before it runs.
 */
using Tessera.Engine;

public class BoostsTests
{
    // The game's facades keep their state in the current world: each test has its own.
    private readonly World world = new();

    private static readonly DateTime Start = new(2026, 12, 23, 10, 0, 0);

    [Theory]
    [InlineData(0, "15:00", 1)]
    [InlineData(1, "14:59", 1)]
    [InlineData(900, "00:00", 1)]
    [InlineData(901, "00:00", 0)]
    public void TheRatingBoostEndsAfterItsDuration(int elapsed, string label, int stillOn)
    {
        SaveData.RateUP = 1;
        SaveData.RateUPStartTime = SaveData.DateTimeToText(Start);
        // The extra 0.9 seconds show that elapsed time is cut to whole seconds: 1.9 counts as 1
        // and gives 15:00 − 1 = 14:59. At 900.9 the label is already 00:00 but the boost is still
        // on; it ends when second 901 is reached.
        Assert.Equal(label, Boosts.RateUPTimerTick(Start.AddSeconds(elapsed + 0.9)));
        Assert.Equal(stillOn, SaveData.RateUP);
        // The start time is emptied together with the switch, so no old start is left for a later
        // boost.
        Assert.Equal(stillOn == 1, SaveData.RateUPStartTime.Length > 0);
    }

    [Fact]
    public void AStartThatDoesNotReadCountsAsAbsentAndTheNextClearEndsTheBoost()
    {
        SaveData.RateUP = 1;
        SaveData.RateUPStartTime = "garbage";
        // The tick drops the unreadable start but leaves the switch on. BoostGain then finds a
        // boost without a start, pays it one last time (15 × 0.3 = 4.5, rounded up to 5) and
        // switches it off.
        Assert.Null(Boosts.RateUPTimerTick(Start));
        Assert.Equal("", SaveData.RateUPStartTime);
        Assert.Equal(5, ResultRules.BoostGain(15));
        Assert.Equal(0, SaveData.RateUP);
    }

    [Fact]
    public void TheReturnBoostEndsAfterItsDuration()
    {
        SaveData.NoticeRateUP = 1;
        SaveData.NoticeRateUPStartTime = SaveData.DateTimeToText(Start);
        Boosts.NoticeRateUPTimerTick(Start.AddSeconds(900));
        // Exactly 900 seconds still belong to the boost; it takes one more to end it.
        Assert.Equal(1, SaveData.NoticeRateUP);
        Boosts.NoticeRateUPTimerTick(Start.AddSeconds(901));
        Assert.Equal((0, ""), (SaveData.NoticeRateUP, SaveData.NoticeRateUPStartTime));
    }

    /// <summary>
    /// 172800 seconds are two days, the default of NoticeRateUPReturnTime. The limit itself counts
    /// as long enough, one second less does not.
    /// </summary>
    [Theory]
    [InlineData(172800, true)]
    [InlineData(172799, false)]
    public void AnAbsenceOfTwoDaysEarnsTheReturnBoost(int absence, bool granted)
    {
        SaveData.ExitDateTime = SaveData.DateTimeToText(Start);
        DateTime now = Start.AddSeconds(absence);
        string? message = Boosts.ReturnRateUpChack(now);
        Assert.Equal(granted ? "今から15分間、通常よりもレートが\n多く手に入ります！" : null, message);
        Assert.Equal(granted ? 1 : 0, SaveData.NoticeRateUP);
        // The boost starts at the moment of the return, so the player gets its full duration.
        Assert.Equal(granted ? SaveData.DateTimeToText(now) : "", SaveData.NoticeRateUPStartTime);
        // The exit moment is used up whether or not a boost was granted, so the same absence
        // cannot be judged twice.
        Assert.Equal("", SaveData.ExitDateTime);
    }

    [Fact]
    public void WhileTheReturnBoostRunsTheExitMomentStays()
    {
        SaveData.NoticeRateUP = 1;
        SaveData.ExitDateTime = SaveData.DateTimeToText(Start);
        // Five days would be long enough for a boost, but while one is running the check returns
        // before it touches the exit moment.
        Assert.Null(Boosts.ReturnRateUpChack(Start.AddDays(5)));
        Assert.NotEqual("", SaveData.ExitDateTime);
    }

    /// <summary>
    /// At most two units are shown, and parts that are zero are left out beside a larger one: 5400
    /// is 1 hour 30 minutes, 7200 just 2 hours. Whole days are dropped, so 90000, which is 25
    /// hours, reads as 1 hour.
    /// </summary>
    [Theory]
    [InlineData(3600, "1時間")]
    [InlineData(5400, "1時間30分")]
    [InlineData(7200, "2時間")]
    [InlineData(900, "15分間")]
    [InlineData(45, "45秒間")]
    [InlineData(90000, "1時間")]
    [InlineData(0, "0秒間")]
    public void DurationsInJapanese(int seconds, string text) => Assert.Equal(text, Boosts.GetTimeJapanese(seconds));

    /// <summary>
    /// The return boost is often one higher than a fifth of the rating gain: 1.2 − 1 is slightly
    /// more than 0.2 in 32-bit floats, so 100 gives 20.000005, rounded up to 21. With 1.3 the
    /// difference is slightly less than 0.3, so 100 gives 30.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 21)]
    [InlineData(10, 3, 3)]
    [InlineData(15, 5, 4)]
    public void BoostsOfTheDefaultMagnifiers(int upRate, int rateUp, int returnBoost)
    {
        Assert.Equal(rateUp, ResultRules.Multiplied(SaveData.RateUPMag, upRate));
        Assert.Equal(returnBoost, ResultRules.Multiplied(SaveData.NoticeRateUPMag, upRate));
    }
}

/// <summary>A lap reads the shared send switch of the game, as the screens do.</summary>
public class LevelProgressTests
{
    // The game's facades keep their state in the current world: each test has its own.
    private readonly World world = new();

    [Theory]
    // rating, current, best -> current, best
    [InlineData(70, 0, 0, 2, 2)]    // exactly at row 1's threshold: the first row it is below is row 2
    [InlineData(70, 3, 3, 2, 3)]    // too high a level falls to row 1, then rises to row 2, the first it is below
    [InlineData(71, 1, 3, 2, 3)]
    [InlineData(0, 5, 5, 0, 5)]
    public void TheRecalculationPutsEachModeOnTheLevelItsRatingReaches(int rate, int level, int best, int newLevel, int newBest)
    {
        SaveData.NowRate = rate;
        SaveData.NowLevel = level;
        SaveData.BestLevel = best;
        LevelProgress.UpLavel();
        // The best level stays where it was when the new level is lower. TitleLevelUP is left at
        // 1, which marks the recalculation as done and makes the second call below leave the level
        // at 9.
        Assert.Equal((newLevel, newBest, 1), (SaveData.NowLevel, SaveData.BestLevel, SaveData.TitleLevelUP));

        SaveData.NowLevel = 9;
        LevelProgress.UpLavel();
        Assert.Equal(9, SaveData.NowLevel); // once per reset
    }

    [Fact]
    public void ANewLapMovesTheRatingAndCountsIntoTheTotalsAndPaysGold()
    {
        SaveData.NowRateGravity = 500;
        SaveData.NowLevelGravity = SaveData.BestLevelGravity = 3;
        SaveData.LevelWinCountGravityRecord(2, 4);
        SaveData.LevelWinCountGravityTotleRecord(2, 1);
        SaveData.LevelLoseCountGravityRecord(0, 2);
        // Mode 1 is gravity. The rating of 500 moves into the lap total and the levels fall to 0,
        // while the lap number rises from its default of 1 to 2.
        LevelProgress.LapStart(1);
        Assert.Equal((2, 500, 0, 0, 0), (SaveData.LapCountGravity, SaveData.LapTotleRateGravity, SaveData.NowRateGravity, SaveData.NowLevelGravity, SaveData.BestLevelGravity));
        // The counts of the lap are added to the totals and then cleared: 4 wins and the 1 already
        // in the total make 5, and the 2 losses join an empty total.
        Assert.Equal((5, 0, 2, 0), (SaveData.LevelWinCountGravityTotleLoad(2), SaveData.LevelWinCountGravityLoad(2), SaveData.LevelLoseCountGravityTotleLoad(0), SaveData.LevelLoseCountGravityLoad(0)));
        Assert.Equal(20, SaveData.Gold);

        LevelProgress.LapStart(7); // no such mode: only the gold
        Assert.Equal((40, 2), (SaveData.Gold, SaveData.LapCountGravity));
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void ALapIsReportedUnlessSendingIsOffAndItsGoldAlways(bool dataNotSend, int lapRecords)
    {
        var client = new RecordingClient();
        TestGame.Start(http: client);
        // The switch and the save values are set after Start, because they belong to the game that
        // it begins.
        GameController.DataNotSend = dataNotSend;
        SaveData.NowRateGravity = 500;
        SaveData.LapTotleRateGravity = 40;
        LevelProgress.LapStart(1);
        LevelProgress.LapStart(7);
        List<Dictionary<string, string>> laps = client.Sent("/InsertLapHst");
        Assert.Equal(lapRecords, laps.Count);
        if (lapRecords > 0)
        {
            // 540 is the earlier lap total of 40 plus the rating of 500, so the record is made
            // from the values after the lap. The unknown mode 7 is reported as well, with lap and
            // total 0.
            Assert.Equal(("1", "2", "540"), (laps[0]["mode"], laps[0]["lap"], laps[0]["totle_rate"]));
            Assert.Equal(("7", "0", "0"), (laps[1]["mode"], laps[1]["lap"], laps[1]["totle_rate"]));
        }
        List<Dictionary<string, string>> gold = client.Sent("/InsertDiamondGet");
        // Both laps pay 20 gold, and rest_num is the balance after each payment: 20, then 40.
        // These records are expected in both rows, also with the send switch off.
        Assert.Equal([("周回", "4", "20", "20"), ("周回", "4", "20", "40")], gold.Select(g => (g["type_name"], g["type_id"], g["get_num"], g["rest_num"])));
    }
}

public class StartUpRulesTests
{
    // The game's facades keep their state in the current world: each test has its own.
    private readonly World world = new();

    [Fact]
    public void TheExitButtonPairsACaptionWithItsLinkAtRandom()
    {
        SaveData.Store.SetInt(ExitDialog.UseKey, 1);
        // The doubled backslash puts the two characters \ and n into the stored text, as the
        // service sends them. Prepare turns them into a line break in a caption and removes them
        // from a link.
        SaveData.Store.SetString(ExitDialog.TitleKey, "新作\\nはこちら●公式サイト");
        SaveData.Store.SetString(ExitDialog.UrlKey, "https://a.example/1\\r\\n●https://b.example/2");
        // The function takes the place of the random choice: it receives the number of pairs and
        // returns an index, so n - 1 picks the last pair and 0 the first. One index serves both
        // lists, which keeps each caption with its link.
        ExitDialog.Prepare(n => n - 1);
        Assert.Equal((1, "公式サイト", "https://b.example/2"), (ExitDialog.ServerUrlButtonUse, ExitDialog.ServerButtonTitleString, ExitDialog.ServerButtonUrlString));
        ExitDialog.Prepare(_ => 0);
        Assert.Equal(("新作\nはこちら", "https://a.example/1"), (ExitDialog.ServerButtonTitleString, ExitDialog.ServerButtonUrlString));

        // Two captions and one link: the caption stays as it was and the whole link is kept.
        SaveData.Store.SetString(ExitDialog.UrlKey, "https://c.example/");
        ExitDialog.Prepare(_ => 1);
        Assert.Equal(("新作\nはこちら", "https://c.example/"), (ExitDialog.ServerButtonTitleString, ExitDialog.ServerButtonUrlString));
    }

    /// <summary>An English player gets the service's English captions, paired with the same links; without one for each link, the Japanese ones.</summary>
    [Theory]
    [InlineData("News\\nhere●Website", "News\nhere", "Website")]
    [InlineData("", "新作\nはこちら", "公式サイト")]
    [InlineData("Website", "新作\nはこちら", "公式サイト")]
    public void AnEnglishPlayersExitButtonTakesTheEnglishCaptions(string english, string first, string second)
    {
        // The language has to be set before Prepare, which chooses between the two caption lists
        // when it is called.
        Texts.Use(GameLanguage.English);
        SaveData.Store.SetString(ExitDialog.TitleKey, "新作\\nはこちら●公式サイト");
        SaveData.Store.SetString(ExitDialog.TitleEnKey, english);
        SaveData.Store.SetString(ExitDialog.UrlKey, "https://a.example/1●https://b.example/2");
        ExitDialog.Prepare(_ => 0);
        Assert.Equal((first, "https://a.example/1"), (ExitDialog.ServerButtonTitleString, ExitDialog.ServerButtonUrlString));
        ExitDialog.Prepare(n => n - 1);
        Assert.Equal((second, "https://b.example/2"), (ExitDialog.ServerButtonTitleString, ExitDialog.ServerButtonUrlString));
    }

    [Fact]
    public void TheRetentionEventIsLoggedOnceBetweenEightAndThirtyTwoHours()
    {
        var first = new DateTime(2026, 12, 20, 10, 0, 0);
        var logged = new List<string>();
        // The window opens after 8 hours and stays open for 24 more, that is until hour 32.
        var measure = new ContinuousMeasurement(8, 24, "Login_8_24");
        // The first call just notes the moment from which the hours are counted, so it logs
        // nothing.
        measure.Measure(first, logged.Add);
        Assert.Empty(logged);
        measure.Measure(first.AddHours(8), logged.Add);
        Assert.Equal(["Login_8_24"], logged);
        measure.Measure(first.AddHours(9), logged.Add);
        Assert.Single(logged);

        // A new installation.
        TestGame.Start();
        // The same object starts over after the new installation, so what it remembers lies in the
        // game's store and not in its fields. Hour 33 is past the window, and the list keeps its
        // one earlier entry.
        measure.Measure(first, logged.Add);
        measure.Measure(first.AddHours(33), logged.Add);
        Assert.Single(logged);
    }
}

public class RemoteSettingsTests
{
    // The game's facades keep their state in the current world: each test has its own.
    private readonly World world = new();

    [Fact]
    public void EntriesReachTheStoreAndALaterEntryOfAnIdWins()
    {
        // The id decides what the fields of an entry mean, and entries are applied in list order.
        // For id 1, int1 goes to MattaMax, int4 to HintMax and int3 to TotleVideoMax, so the
        // second entry leaves 6, 3 and 21.
        GeneralController.Apply(
        [
            new Kesto.General.GeneralDto { id = 1, int1 = 5, int3 = 20, int4 = 2 },
            new Kesto.General.GeneralDto { id = 1, int1 = 6, int3 = 21, int4 = 3 },
            new Kesto.General.GeneralDto { id = 8, int1 = 50, int2 = 600, int3 = 1, string1 = "1.5" },
            new Kesto.General.GeneralDto { id = 10, string1 = "lots" },
            new Kesto.General.GeneralDto { id = 4, int1 = 1, string1 = "見る", string2 = "https://a.example/" },
            new Kesto.General.GeneralDto { id = 6, int1 = 99 },
        ]);
        Assert.Equal((6, 3, 21), (SaveData.MattaMax, SaveData.HintMax, SaveData.TotleVideoMax));
        Assert.Equal((50, 600, 1, 1.5f), (SaveData.RateUPPercent, SaveData.RateUPCoolTime, SaveData.RateUPFirstView, SaveData.RateUPMag));
        Assert.Equal(1.2f, SaveData.NoticeRateUPMag); // not a number: kept
        Assert.Equal((1, "見る"), (SaveData.Store.GetInt(ExitDialog.UseKey), SaveData.Store.GetString(ExitDialog.TitleKey)));
    }

    [Fact]
    public void ThePriceEntryOverridesThePricesItNamesForTheRun()
    {
        Assert.Equal((4, 4, 2, 10, 5), (GameController.HintPrice, GameController.MattaPrice, GameController.RateUPPrice, TitleManager.DailyRetryPrice, OldDailyDialog.PastDailyPrice));
        // A price is replaced when its value is above zero. Here int2 = 0 and int4 = -1 leave
        // MattaPrice at 4 and DailyRetryPrice at 10, while the other three change.
        GeneralController.Apply([new Kesto.General.GeneralDto { id = Prices.GeneralId, int1 = 6, int2 = 0, int3 = 3, int4 = -1, int5 = 8 }]);
        Assert.Equal((6, 4, 3, 10, 8), (GameController.HintPrice, GameController.MattaPrice, GameController.RateUPPrice, TitleManager.DailyRetryPrice, OldDailyDialog.PastDailyPrice));

        // A new run starts from the table's own prices.
        _ = new World();
        Assert.Equal((4, 4, 2, 10, 5), (GameController.HintPrice, GameController.MattaPrice, GameController.RateUPPrice, TitleManager.DailyRetryPrice, OldDailyDialog.PastDailyPrice));
    }
}

public class DailyRulesTests
{
    // The game's facades keep their state in the current world: each test has its own.
    private readonly World world = new();

    /// <summary>
    /// A rate of 3 gives 10 − 3 = 7 stars. A rate of 10 or more gives none, so a negative
    /// difference must not reach the code that repeats the star.
    /// </summary>
    [Theory]
    [InlineData(3, "本日の難易度\n★★★★★★★")]
    [InlineData(10, "本日の難易度\n")]
    [InlineData(12, "本日の難易度\n")]
    public void TheDifficultyShowsTenMinusTheAnswerRateInStars(int answerrate, string text) =>
        Assert.Equal(text, DailyManager.Stars(answerrate));

    [Fact]
    public void TheWaitCountsDownToTheNextFreeTry()
    {
        var start = new DateTime(2026, 12, 23, 9, 0, 0);
        SaveData.DailyCoolTime = 3600;
        SaveData.DailyTime = SaveData.DateTimeToText(start);
        // 3600 − 3590 leaves 10 seconds. The hours appear in the text once a full hour is left, as
        // in the case of 01:00:00 below.
        Assert.Equal((DailyStart.TodayOffer.Waiting, "次の挑戦まであと\n00:10"), Shown(start.AddSeconds(3590)));
        // A part of a second left still shows as one: never 00:00 beside a wait.
        Assert.Equal((DailyStart.TodayOffer.Waiting, "次の挑戦まであと\n00:01"), Shown(start.AddSeconds(3599.5)));
        Assert.Equal((DailyStart.TodayOffer.Waiting, "次の挑戦まであと\n01:00:00"), Shown(start));
        Assert.Equal((DailyStart.TodayOffer.Free, "今すぐ挑戦できます"), Shown(start.AddSeconds(3600)));
        SaveData.DailyTime = "broken";
        // A last try that cannot be read counts as none, so the player is not kept waiting by a
        // damaged value.
        Assert.Equal(DailyStart.TodayOffer.Free, DailyStart.Today(start).Offer);

        // Cleared today, the wait is not told at all.
        SaveData.DailyTime = SaveData.DateTimeToText(start);
        SaveData.DifficultClearRecord(start, 0);
        // After 60 seconds the wait would still be running, so this shows that the cleared state
        // is checked before it. The stored clear value of 0 already counts as cleared.
        Assert.Equal((DailyStart.TodayOffer.Cleared, "本日はクリア済みです"), Shown(start.AddSeconds(60)));

        static (DailyStart.TodayOffer, string) Shown(DateTime now) => (DailyStart.Today(now).Offer, DailyStart.Today(now).Text);
    }
}

public class CalendarTests
{
    // The game's facades keep their state in the current world: each test has its own.
    private readonly World world = new();

    [Fact]
    public void JulySeventeenOffersTheDaysFromTheFirstBoardToYesterday()
    {
        var today = new DateTime(2017, 7, 28);
        SaveData.DifficultClearRecord(new DateTime(2017, 7, 26), 0);
        CalendarDay[] days = CalendarManager.SetCalendar(today, today, new DateTime(2017, 7, 25));
        // 1 July 2017 was a Saturday: six cells of June come first.
        Assert.Equal(("", false), (days[5].Label, days[5].inMonth));
        Assert.Equal("1", days[6].Label);
        // Six cells come before the 1st, so day d is at index 5 + d: the 1st at 6, the 28th at 33.
        CalendarDay Day(int d) => days[5 + d];
        // The 24th lies one day before the first board, the 25th is the first day that has one.
        Assert.False(Day(24).playable);
        Assert.True(Day(25).playable && Day(27).playable);
        Assert.True(Day(26).cleared);
        // Today can be selected but is not playable as a past day, so the playable range ends with
        // the 27th.
        Assert.True(Day(28).today && Day(28).selectable && !Day(28).playable);
    }

    [Fact]
    public void AMonthStartingOnSundayHasNoCellOfThePreviousMonth()
    {
        CalendarDay[] days = CalendarManager.SetCalendar(new DateTime(2017, 10, 5), new DateTime(2017, 10, 5), new DateTime(2017, 7, 25));
        Assert.Equal("1", days[0].Label);
        // October fills the cells 0 to 30. The cell after it has no label but still carries its
        // real date, 1 November.
        Assert.Equal(("", new DateTime(2017, 11, 1)), (days[31].Label, days[31].date));
    }
}
