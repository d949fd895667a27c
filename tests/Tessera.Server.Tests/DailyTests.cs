/*
 * Drives the game's static managers against a running service and checks which board a day gets,
 * which uploads are accepted, who counts towards a day's rate and which turn budgets come back.
 * The tests live in an abstract class, and the two sealed classes at the end run them once on
 * SQLite and once on PostgreSQL. Each of those classes shares one service and database among its
 * tests, so counts are compared with a reading taken earlier in the same test. The current player
 * is static state too: Served changes User.GenerateId and leaves it changed.
 */
using Kesto.BoardData;
using Kesto.ChallengeTurn;
using Kesto.DailyChallengeData;
using Kesto.DailyWinRate;
using Kesto.DifficultPlayData;
using Kesto.Json;
using Kesto.PlayStatus;
using Kesto.User;
using Tessera.Server;

/// <summary>Daily boards per calendar day, their counts of players and clears, and the turn budgets.</summary>
public abstract class DailyTests(ServiceFixture service)
{
    [Fact]
    public void EachDayGetsOneStoredSolvableBoardOfTheLargestSize()
    {
        GameClient game = service.Client();
        DailyChallengeDataDto today = Today();
        DateTime now = service.Time.GetLocalNow().DateTime;
        // The id packs the date into decimal digits: for 29 February 2020 that is 20200000 + 200 +
        // 29 = 20200229.
        Assert.Equal(now.Year * 10000 + now.Month * 100 + now.Day, today.id);
        Assert.Equal(now.Date, today.date);
        // Asking a second time must give the same board, which holds only if the day's first
        // answer was stored and not dealt anew.
        Assert.Equal(today.data_id, Today().data_id);

        BoardDataDto board = Assert.Single(Board(today.data_id));
        Board size = DailyBoards.NewBoard();
        Assert.Equal((12, 14), (size.stagexMax, size.stageyMax));
        Assert.True(BoardStrings.TryReadBoard(board.boarddata, size.stagexMax, size.stageyMax, global::Board.PictureCount, out int[,] grid, out _));
        Assert.True(BoardStrings.TryReadMoveList(board.answerstring, size.stagexMax, size.stageyMax, global::Board.PictureCount, out List<string> moves, out _));
        Assert.Equal(60, moves.Count);
        // Replays the stored answer on the stored grid, so a board and an answer that are each
        // well formed but do not belong together would fail here.
        Assert.True(DailyBoards.IsSolution(grid, moves));
        Assert.InRange(board.answerrate, 0, 10);

        // A day is found by its date alone: 13:45 and midnight of the same day lead to one board,
        // and it differs from today's.
        DailyChallengeDataDto past = ForDate("2020/02/29 13:45:00");
        Assert.Equal(20200229, past.id);
        Assert.NotEqual(today.data_id, past.data_id);
        Assert.Equal(past.data_id, ForDate("2020/02/29 00:00:00").data_id);
    }

    /// <summary>
    /// One date lies before the range and one after it. Both requests succeed with an empty list,
    /// so the game sees "nothing for this day" and not a failed connection.
    /// </summary>
    [Theory]
    [InlineData("2017/07/24 00:00:00")]
    [InlineData("2099/01/01 00:00:00")]
    public void DaysOutsideTheDailyRangeHaveNoBoardAndNoCounts(string date)
    {
        GameClient game = service.Client();
        Assert.Empty(GameClient.Ok<DailyChallengeDataJson>((ok, fail) =>
            DailyChallengeDataManager.GetDailyChallengeDataListSelectDate(date, ok, fail)).dailyChallengeDataList!);
        Assert.Empty(GameClient.Ok<DailyWinRateJson>((ok, fail) =>
            DailyWinRateManager.GetDailyWinRateListSelectDate(date, ok, fail)).dailyWinRateList!);
    }

    [Fact]
    public void ABoardNotYetGivenToADayIsNotServed()
    {
        GameClient game = service.Client();
        (string boarddata, int answerrate, string answerstring) = DailyBoards.Deal(7);
        BoardDataDto uploaded = Assert.Single(GameClient.Ok<BoardDataJson>((ok, fail) =>
            BoardDataManager.Send(boarddata, answerrate, answerstring, ok, fail)).boardDataList!);

        // The upload is already stored and its id is known, yet asking for that id gives an empty
        // list until some day has taken the board.
        Assert.Empty(Board(uploaded.id));
        // The next new day takes the oldest unused upload.
        Assert.Equal(uploaded.id, ForDate("2019/03/07 00:00:00").data_id);
        Assert.Equal(boarddata, Assert.Single(Board(uploaded.id)).boarddata);
    }

    [Fact]
    public void DailyBoardsAreRatedByHowOftenRandomPlayClearsThem()
    {
        // Boards differ: some are cleared by most random plays, some by few, so the stars say something.
        int[] rates = [.. Enumerable.Range(1, 6).Select(seed => DailyBoards.Deal(seed).answerrate)];
        // The seeds are fixed at 1 to 6, and at least three different ratings must come out of
        // those six boards.
        Assert.All(rates, rate => Assert.InRange(rate, 0, 10));
        Assert.True(rates.Distinct().Count() >= 3, "rates " + string.Join(",", rates));

        var pair = new SystemRandom(1);
        // The smallest clearable board: two cells side by side inside a ring, so the playable
        // indices start at 1, with the row first and the column second. Both hold kind 5, so the
        // only possible move clears it and all 10 random plays succeed, a share of 1.
        Board board = new(2, 1, hasRing: true);
        board.Fill(-1);
        board.haiData[1, 1] = board.haiData[1, 2] = 5;
        Assert.Equal(1f, DailyBoards.RandomPlayClearShare(board, 10, pair));
        Assert.Equal(5, board.haiData[1, 1]); // left as it was
    }

    [Fact]
    public void AnUploadWithoutAnAnswerGetsTheSolversWhenItFindsOne()
    {
        GameClient game = service.Client();
        string boarddata = DailyBoards.Deal(11).boarddata;
        BoardDataDto uploaded = Assert.Single(GameClient.Ok<BoardDataJson>((ok, fail) =>
            BoardDataManager.Send(boarddata, 5, "", ok, fail)).boardDataList!);

        // The size comes from a new daily board because the texts are parsed against given
        // dimensions. The answer checked is the one in the service's reply, as the upload carried
        // none.
        Board size = DailyBoards.NewBoard();
        Assert.True(BoardStrings.TryReadBoard(uploaded.boarddata, size.stagexMax, size.stageyMax, global::Board.PictureCount, out int[,] grid, out _));
        Assert.True(BoardStrings.TryReadMoveList(uploaded.answerstring, size.stagexMax, size.stageyMax, global::Board.PictureCount, out List<string> moves, out _));
        Assert.Equal(60, moves.Count);
        Assert.True(DailyBoards.IsSolution(grid, moves));
    }

    [Fact]
    public void AnUploadWithoutAnAnswerThatCannotBeClearedIsRefused()
    {
        GameClient game = service.Client();
        // The board text ends with a comma, so it is trimmed before splitting to avoid an extra
        // empty cell, and the comma is put back when the text is sent.
        string[] cells = DailyBoards.Deal(12).boarddata.TrimEnd(',').Split(',');
        // One tile of another kind leaves two kinds with an odd count: no order of removals clears that.
        int first = Array.FindIndex(cells, v => v != "-1");
        int other = Array.FindIndex(cells, v => v != "-1" && v != cells[first]);
        // With four tiles of each kind, for example, this leaves three of the first and five of
        // the other. The text stays well formed, so the refusal must come from the search for an
        // answer and not from parsing.
        cells[first] = cells[other];
        (JsonController<BoardDataJson> request, _) = GameClient.Run<BoardDataJson>((ok, fail) =>
            BoardDataManager.Send(string.Join(",", cells) + ",", 5, "", ok, fail));
        // Run hands back the request even when it failed, where the status and the log with the
        // HTTP code can be read.
        Assert.Equal(JsonConnectionStatus.WWWError, request.CurrentStatus);
        Assert.Contains("400", request.Log);
    }

    /// <summary>
    /// The first case has far too few cells to be a board. In the second, null stands for a
    /// properly dealt board, since attribute arguments must be constants, and its single move
    /// cannot be the whole answer to it.
    /// </summary>
    [Theory]
    [InlineData("1,2,3,", "")]
    [InlineData(null, "0,1,1,2,0_")]
    public void AnUploadThatIsNotABoardWithItsSolutionIsRefused(string? boarddata, string answerstring)
    {
        GameClient game = service.Client();
        boarddata ??= DailyBoards.Deal(3).boarddata;
        (JsonController<BoardDataJson> request, _) = GameClient.Run<BoardDataJson>((ok, fail) =>
            BoardDataManager.Send(boarddata, 5, answerstring, ok, fail));
        Assert.Equal(JsonConnectionStatus.WWWError, request.CurrentStatus);
        Assert.Contains("400", request.Log);
    }

    [Fact]
    public void PlayersAndClearsAreCountedOncePerPlayerFromDailyPlayRecords()
    {
        GameClient game = service.Client();
        string date = "2024/05/01 09:00:00";
        // Other tests of the class add players to this same date, so only the growth from here on
        // is checked.
        int before = Counts(date).win, beforePlayers = Counts(date).totle;
        string first = Register(), second = Register();
        // Both players must fetch the day's board before they play, or their games would not be
        // counted.
        Served(first);
        Served(second);
        Play(first, mode: 3, result: 1, debug: 0);
        Play(first, mode: 3, result: 0, debug: 0);
        Play(second, mode: 3, result: 2, debug: 0);
        Play(second, mode: 3, result: 0, debug: 1); // a debug game is not counted
        Play(second, mode: 0, result: 0, debug: 0); // nor a ladder game

        DailyWinRate counts = Counts(date);
        // Two players are added, since several games by one player count once. One clear is added:
        // the first player's second game has result 0, while the second player's only result 0
        // games are a debug game and a ladder game.
        Assert.Equal((beforePlayers + 2, before + 1), (counts.totle, counts.win));
        Assert.Equal(counts.totle, Assert.Single(GameClient.Ok<DailyWinRateJson>((ok, fail) =>
            DailyWinRateManager.GetDailyWinRateList(ok, fail)).dailyWinRateList!).totle);

        List<DifficultPlayData> plays = GameClient.Ok<DifficultPlayDataJson>((ok, fail) =>
            DifficultPlayDataManager.GetDifficultPlayDataList(first, ok, fail)).difficultPlayDataList!;
        // The first player's games were sent with results 1 and then 0, and the list gives the
        // later one first.
        Assert.Equal([0, 1], plays.Select(p => p.result));
        // The play_count of 12 is the number Play sends as its seventh argument, posted as
        // move_count.
        Assert.All(plays, p => Assert.Equal((first, Today().data_id, "2024/05/01", 12), (p.generate_id, p.boarddata_id, p.challenge_date, p.play_count)));
    }

    [Fact]
    public void RecordsOfIdsTheServiceNeverIssuedAreKeptButNotCounted()
    {
        GameClient game = service.Client();
        string date = "2024/05/01 09:00:00";
        DailyWinRate before = Counts(date);
        string player = Register();
        Served(player);
        Play(player, mode: 3, result: 0, debug: 0);
        // Each invented id is new, so counting these would add 20 players. Only the registered
        // player may move the numbers, by one player and one clear.
        for (int i = 0; i < 20; i++)
        {
            Play("invented-" + Guid.NewGuid().ToString("N"), mode: 3, result: 0, debug: 0);
        }
        Play("", mode: 3, result: 0, debug: 0);

        Assert.Equal((before.totle + 1, before.win + 1), (Counts(date).totle, Counts(date).win));
        Assert.True(service.Count("play_statuses", "generate_id LIKE 'invented-%'") >= 20);
    }

    [Fact]
    public void FreshAccountsThatWereNeverServedTheDaysBoardDoNotMoveItsRate()
    {
        GameClient game = service.Client();
        string date = "2024/05/01 09:00:00";
        DailyWinRate before = Counts(date);
        // These accounts are genuine but never call Served, so ten daily games from them must
        // leave both numbers where they were.
        for (int i = 0; i < 10; i++)
        {
            Play(Register(), mode: 3, result: 1, debug: 0);
        }
        Assert.Equal((before.totle, before.win), (Counts(date).totle, Counts(date).win));

        // A game sent before its player fetched the board is not one of it.
        string early = Register();
        Play(early, mode: 3, result: 1, debug: 0);
        // Moves the service's clock so that the fetch is clearly later than the game. Without the
        // step both could carry the same time, and the order under test would be lost.
        service.Time.Advance(TimeSpan.FromSeconds(1));
        Served(early);
        Assert.Equal((before.totle, before.win), (Counts(date).totle, Counts(date).win));

        // A player who fetched the board counts, once, however often it was fetched.
        string player = Register();
        Served(player);
        Served(player);
        Play(player, mode: 3, result: 1, debug: 0);
        // The game has result 1, which is no clear, so the player count rises by one and the
        // clears stay as they were.
        Assert.Equal((before.totle + 1, before.win), (Counts(date).totle, Counts(date).win));
    }

    [Theory]
    [InlineData(1, 4, 7)]
    [InlineData(20, 12, 18)]
    public void TurnBudgetsComeFromTheSeededTable(int id, int min, int max)
    {
        GameClient game = service.Client();
        ChallengeTurn turn = Assert.Single(GameClient.Ok<ChallengeTurnJson>((ok, fail) =>
            ChallengeTurnManager.GetChallengeTurnList(id, ok, fail)).challengeTurnList!);
        Assert.Equal((id, min, max), (turn.id, turn.min, turn.max));
    }

    [Fact]
    public void BoardCreationAsksThroughTheRequestDelegate()
    {
        GameClient game = service.Client();
        IReadOnlyList<TurnRange>? known = null, unknown = null;
        ChallengeTurnManager.Request(5, list => known = list, () => Assert.Fail("failed"));
        ChallengeTurnManager.Request(99, list => unknown = list, () => Assert.Fail("failed"));
        // The answers arrive through callbacks, so the test waits for both. Null means "not
        // answered yet", which keeps it apart from the empty list that the unknown id 99 gets.
        GameClient.WaitFor(() => known is not null && unknown is not null);

        Assert.Equal((6, 11), (known!.Single().min, known!.Single().max));
        Assert.Empty(unknown!);
    }

    private static DailyChallengeDataDto Today() =>
        Assert.Single(GameClient.Ok<DailyChallengeDataJson>((ok, fail) => DailyChallengeDataManager.GetDailyChallengeDataList(ok, fail))
            .dailyChallengeDataList!);

    private static DailyChallengeDataDto ForDate(string date) =>
        Assert.Single(GameClient.Ok<DailyChallengeDataJson>((ok, fail) =>
            DailyChallengeDataManager.GetDailyChallengeDataListSelectDate(date, ok, fail)).dailyChallengeDataList!);

    /// <summary>
    /// Returns the list as it came, possibly empty, because some tests expect no board. The method
    /// shares its name with the global type Board, so an expression like Board.PictureCount would
    /// bind to the method here; that is why the tests write global::Board.
    /// </summary>
    private static List<BoardDataDto> Board(int id) =>
        GameClient.Ok<BoardDataJson>((ok, fail) => BoardDataManager.GetBoardDataList(id, ok, fail)).boardDataList!;

    private static DailyWinRate Counts(string date) =>
        Assert.Single(GameClient.Ok<DailyWinRateJson>((ok, fail) => DailyWinRateManager.GetDailyWinRateListSelectDate(date, ok, fail))
            .dailyWinRateList!);

    /// <summary><paramref name="user"/>'s game fetches today's board, as it does before playing it.</summary>
    private static void Served(string user)
    {
        // Must be set before the fetch: the board request takes its generate_id from this static
        // value, and that is how the service learns who was given the board.
        User.GenerateId = user;
        Assert.Single(Board(Today().data_id));
    }

    private static string Register() => GameClient.Ok<UserJson>((ok, fail) => new User().Register(ok, fail)).user!.generateId;

    /// <summary>
    /// Fills the fields that do not matter here with fixed values. In these tests mode 3 is a daily
    /// game and 0 a ladder game, result 0 is a clear, and a debug value of 1 keeps the game out of
    /// the counts.
    /// </summary>
    private static void Play(string user, int mode, int result, int debug) =>
        GameClient.Ok<PlayStatusJson>((ok, fail) =>
            PlayStatusManager.Send(user, 19, mode, 19, 300, result, 12, 1, 0, 60, 0, debug, "1.2.3", ok, fail));
}

/// <summary>
/// xUnit skips the abstract base and runs its inherited tests through this class, with one
/// SqliteService created for the class and passed to the constructor.
/// </summary>
public sealed class DailyTestsOnSqlite(SqliteService service) : DailyTests(service), IClassFixture<SqliteService>;

public sealed class DailyTestsOnPostgres(PostgresService service) : DailyTests(service), IClassFixture<PostgresService>;
