/*
 * Plays the daily challenge from the title, the calendar and the retry offer against a scripted
 * service. The constructor deals a real board, solves it and puts it into the replies, so a daily
 * game can be downloaded, cleared or lost as usual. StartDaily goes straight to the game screen;
 * OpenTitle and OpenPastDay go through the dialogs, where the wait, the prices and the double
 * presses matter. Time of day comes from the fake clock and moves only through Advance, while the
 * host's seconds drive frames, fades and videos. DifficultClearLoad gives 0 for a cleared day, 1
 * for a lost one and -1 for none.
 */
using Microsoft.Extensions.Time.Testing;
using Tessera.Engine;

/// <summary>The daily challenge against a scripted service: its clears, its retries, its result and its dialog.</summary>
public class DailyTests
{
    /// <summary>
    /// Ties the replies together: the challenge list names this id and the board list delivers the
    /// board under it.
    /// </summary>
    private const int BoardId = 41;
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 3, 2, 10, 0, 0, TimeSpan.Zero));
    private readonly ScriptedService service = new();
    private readonly HeadlessHost host;
    private readonly List<Move> answer;
    private readonly string boardText;

    public DailyTests()
    {
        // The flushing store lets the payment tests read what a crash would leave on disk.
        host = TestGame.Start(seed: 3, clock: clock, http: service, store: new FlushedStore());
        SaveData.Tutorial = 1;
        // The wait in seconds: a start 2 minutes ago leaves 58:00, and one 90 minutes ago leaves
        // none.
        SaveData.DailyCoolTime = 3600;

        // A board of the daily size, dealt by the game's own rules, with its solution.
        Board board = Board.ForLevel(Mode.Normal, StageData.instance.Row(0, 19));
        board.InitialFill();
        var creation = new BoardCreation(board, Mode.Normal, 19, new EngineRandom(9).ForRules());
        // The creation has to run to its end before the solution and the text of the starting
        // board can be read from it.
        creation.RunToEnd();
        answer = [.. creation.answerList];
        boardText = creation.firstHistory;
        // Replies for the normal case. A test that needs another one sets it for the same path
        // later, and that one then holds.
        service.Reply("/DailyChallengeData/GetDailyChallengeDataList", $"\"dailyChallengeDataList\":[{{\"id\":20260302,\"data_id\":{BoardId}}}]")
            .Reply("/BoardData/GetBoardDataList", BoardReply(string.Concat(answer.Select(m => m + "_"))))
            .Reply("/DailyWinRate/GetDailyWinRateList", "\"dailyWinRateList\":[{\"id\":1,\"totle\":1520,\"win\":539}]")
            .Reply("/DailyWinRate/GetDailyWinRateListSelectDate", "\"dailyWinRateList\":[{\"id\":1,\"totle\":1520,\"win\":539}]");
    }

    /// <summary>
    /// Takes the solution as a parameter so that a test can deliver the same board with an answer
    /// that does not fit it.
    /// </summary>
    private string BoardReply(string answerText) =>
        $"\"boardDataList\":[{{\"id\":{BoardId},\"boarddata\":\"{boardText}\",\"answerrate\":3,\"answerstring\":\"{answerText}\"}}]";

    private static DateTime Today => GameClock.Now.Date;

    /// <summary>
    /// The board and the day are static and read by the game screen, so they are set before it
    /// opens. No dialog is passed, so neither gold nor a video is asked for.
    /// </summary>
    private GameController StartDaily(DateTime day)
    {
        GameController.DifficultBoardDataID = BoardId;
        GameController.ChallengeDate = day;
        return GamePlay.Open(host, Mode.Difficult, 19);
    }

    private static void Clear(GameController game) => GamePlay.Clear(game);

    private TitleManager OpenTitle()
    {
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<TitleManager>().Count == 1 && !SceneLoader.IsActive);
        host.RunFrames(3);
        return host.FindAll<TitleManager>().Single();
    }

    [Fact]
    public void ADailyClearIsRecordedShownInTheDialogAndMarkedOnTheCalendar()
    {
        // The last start is now, so the wait is running when the day is cleared.
        SaveData.DailyTime = SaveData.DateTimeToText(GameClock.Now);
        Clear(StartDaily(Today));
        Assert.Equal(0, SaveData.DifficultClearLoad(Today));

        // After the wait the dialog still says today is done and offers no start.
        clock.Advance(TimeSpan.FromHours(2));
        OpenTitle();
        host.Tap(host.FindText("デイリーチャレンジ")!.gameObject);
        host.RunSeconds(0.6f);
        Assert.NotNull(host.FindText("本日はクリア済みです"));
        Assert.Null(host.FindText("挑戦する"));

        GameComposition.Register(GameScenes.Calendar);
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<CalendarManager>().Count == 1 && !SceneLoader.IsActive);
        host.RunFrames(2);
        // The grid also holds days of the neighbouring months, hence the test for inMonth. The
        // index counts from 0 and the cells' names from 1.
        int cell = Array.FindIndex(CalendarManager.SetCalendar(Today, Today, new DateTime(2017, 7, 25)), d => d.inMonth && d.date == Today);
        GameObject star = host.Find("CalendarScreen/Day" + (cell + 1) + "/Clear")!;
        Assert.True(star.activeSelf);
        // Today's cell is gold, as the star is: the star stands on a dark disc that reads on it.
        static float Luma(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        // The weights add up to 1, so brightness runs from 0 to 1 and the gap asked for is two
        // fifths of the scale.
        Assert.True(Luma(host.Find("CalendarScreen/Day" + (cell + 1))!.GetComponent<Image>()!.color) - Luma(star.GetComponent<Image>()!.color) > 0.4f);
    }

    [Fact]
    public void APastDaysClearIsRecordedForThatDayAndALossNeverUndoesAClear()
    {
        DateTime yesterday = Today.AddDays(-1);
        Clear(StartDaily(yesterday));
        // The result belongs to the day of the challenge and not to the day it was played on, so
        // today still has none.
        Assert.Equal((0, -1), (SaveData.DifficultClearLoad(yesterday), SaveData.DifficultClearLoad(Today)));

        GameController again = StartDaily(yesterday);
        // One move puts the game under way; without it giving up would end the game without
        // asking, as at the end of this test.
        GamePlay.Remove(again, again.answerList[0]);
        // Under way, a daily game asks before it is given up too.
        again.OpenRetireDialog();
        Assert.False(again.gameEnd);
        Assert.True(again.retireDialog.IsOpen);
        again.Retire();
        Assert.True(again.gameEnd);
        // The retry was lost, yet the day stays at 0: a stored clear is not replaced by the 1 of a
        // loss.
        Assert.Equal(0, SaveData.DifficultClearLoad(yesterday));

        StartDaily(Today).OpenRetireDialog();
        Assert.Equal(1, SaveData.DifficultClearLoad(Today));
    }

    [Fact]
    public void ADailyResultLeavesTheStoredRatedGameAndShowsTheDaysOwnFigures()
    {
        (SaveData.Pre, SaveData.PreMode, SaveData.PreLevel, SaveData.PreHistory) = (1, 1, 2, "1,1,2,1,0_");
        GameController game = StartDaily(Today);
        Clear(game);
        host.RunSeconds(3);
        // A rated game was left unfinished before the daily one; all four stored values must still
        // be there for it to be continued.
        Assert.Equal((1, 1, 2, "1,1,2,1,0_"), (SaveData.Pre, SaveData.PreMode, SaveData.PreLevel, SaveData.PreHistory));

        List<string> shown = host.VisibleTexts();
        Assert.DoesNotContain("次の難易度までのレート数", shown);
        Assert.Contains("クリア率", shown);
        // 539 clears of 1520 plays in the reply make 35.46 percent.
        Assert.Contains("35.46%", shown);
        Assert.Contains("1520人", shown);
        Assert.Contains(shown, t => t.Contains("タイム", StringComparison.Ordinal) && t.Contains("ミス 0回", StringComparison.Ordinal));
    }

    [Fact]
    public void AnotherTryOfTodaysDailyDuringTheWaitCostsAVideoOrGold()
    {
        SaveData.DailyTime = SaveData.DateTimeToText(GameClock.Now);
        SaveData.BoardDataID = BoardId;
        SaveData.Gold = 12;
        GameController game = StartDaily(Today);
        game.OpenRetireDialog();
        host.RunSeconds(3);

        // During the wait this opens an offer over the finished game and loads nothing, so the
        // same controller must still be there.
        game.Retry();
        host.RunSeconds(1);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Same(game, host.FindAll<GameController>().Single());
        Assert.NotNull(host.FindText("次の挑戦まであと"));
        Assert.NotNull(host.FindText("動画を見て挑戦"));
        host.Tap(host.FindText("10ゴールドで挑戦")!.gameObject);
        // The old controller lives on during the fade, so the wait asks for a different one. It
        // also asks for a ready board, because the gold is taken when the board is in hand.
        host.RunUntil(() => host.FindAll<GameController>().SingleOrDefault() is { } next && next != game && next.boardReady && !SceneLoader.IsActive);
        // 12 gold less the price of 10.
        Assert.Equal(2, SaveData.Gold);
        Assert.Equal(Mode.Difficult, GameController.mode);
        Assert.Single(service.Sent("/DiamondUseHistory/InsertDiamondUse"));
    }

    [Fact]
    public void AnotherTryAfterTheWaitIsFreeAndStartsTheNextWait()
    {
        SaveData.DailyTime = SaveData.DateTimeToText(GameClock.Now);
        SaveData.BoardDataID = BoardId;
        GameController game = StartDaily(Today);
        game.OpenRetireDialog();
        // An hour and a half is past the wait of 3600 seconds, so the offer has a free start.
        clock.Advance(TimeSpan.FromHours(1.5));
        host.RunSeconds(3);
        game.Retry();
        host.RunSeconds(1);
        host.Tap(host.FindText("挑戦する")!.gameObject);
        host.RunUntil(() => host.FindAll<GameController>().SingleOrDefault() is { } next && next != game && !SceneLoader.IsActive);
        // The new wait counts from the moved clock. That clock stands still while frames run, so
        // the two texts can match exactly.
        Assert.Equal(SaveData.DateTimeToText(GameClock.Now), SaveData.DailyTime);
    }

    [Fact]
    public void AnotherTryOfAClearedTodayIsNotOffered()
    {
        SaveData.BoardDataID = BoardId;
        GameController game = StartDaily(Today);
        Clear(game);
        // Even with the wait over, a day already cleared must not be offered again.
        clock.Advance(TimeSpan.FromHours(2));
        host.RunSeconds(3);
        game.Retry();
        host.RunSeconds(1);
        Assert.NotNull(host.FindText("本日はクリア済みです"));
        Assert.Null(host.FindText("挑戦する"));
        Assert.Same(game, host.FindAll<GameController>().Single());
    }

    /// <summary>
    /// One gold below the price and exactly the price: the first is refused with nothing taken, the
    /// second leaves 0.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void AnotherTryOfAPastDayCostsItsPrice(int gold, bool started)
    {
        SaveData.Gold = gold;
        GameController game = StartDaily(Today.AddDays(-3));
        game.OpenRetireDialog();
        host.RunSeconds(3);
        game.Retry();
        host.RunSeconds(1);
        host.Tap(host.FindText("5ゴールドで挑戦")!.gameObject);
        host.RunSeconds(2);
        Assert.Equal(started ? 0 : 4, SaveData.Gold);
        Assert.Equal(!started, host.FindText("ゴールドが足りません") is not null);
        Assert.Equal(Today.AddDays(-3), GameController.ChallengeDate.Date);
    }

    /// <summary>The calendar with the past-day dialog of <paramref name="day"/> (in this month) open on its figures.</summary>
    private void OpenPastDay(DateTime day)
    {
        service.Reply("/DailyChallengeData/GetDailyChallengeDataListSelectDate", $"\"dailyChallengeDataList\":[{{\"id\":20260301,\"data_id\":{BoardId}}}]");
        GameComposition.Register(GameScenes.Calendar);
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<CalendarManager>().Count == 1 && !SceneLoader.IsActive);
        CalendarManager calendar = host.FindAll<CalendarManager>().Single();
        // Searches the month on show; a day outside it would give -1. The clock stands at 2 March,
        // so yesterday is still in the same month.
        int cell = Array.FindIndex(CalendarManager.SetCalendar(calendar.current, calendar.nowDateTime, new DateTime(2017, 7, 25)),
            d => d.inMonth && d.date == day);
        calendar.LodeDailyData(cell);
        // The number comes from the win-rate reply, so seeing it means the dialog has its data.
        // The rest of the wait lets it finish opening.
        host.RunUntil(() => host.FindText("1520人") is not null);
        host.RunSeconds(0.6f);
    }

    [Theory]
    [MemberData(nameof(Presses.EveryWay), MemberType = typeof(Presses))]
    public void APastDayStartedAgainDuringTheFadeIsPaidOnce(Twice how)
    {
        SaveData.Gold = 30;
        OpenPastDay(Today.AddDays(-1));

        host.PressTwice(host.ButtonShowing("挑戦する"), how);
        host.RunUntil(() => host.FindAll<GameController>().SingleOrDefault() is { boardReady: true } && !SceneLoader.IsActive);
        // The second press falls into the fade to the game, when the first has already been
        // accepted; the gold and the single usage record show that it was ignored.
        Assert.Equal(30 - OldDailyDialog.PastDailyPrice, SaveData.Gold);
        Assert.Single(service.Sent("/DiamondUseHistory/InsertDiamondUse"));
        Assert.Equal(Today.AddDays(-1), GameController.ChallengeDate.Date);
    }

    [Theory]
    [InlineData("動画を見て挑戦", Twice.InOneFrame)]
    [InlineData("10ゴールドで挑戦", Twice.InOneFrame)]
    [InlineData("10ゴールドで挑戦", Twice.Later)]
    [InlineData("10ゴールドで挑戦", Twice.ByKeys)]
    public void TodaysDailyStartedTwiceDuringTheWaitStartsOnceAndIsPaidOnce(string start, Twice how)
    {
        SaveData.DailyTime = SaveData.DateTimeToText(GameClock.Now);
        SaveData.Gold = 30;
        OpenTitle();
        int loads = 0;
        // Subscribed after the title has opened, so the count holds the loads caused by the two
        // presses and nothing earlier.
        SceneManager.sceneLoaded += _ => loads++;
        host.Tap(host.FindText("デイリーチャレンジ")!.gameObject);
        host.RunSeconds(0.6f);

        host.PressTwice(host.ButtonShowing(start), how);
        // The limit is raised because one of the cases plays a whole video before the game loads.
        host.RunUntil(() => host.FindAll<GameController>().SingleOrDefault() is { boardReady: true } && !SceneLoader.IsActive, maxSeconds: 20);
        bool byGold = start.Contains("ゴールド", StringComparison.Ordinal);
        Assert.Equal((byGold ? 20 : 30, 1), (SaveData.Gold, loads));
        Assert.Equal(byGold ? 1 : 0, service.Sent("/DiamondUseHistory/InsertDiamondUse").Count);
    }

    [Fact]
    public void TheDailyDialogOpensAtOnceWhileLoadingAndTodaysBoardIsAskedForWhenTheTitleOpens()
    {
        // Held before the title opens, since the title sends its requests then. One reply kept
        // back is enough to keep the dialog loading.
        service.Hold("/DailyWinRate/GetDailyWinRateList");
        OpenTitle();
        // The board is asked for without waiting for the win rate that is being held.
        Assert.True(service.Asked("/BoardData/GetBoardDataList"));

        host.Tap(host.FindText("デイリーチャレンジ")!.gameObject);
        host.RunSeconds(0.6f);
        Assert.NotNull(host.FindText("読み込み中"));
        Assert.Null(host.FindText("挑戦する"));

        service.Release("/DailyWinRate/GetDailyWinRateList");
        host.RunSeconds(0.3f);
        Assert.Null(host.FindText("読み込み中"));
        Assert.NotNull(host.FindText("本日の難易度\n★★★★★★★"));
        Assert.NotNull(host.FindText("1520人"));
        Assert.NotNull(host.FindText("挑戦する"));
    }

    [Fact]
    public void ADailyAnswerThatDoesNotClearItsBoardIsNotUsed()
    {
        // Leaving out the first move gives an answer that can be read but no longer clears the
        // board.
        string broken = string.Concat(answer.Skip(1).Select(m => m + "_"));
        service.Reply("/BoardData/GetBoardDataList", BoardReply(broken));
        GameController game = StartDaily(Today);
        // The board itself is good and is dealt in full, 120 pieces; the answer alone is thrown
        // away.
        Assert.Equal(120, game.haiList.Cast<Hai?>().Count(h => h is not null));
        Assert.Empty(game.answerList);
    }

    [Fact]
    public void ADailyGameShowsNoRatingBoost()
    {
        // A boost started just now would show its marker in a rated game, so the marker's absence
        // is due to the daily mode.
        SaveData.RateUP = 1;
        SaveData.RateUPStartTime = SaveData.DateTimeToText(GameClock.Now);
        GameController game = StartDaily(Today);
        host.RunFrames(3);
        Assert.False(game.boostMarker.activeSelf);
        Clear(game);
        host.RunSeconds(3);
        Assert.False(game.boostMarker.activeSelf);
        // A daily clear must not use up the boost either.
        Assert.Equal(1, SaveData.RateUP);
    }

    /// <summary>The four ways into a daily game: the button that starts it, and what it costs once its board is in hand.</summary>
    public static readonly TheoryData<string, string, int> StartWays = new()
    {
        { "free", "挑戦する", 0 },
        { "video", "動画を見て挑戦", 0 },
        { "gold", "10ゴールドで挑戦", 10 },
        { "past", "挑戦する", 5 },
    };

    [Theory]
    [MemberData(nameof(StartWays))]
    public void ADailyBoardThatDoesNotComeIsToldCostsAndRecordsNothingAndIsPaidOnceWhenItComes(string way, string button, int price)
    {
        DateTime day = way == "past" ? Today.AddDays(-1) : Today;
        // The free start comes after the wait, the others during it.
        string lastStart = SaveData.DateTimeToText(GameClock.Now.AddMinutes(way == "free" ? -90 : -2));
        (SaveData.DailyTime, SaveData.Gold) = (lastStart, 30);
        // Puts the starting gold and time on disk, so that the later readings from disk can show a
        // change or the lack of one.
        SaveData.Flush();
        if (way == "past")
        {
            OpenPastDay(day);
        }
        else
        {
            OpenTitle();
            host.Tap(host.FindText("デイリーチャレンジ")!.gameObject);
            host.RunSeconds(0.6f);
        }
        // The dialog had the board; the game screen's download of it fails.
        service.Refuse("/BoardData/GetBoardDataList", "unavailable");
        host.Tap(host.ButtonShowing(button).gameObject);
        // The failure is complete when the game screen stands alone, its loading sign is gone and
        // the message is shown.
        host.RunUntil(() => host.FindAll<GameController>().SingleOrDefault() is { loading.activeSelf: false } && !SceneLoader.IsActive
            && host.FindText("問題を読み込めませんでした。") is not null, maxSeconds: 20);
        GameController game = host.FindAll<GameController>().Single();

        // Told; no gold spent, no wait started, nothing counted, sent or recorded, and nothing to give up.
        host.RunSeconds(2);
        // Tries to give up a game that has no board; this must neither end it nor record a loss
        // for the day.
        game.OpenRetireDialog();
        Assert.False(game.gameEnd);
        Assert.Equal(0, game.timer);
        Assert.Equal((30, 30), (SaveData.Gold, FlushedStore.OnDisk(() => SaveData.Gold)));
        Assert.Equal((-1, 0), (SaveData.DifficultClearLoad(day), SaveData.TotalPlayCount));
        Assert.Empty(service.Sent("/DiamondUseHistory/InsertDiamondUse"));
        Assert.Empty(service.Sent("/PlayStatus/Send2"));
        // A watched video cannot be given back: it has ended the wait, so the next start is free.
        Assert.Equal(way is "free" or "video" ? DailyStart.TodayOffer.Free : DailyStart.TodayOffer.Waiting, DailyStart.Today(GameClock.Now).Offer);
        // The video case is left out because its finished video has already changed the stored
        // time to end the wait.
        if (way != "video")
        {
            Assert.Equal(lastStart, FlushedStore.OnDisk(() => SaveData.DailyTime));
        }

        // Asked again, the board comes: the start is paid now, once, and durably.
        service.Reply("/BoardData/GetBoardDataList", BoardReply(string.Concat(answer.Select(m => m + "_"))));
        // Pressed twice in one frame, so the retry too must start one download and take one
        // payment.
        host.PressTwice(host.ButtonShowing("もう一度"), Twice.InOneFrame);
        host.RunUntil(() => game.boardReady);
        host.RunSeconds(1);
        Assert.Null(host.FindText("問題を読み込めませんでした。"));
        Assert.Equal(120, game.haiList.Cast<Hai?>().Count(h => h is not null));
        Assert.Equal((30 - price, 30 - price), (SaveData.Gold, FlushedStore.OnDisk(() => SaveData.Gold)));
        Assert.Equal(price > 0 ? 1 : 0, service.Sent("/DiamondUseHistory/InsertDiamondUse").Count);
        // A past day leaves today's wait as it was, while the three ways into today's board start
        // a new one.
        Assert.Equal(way == "past" ? lastStart : SaveData.DateTimeToText(GameClock.Now), FlushedStore.OnDisk(() => SaveData.DailyTime));
        Assert.Equal(1, SaveData.TotalPlayCount);
    }

    /// <summary>
    /// A cleared day gives the same answer during the wait and after it. Otherwise 90 minutes since
    /// the start offer a free try, and 2 minutes leave 58:00 and the two paid ways.
    /// </summary>
    [Theory]
    [InlineData(true, -2, "本日はクリア済みです", new string[0])]
    [InlineData(true, -90, "本日はクリア済みです", new string[0])]
    [InlineData(false, -90, "今すぐ挑戦できます", new[] { "挑戦する" })]
    [InlineData(false, -2, "次の挑戦まであと\n58:00", new[] { "動画を見て挑戦", "10ゴールドで挑戦" })]
    public void TheDailyDialogAndTheRetryOfferTellTodaysOneState(bool cleared, int minutes, string told, string[] starts)
    {
        SaveData.BoardDataID = BoardId;
        string[] everyState = ["本日はクリア済みです", "今すぐ挑戦できます", "次の挑戦まであと", "挑戦する", "動画を見て挑戦", "10ゴールドで挑戦"];
        // Picks from all possible states and buttons those on the screen, then compares the whole
        // list, so one too many fails as well as one missing. Matching by the beginning is needed
        // because the countdown has the time left on its second line.
        void AssertTold()
        {
            List<string> shown = host.VisibleTexts();
            Assert.Contains(told, shown);
            Assert.Equal([told, .. starts], everyState.Where(text => shown.Any(t => t.StartsWith(text, StringComparison.Ordinal)))
                .Select(text => shown.First(t => t.StartsWith(text, StringComparison.Ordinal))));
        }

        GameController game = StartDaily(Today);
        if (cleared)
        {
            Clear(game);
        }
        else
        {
            game.OpenRetireDialog();
        }
        // Set after the game has ended, so that nothing done during play can replace the start
        // time under test.
        SaveData.DailyTime = SaveData.DateTimeToText(GameClock.Now.AddMinutes(minutes));
        host.RunSeconds(3);
        game.Retry();
        host.RunSeconds(1);
        AssertTold();

        // The title's dialog is opened in the same world with the same stored state, and has to
        // tell the same as the retry offer did.
        OpenTitle();
        host.Tap(host.FindText("デイリーチャレンジ")!.gameObject);
        host.RunSeconds(0.6f);
        AssertTold();
    }

    [Fact]
    public void AnOpenRetryOfferFollowsTheWaitRunningOut()
    {
        SaveData.BoardDataID = BoardId;
        // 59 minutes gone of the hour leave 01:00 on the countdown.
        SaveData.DailyTime = SaveData.DateTimeToText(GameClock.Now.AddMinutes(-59));
        GameController game = StartDaily(Today);
        game.OpenRetireDialog();
        host.RunSeconds(3);
        game.Retry();
        host.RunSeconds(1);
        Assert.NotNull(host.FindText("次の挑戦まであと\n01:00"));
        Assert.NotNull(host.FindText("動画を見て挑戦"));

        // One second more than was left. The offer stays open meanwhile and must change by itself
        // within two frames.
        clock.Advance(TimeSpan.FromSeconds(61));
        host.RunFrames(2);
        List<string> shown = host.VisibleTexts();
        Assert.Contains("今すぐ挑戦できます", shown);
        Assert.Contains("挑戦する", shown);
        Assert.DoesNotContain(shown, t => t.StartsWith("次の挑戦まであと", StringComparison.Ordinal) || t == "動画を見て挑戦" || t == "10ゴールドで挑戦");
    }

    [Fact]
    public void SkippingTheDailyWaitWithGoldReportsTheSecondsThatWereLeft()
    {
        // 3505 of 3600 seconds have passed, which leaves the 95 reported as shoter_num below.
        DateTime now = GameClock.Now;
        (SaveData.Gold, SaveData.DailyTime) = (30, SaveData.DateTimeToText(now.AddSeconds(-3505)));
        TitleManager title = OpenTitle();
        SaveData.BoardDataID = BoardId;
        title.GoldUseDifficultButton();
        host.RunUntil(() => host.FindAll<GameController>().SingleOrDefault() is { boardReady: true } && !SceneLoader.IsActive);

        Dictionary<string, string> record = Assert.Single(service.Sent("/InsertDiamondUse"));
        // The record gives the price of 10 and the 20 left from 30 gold, names the board by its
        // id, and has -1 for the hint id, as no hint is involved.
        Assert.Equal(("デイリー時短", "3", "10", "20", BoardId.ToString(System.Globalization.CultureInfo.InvariantCulture), "-1", "95"),
            (record["type_name"], record["type_id"], record["use_num"], record["rest_num"], record["daily_num"], record["hint_retracting_id"], record["shoter_num"]));
        // An unreadable time becomes the default date, which cannot equal now, so a failed parse
        // fails the test.
        Assert.Equal(now, SaveData.TryParseDateTime(SaveData.DailyTime, out DateTime started) ? started : default); // the next wait starts
    }

    [Fact]
    public void NoDailyBoardStillSaysSo()
    {
        // Replaces the constructor's reply before the title asks. The dialog must then tell of the
        // missing board, and -1 is stored in place of a board id.
        service.Reply("/DailyChallengeData/GetDailyChallengeDataList", "\"dailyChallengeDataList\":[]");
        OpenTitle();
        host.Tap(host.FindText("デイリーチャレンジ")!.gameObject);
        host.RunSeconds(0.6f);
        Assert.NotNull(host.FindText("本日のボードを読み込めませんでした。"));
        Assert.Equal(-1, SaveData.BoardDataID);
    }
}
