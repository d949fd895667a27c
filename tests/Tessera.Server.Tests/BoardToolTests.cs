/*
 * Drives a headless game client through its debug board buttons and checks both the rows the
 * service stores and the board the game then shows. StartGame sets the static game state, loads
 * the scene and waits until the layout has settled; only after that may a test tap. DailyBoardOf
 * asks the service, through the game's own managers, which board belongs to a date. The sealed
 * classes run the tests on SQLite and on PostgreSQL.
 */
using Kesto.Ad;
using Kesto.BoardData;
using Kesto.DailyChallengeData;
using Tessera.Engine;

/// <summary>The game screen's debug board tools against the real service: the board upload and the daily board download.</summary>
public abstract class BoardToolTests(ServiceFixture service)
{
    private static readonly GameServices Debug = new() { Start = new StartOptions { Debug = true } };

    /// <summary>
    /// Mode and level live in statics that outlast a test, so they are set on every start and
    /// before LoadScene.
    /// </summary>
    private GameController StartGame(HeadlessHost host, int level)
    {
        GameComposition.Register(GameScenes.Game);
        GameController.mode = Mode.Normal;
        SaveData.NowMode = 0;
        SaveData.DifficultLevel = level;
        host.LoadScene(0);
        // Until the scene has made its controller the lookup gives null, and null == true is
        // false, so the wait simply goes on.
        GameClient.RunUntil(host, () => host.FindAll<GameController>().FirstOrDefault()?.boardReady == true);

        // Once the ad list is in, the banner loads and lifts the bottom controls, debug panel included: the
        // taps start once the screen has its final layout.
        GameClient.RunUntil(host, () => AdManager.AdStatus != AdStatus.Loading);
        host.RunSeconds(3 * HouseAds.LoadSeconds);
        return host.FindAll<GameController>().Single();
    }

    /// <summary>
    /// Takes two requests: the date gives a data_id, and that id gives the board text.
    /// Assert.Single fails the test if either list is empty or holds more than one entry.
    /// </summary>
    private static string DailyBoardOf(string date)
    {
        int id = Assert.Single(GameClient.Ok<DailyChallengeDataJson>((ok, fail) =>
            DailyChallengeDataManager.GetDailyChallengeDataListSelectDate(date, ok, fail)).dailyChallengeDataList!).data_id;
        return Assert.Single(GameClient.Ok<BoardDataJson>((ok, fail) => BoardDataManager.GetBoardDataList(id, ok, fail)).boardDataList!).boarddata;
    }

    /// <summary>
    /// The dealt board goes up with every ring cell and its own answer, once per configured host; only a
    /// board of the daily size is then dealt to a new day.
    /// </summary>
    [Theory]
    [InlineData(0, 64, false, "2021/04/01 00:00:00")]
    [InlineData(19, 168, true, "2021/04/02 00:00:00")]
    public void TheUploadSendsTheWholeBoardToBothHostsAndTheServiceStoresIt(int level, int values, bool daily, string newDay)
    {
        HeadlessHost host = service.Client(seed: 5, services: Debug).Host;
        GameController game = StartGame(host, level);
        string boarddata = BoardStrings.WriteBoard(game.board.haiData);
        Assert.Equal(values, boarddata.Count(c => c == ','));
        Assert.Equal(game.firstHistory, boarddata);

        host.Tap(host.Find("GameScreen/DebugPanel/DebugSendBoard")!);
        // The wait looks at the board text alone. The answer is checked afterwards, so a wrong
        // answer shows up as a failed assertion and not as a wait that never ends well.
        GameClient.RunUntil(host, () => service.Count("boards", "source = 'upload' AND boarddata = @boarddata", new { boarddata }) == 2);
        Assert.Equal(2, service.Count("boards", "source = 'upload' AND boarddata = @boarddata AND answerstring = @answer",
            new { boarddata, answer = BoardStrings.WriteMoveList(game.answerList) }));

        // The comparison works both ways: the level 19 board must be the one dealt to the new day,
        // and the level 0 board must not be.
        Assert.Equal(daily, DailyBoardOf(newDay) == boarddata);
    }

    [Fact]
    public void TheReceiveButtonLaysOutTodaysDailyBoardWithItsAnswer()
    {
        HeadlessHost host = service.Client(seed: 9, services: Debug).Host;
        GameController game = StartGame(host, 19);
        SaveData.BoardDataID = Assert.Single(GameClient.Ok<DailyChallengeDataJson>((ok, fail) =>
            DailyChallengeDataManager.GetDailyChallengeDataList(ok, fail)).dailyChallengeDataList!).data_id;
        string today = Assert.Single(GameClient.Ok<BoardDataJson>((ok, fail) =>
            BoardDataManager.GetBoardDataList(SaveData.BoardDataID, ok, fail)).boardDataList!).boarddata;
        // Makes sure the dealt board differs from the daily one; otherwise the equality checks
        // below would pass without any download.
        Assert.NotEqual(today, game.firstHistory);

        host.Tap(host.Find("GameScreen/DebugPanel/DebugReceiveBoard")!);
        GameClient.RunUntil(host, () => game.boardReady && game.firstHistory.Length > 0);
        host.RunFrames(2);

        Assert.Equal(today, game.firstHistory);
        Assert.Equal(today, BoardStrings.WriteBoard(game.board.haiData));
        // 60 moves of two tiles each account for the 120 live tiles counted next.
        Assert.Equal(60, game.answerList.Count);
        Assert.Equal(120, game.boardParent.GetComponentsInChildren<Hai>().Count(h => !h.gameObject.IsDestroyed));
        // Plays the received answer to the end, which proves that it solves this very board. The
        // loop runs over a copy, so a change to answerList during play cannot break the
        // enumeration.
        foreach (Move move in game.answerList.ToList())
        {
            game.play.SelectTap(move.First);
            game.play.SelectTap(move.Second);
        }
        Assert.True(game.gameEnd && game.board.ClearCheck());
    }
}

public sealed class BoardToolTestsOnSqlite(SqliteService service) : BoardToolTests(service), IClassFixture<SqliteService>;

public sealed class BoardToolTestsOnPostgres(PostgresService service) : BoardToolTests(service), IClassFixture<PostgresService>;
