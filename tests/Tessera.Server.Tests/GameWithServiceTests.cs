/*
 * Plays whole scenes of the game headlessly against a running service and checks both what the
 * player sees and what is saved. A test takes a host from the fixture's client, registers its
 * scene, loads scene 0, then steps the host with GameClient.RunUntil until the service's reply
 * shows in state or on screen, and asserts after that. SaveData, GameController.mode and the
 * user's id are reached through static members, so a test sets the values it depends on before
 * loading the scene, and tests that play a daily board through set the mode back to Normal. The
 * abstract class holds the tests; the sealed classes below it run them on one database engine
 * each.
 */
using Tessera.Engine;

/// <summary>The game's screens against the real service: registration at start, a present claimed from the title.</summary>
public abstract class GameWithServiceTests(ServiceFixture service)
{
    [Fact]
    public void ANewPlayerIsRegisteredAtStartAndClaimsTheWelcomePresent()
    {
        HeadlessHost host = service.Client().Host;
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        // Registration is answered some frames after the scene loads; a non-empty id marks that
        // the reply has been taken in.
        GameClient.RunUntil(host, () => Kesto.User.User.GenerateId.Length > 0);
        Assert.Equal(0, SaveData.Tutorial); // a new player is offered the tutorial
        Assert.True(GameClient.AwaitLoginBonus(host));
        Assert.Equal((1, 1, 1), (SaveData.Gold, SaveData.TotalLogin, SaveData.ContinuousLoginSub));
        // Clears the bonus gold so that the 10 asserted after the claim is the present's amount
        // alone; otherwise it would be 1 + 10 = 11.
        SaveData.Gold = 0;

        host.Tap(host.Find("TitleScreen/GiftButton")!);
        // The list is filled from the service's reply, so the window has no entries for a while
        // after the tap.
        GameClient.RunUntil(host, () => host.Find("TitleScreen/GiftWinodw/Card/Viewport/Content")!.childCount > 0);
        GameObject present = host.Find("TitleScreen/GiftWinodw/Card/Viewport/Content")!.Children[0];
        host.Tap(present.FindChild("Claim")!);
        // The gold comes with the service's confirmation of the claim.
        GameClient.RunUntil(host, () => present.IsDestroyed);
        Assert.Equal(10, SaveData.Gold);

        // Claimed once: the list comes back empty.
        host.FindAll<GiftWinodw>(includeInactive: true).Single().OpenHistory();
        host.FindAll<GiftWinodw>(includeInactive: true).Single().OpenCurrent();
        // Waiting for the no-presents text proves that the reopened list was answered, so the gold
        // check below does not run too early.
        GameClient.RunUntil(host, () => host.FindText("プレゼントはありません") is not null);
        Assert.Equal(10, SaveData.Gold);

        // The service approves one bonus a day: the title's next start reports again and gets none.
        string user = Kesto.User.User.GenerateId;
        host.LoadScene(GameScenes.Title);
        LoginBonusManager bonus = host.FindAll<LoginBonusManager>().Single();
        // Waits for the service's answer rather than for a dialog, since here no dialog is
        // expected to open.
        GameClient.RunUntil(host, () => bonus.answered);
        // Two more frames give a wrongly granted bonus time to show; without them the checks below
        // could pass too soon.
        host.RunFrames(2);
        // The unchanged id also shows that the second start kept the player instead of registering
        // a new one.
        Assert.Equal((10, 1, user), (SaveData.Gold, SaveData.TotalLogin, Kesto.User.User.GenerateId));
        Assert.False(bonus.IsOpen);
    }

    [Fact]
    public void TodaysDailyBoardIsDownloadedAndItsAnswerClearsItWithoutARating()
    {
        HeadlessHost host = service.Client().Host;
        Kesto.DailyChallengeData.DailyChallengeDataJson today =
            GameClient.Ok<Kesto.DailyChallengeData.DailyChallengeDataJson>((ok, fail) => Kesto.DailyChallengeData.DailyChallengeDataManager.GetDailyChallengeDataList(ok, fail));
        GameComposition.Register(GameScenes.Game);
        // The mode and board id are static inputs of the game scene and have to be set before it
        // is loaded.
        GameController.mode = Mode.Difficult;
        GameController.DifficultBoardDataID = today.dailyChallengeDataList![0].data_id;
        SaveData.DifficultLevel = 19;
        // An arbitrary rating to recognise later: any rating change by the daily clear would move
        // it off 77.
        SaveData.NowRate = 77;
        host.LoadScene(0);
        GameClient.RunUntil(host, () => host.FindAll<GameController>().FirstOrDefault()?.boardReady == true);
        GameController game = host.FindAll<GameController>().Single();
        // The board and its answer have to agree: 60 moves of two tiles each take 120 tiles. Null
        // entries are places without a tile and are not counted.
        Assert.Equal(120, game.haiList.Cast<Hai?>().Count(h => h is not null));
        Assert.Equal(60, game.answerList.Count);
        Assert.Equal("難しい", game.levelText.text);

        // ToList walks a copy, so the loop does not break if play changes answerList while the
        // moves are tapped.
        foreach (Move move in game.answerList.ToList())
        {
            game.play.SelectTap(move.First);
            game.play.SelectTap(move.Second);
        }
        Assert.True(game.gameEnd && game.board.ClearCheck());
        // A cleared daily board leaves the rating at 77 and adds nothing to the result count.
        Assert.Equal((77, 0), (SaveData.NowRate, SaveData.ResultCount));
        // The mode outlives this host, so it is put back for whichever test runs next.
        GameController.mode = Mode.Normal;
    }

    [Fact]
    public void TheTitlesDailyDialogShowsTodayAndStartsItsGame()
    {
        HeadlessHost host = service.Client().Host;
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        GameClient.RunUntil(host, () => SaveData.BoardDataID > 0);
        // The result is ignored: whether a bonus was paid does not matter here, but it has to be
        // dealt with before the title is tapped.
        GameClient.AwaitLoginBonus(host);
        host.Tap(host.FindText("デイリーチャレンジ")!.gameObject);
        GameClient.RunUntil(host, () => host.FindText("本日の難易度") is not null && host.FindText("人") is not null);
        host.RunSeconds(0.6f);
        Assert.NotNull(host.FindText("今すぐ挑戦できます"));

        host.Tap(host.FindText("挑戦する")!.gameObject);
        // The board can be ready while the scene change is still running, so both conditions are
        // awaited.
        GameClient.RunUntil(host, () => host.FindAll<GameController>().FirstOrDefault()?.boardReady == true && !SceneLoader.IsActive);
        Assert.Equal(Mode.Difficult, GameController.mode);
        Assert.Equal(120, host.FindAll<GameController>().Single().haiList.Cast<Hai?>().Count(h => h is not null));
        // Two states are accepted after the start: today's offer is waiting, or no cool time is
        // saved.
        Assert.True(DailyStart.Today(GameClock.Now).Offer == DailyStart.TodayOffer.Waiting || SaveData.DailyCoolTime == 0);
        GameController.mode = Mode.Normal;
    }

    [Fact]
    public void ADailyResultShowsTheDaysFiguresWithThisPlayCounted()
    {
        // The service's today, so that the play is counted on the day the result asks for.
        HeadlessHost host = service.Client(services: new GameServices { Clock = service.Time }).Host;
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        GameClient.RunUntil(host, () => SaveData.BoardDataID > 0 && Kesto.User.User.GenerateId.Length > 0);
        GameClient.AwaitLoginBonus(host);
        // Taken before the play because the day may already hold other plays. Only the difference
        // is compared: 3 tried and 2 cleared must become 4 and 3.
        Kesto.DailyWinRate.DailyWinRate before = TodaysFigures();
        host.Tap(host.FindText("デイリーチャレンジ")!.gameObject);
        GameClient.RunUntil(host, () => host.FindText("本日の難易度") is not null && host.FindText("人") is not null);
        host.RunSeconds(0.6f);
        host.Tap(host.FindText("挑戦する")!.gameObject);
        GameClient.RunUntil(host, () => host.FindAll<GameController>().FirstOrDefault()?.boardReady == true && !SceneLoader.IsActive);
        GameController game = host.FindAll<GameController>().Single();
        foreach (Move move in game.answerList.ToList())
        {
            game.play.SelectTap(move.First);
            game.play.SelectTap(move.Second);
        }
        // The label holds "…" until the day's figures arrive; reading it earlier would compare the
        // placeholder.
        GameClient.RunUntil(host, () => game.nextLevelText.text != "…");

        // This player is one more who tried and cleared, and the result says so.
        Kesto.DailyWinRate.DailyWinRate after = TodaysFigures();
        Assert.Equal((before.totle + 1, before.win + 1), (after.totle, after.win));
        // The labels must match the service's own figures: a total of 4 reads "4人", and a Percent
        // of 75 reads "75.00%" with a point in every culture.
        Assert.Equal((after.totle + "人", after.Percent.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "%"),
            (game.nextLevelText.text, game.rateText.text));
        GameController.mode = Mode.Normal;

        // Asks the service directly, past the screens. Assert.Single makes a reply with no record,
        // or with several, fail here instead of giving misleading figures.
        static Kesto.DailyWinRate.DailyWinRate TodaysFigures() => Assert.Single(GameClient.Ok<Kesto.DailyWinRate.DailyWinRateJson>((ok, fail) =>
            Kesto.DailyWinRate.DailyWinRateManager.GetDailyWinRateList(ok, fail)).dailyWinRateList!);
    }

    [Fact]
    public void APastDayIsShownWithItsClearRateAndPlayedForFiveGold()
    {
        // The service's today, so that yesterday has a daily board.
        HeadlessHost host = service.Client(services: new GameServices { Clock = service.Time }).Host;
        GameComposition.Register(GameScenes.Calendar);
        // One less than the price of five, so that the first attempt has to be turned down.
        SaveData.Gold = 4;
        host.LoadScene(0);
        GameClient.RunUntil(host, () => host.FindAll<CalendarManager>().Count == 1 && !SceneLoader.IsActive);
        CalendarManager calendar = host.FindAll<CalendarManager>().Single();
        DateTime yesterday = GameClock.Now.Date.AddDays(-1);
        // On the first of a month yesterday is on the previous page: on 1 May the calendar has to
        // go back to April before 30 April can be picked.
        if (yesterday.Month != GameClock.Now.Month)
        {
            calendar.ChangeMonths(-1);
        }
        // The cell number is looked up in the array SetCalendar builds for the shown month. The
        // inMonth test skips cells that belong to a neighbouring month; FindIndex would give -1 if
        // the day were not there.
        int cell = Array.FindIndex(CalendarManager.SetCalendar(calendar.current, calendar.nowDateTime, new DateTime(2017, 7, 25)),
            d => d.inMonth && d.date == yesterday);

        calendar.LodeDailyData(cell);
        // A single frame is enough to show the loading text, and few enough that the reply has not
        // replaced it yet.
        host.RunFrames(1);
        Assert.NotNull(host.FindText("読み込み中"));
        // Stops on the failure text too, so a failed download is reported by the next assertion
        // and not as a wait that ran out.
        GameClient.RunUntil(host, () => host.FindText("人") is not null || host.FindText("読み込めません") is not null);
        Assert.Null(host.FindText("読み込めません"));
        host.RunSeconds(0.6f);
        Assert.Contains(host.VisibleTexts(), t => t.EndsWith('%'));
        Assert.NotNull(host.FindText(GameController.GetDateString(yesterday)));

        // Four gold is one short: the shop dialog, nothing spent.
        host.Tap(host.FindText("挑戦する")!.gameObject);
        host.RunSeconds(0.6f);
        Assert.NotNull(host.FindText("ゴールドが足りません"));
        Assert.Equal(4, SaveData.Gold);

        // Exactly the price, so a successful start leaves 5 - 5 = 0. Play is then called on the
        // dialog itself instead of through a tap.
        SaveData.Gold = 5;
        host.FindAll<OldDailyDialog>().Single().Play();
        // Also waits for the loading panel to be hidden; the property pattern fails without an
        // exception while there is no GameController yet.
        GameClient.RunUntil(host, () => host.FindAll<GameController>().FirstOrDefault() is { boardReady: true, loading.activeSelf: false } && !SceneLoader.IsActive);
        GameController game = host.FindAll<GameController>().Single();
        Assert.Equal((0, yesterday), (SaveData.Gold, GameController.ChallengeDate.Date));
        Assert.Equal(120, game.haiList.Cast<Hai?>().Count(h => h is not null));
        Assert.False(game.daily.dailyWinRateMissing);
    }
}

/// <summary>
/// xUnit creates one SqliteService for this class and hands it to each test, so the tests share
/// that fixture.
/// </summary>
public sealed class GameWithServiceTestsOnSqlite(SqliteService service) : GameWithServiceTests(service), IClassFixture<SqliteService>;

public sealed class GameWithServiceTestsOnPostgres(PostgresService service) : GameWithServiceTests(service), IClassFixture<PostgresService>;
