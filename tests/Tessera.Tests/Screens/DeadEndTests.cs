using Tessera.Engine;

/// <summary>The dead-end notice and the record's mark, through the headless host; checks finish at once here.</summary>
public class DeadEndTests
{
    private readonly HeadlessHost host = new(seed: 11);

    public DeadEndTests()
    {
        GameComposition.Register(GameScenes.Game);
    }

    private GameController Start(Mode mode, bool threaded = false)
    {
        GameController.mode = mode;
        SaveData.NowMode = (int)mode;
        // A large board: dead ends are rare on the small ones.
        SaveData.DifficultLevel = 19;
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<GameController>().FirstOrDefault()?.boardReady == true);
        GameController game = host.FindAll<GameController>().Single();
        if (!threaded)
        {
            game.deadEnd.DeadEndWorker = work =>
            {
                work();
                return Task.CompletedTask;
            };
        }
        return game;
    }

    private void Tap(GameController game, Vector2Int cell) => host.Tap(game.haiList[cell.y, cell.x]!.gameObject);

    /// <summary>
    /// Plays by taps, in a spread of orders but never into a stalemate, until the board can no longer be
    /// cleared; after every removal the banner must show exactly when the solver says so (so not before).
    /// Returns the dead move's number.
    /// </summary>
    private int PlayIntoADeadEnd(GameController game)
    {
        var pairs = new List<(Vector2Int a, Vector2Int b)>();
        while (true)
        {
            game.board.RemovablePairs(pairs);
            var goOn = pairs.Where(pair => MovesLeftAfter(game, pair, out _)).ToList();
            Assert.NotEmpty(goOn);
            // A removal into a dead end is taken as soon as there is one.
            (Vector2Int a, Vector2Int b) = goOn.Where(pair => MovesLeftAfter(game, pair, out bool dead) && dead).FirstOrDefault(goOn[game.moveCount * 7 % goOn.Count]);
            Tap(game, a);
            Tap(game, b);
            host.RunFrames(2);
            // On the worker thread the answer comes some frames later; nothing shows before it.
            while (game.deadEnd.DeadEndChecking)
            {
                Assert.False(game.deadEnd.deadEndBanner.activeSelf);
                host.RunFrames(1);
            }

            bool dead = Solver.Solve(game.board, game.play.gravity, DeadEndNotice.DeadEndBudget).Verdict == SolveVerdict.NotClearable;
            Assert.False(game.gameEnd, "the play ended before it met a dead end: this board and order need another spread");
            Assert.Equal(dead, game.deadEnd.deadEndBanner.activeSelf);
            Assert.Equal(dead, host.FindText(DeadEndNotice.DeadEndText) is not null);
            if (dead)
            {
                return game.moveCount;
            }
        }
    }

    private static bool MovesLeftAfter(GameController game, (Vector2Int a, Vector2Int b) pair, out bool dead)
    {
        Board after = DeadEnds.After(game.board, [new Move(pair.a.x, pair.a.y, pair.b.x, pair.b.y, game.board[pair.a])], 1, game.play.gravity);
        var pairs = new List<(Vector2Int, Vector2Int)>();
        after.RemovablePairs(pairs);
        dead = Solver.Solve(after, game.play.gravity, DeadEndNotice.DeadEndBudget).Verdict == SolveVerdict.NotClearable;
        return pairs.Count > 0 || after.ClearCheck();
    }

    [Theory]
    [InlineData(Mode.Normal, false)]
    [InlineData(Mode.Gravity, false)]
    [InlineData(Mode.Normal, true)]
    public void TheBannerAppearsOnADeadEndReachedByTapsAndNotBefore(Mode mode, bool threaded)
    {
        GameController game = Start(mode, threaded);
        host.RunFrames(2);
        Assert.False(game.deadEnd.deadEndBanner.activeSelf);
        PlayIntoADeadEnd(game);
        Assert.False(game.deadEnd.DeadEndChecking);
    }

    [Fact]
    public void TheSettingIsOnByDefaultAndATapOnItsSwitchTurnsItOff()
    {
        Assert.Equal(1, SaveData.DeadEndNotice);
        GameController game = Start(Mode.Normal);
        SettingManager.Open(game.gameObject);
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        GameObject toggle = game.gameObject.FindChild("Settings/Card/詰みのお知らせToggle")!;
        Assert.True(toggle.GetComponent<Toggle>()!.isOn);
        host.Tap(toggle);
        Assert.Equal(0, SaveData.DeadEndNotice);
    }

    [Fact]
    public void TheBannersUndoIsTheUsualOneAndTakesTheBoardBackOutOfTheDeadEnd()
    {
        GameController game = Start(Mode.Normal);
        int deadMove = PlayIntoADeadEnd(game);
        SaveData.Gold = 100;
        host.Tap(game.deadEnd.deadEndBanner.FindChild("Undo")!);
        host.RunSeconds(1);
        Assert.True(game.recordBar.mattaDialog.IsOpen);
        game.GoldUseRedoButton();
        host.RunFrames(2);
        Assert.False(game.deadEnd.deadEndBanner.activeSelf);
        game.BeforeButton();
        game.RedoDecisionButton();
        host.RunFrames(3);

        Assert.Equal(100 - GameController.MattaPrice, SaveData.Gold);
        Assert.Equal(deadMove - 1, game.moveCount);
        Assert.False(game.deadEnd.DeadEndChecking);
        Assert.False(game.deadEnd.deadEndBanner.activeSelf);
    }

    /// <summary>Checks run one at a time, and the answer of one about an older board is dropped.</summary>
    [Fact]
    public void AnAnswerAboutAnOlderBoardIsDroppedAndTheNewestBoardIsCheckedNext()
    {
        GameController game = Start(Mode.Normal);
        PlayIntoADeadEnd(game);
        var held = new List<(Action work, TaskCompletionSource done)>();
        game.deadEnd.DeadEndWorker = work =>
        {
            var done = new TaskCompletionSource();
            held.Add((work, done));
            return done.Task;
        };

        // Two more removals in the dead end: the first board's check is still out when the second comes.
        var pairs = new List<(Vector2Int a, Vector2Int b)>();
        for (int i = 0; i < 2; i++)
        {
            game.board.RemovablePairs(pairs);
            Tap(game, pairs[0].a);
            Tap(game, pairs[0].b);
            host.RunFrames(2);
            Assert.False(game.deadEnd.deadEndBanner.activeSelf);
        }
        Assert.Single(held);

        // Its answer (not clearable, true of that board too) is about a board that is gone: nothing shows.
        held[0].work();
        held[0].done.SetResult();
        host.RunFrames(1);
        Assert.False(game.deadEnd.deadEndBanner.activeSelf);
        Assert.Equal(2, held.Count);

        held[1].work();
        held[1].done.SetResult();
        host.RunFrames(1);
        Assert.True(game.deadEnd.deadEndBanner.activeSelf);
    }

    [Fact]
    public void AClearedGameHasNoDeadMoveNorRescueAlsoWhenItsRecordIsSteppedBack()
    {
        GameController game = Start(Mode.Normal);
        foreach (Move move in game.answerList.ToList())
        {
            Tap(game, move.First);
            Tap(game, move.Second);
        }
        host.RunSeconds(3);
        Assert.True(game.gameEnd);
        game.recordBar.ShowRecord();
        host.RunFrames(2);
        game.AfterButton();
        host.RunFrames(2);
        Assert.False(game.deadEnd.DeadEndChecking);
        Assert.Equal(0, game.deadEnd.deadMove);
        Assert.Empty(game.deadEnd.rescueList);
        Assert.False(game.deadEnd.rescueButton.gameObject.activeSelf);
    }

    [Fact]
    public void AGameGivenUpWhileStillClearableOffersNoRescue()
    {
        GameController game = Start(Mode.Normal);
        Move move = game.answerList[0];
        Tap(game, move.First);
        Tap(game, move.Second);
        host.RunFrames(2);
        game.Retire();
        host.RunSeconds(3);
        Assert.True(game.gameEnd);
        game.recordBar.ShowRecord();
        host.RunFrames(2);
        Assert.False(game.deadEnd.DeadEndChecking);
        Assert.Equal(0, game.deadEnd.deadMove);
        Assert.True(game.recordBar.Shown);
        Assert.False(game.deadEnd.rescueButton.gameObject.activeSelf);
        game.LastButton();
        host.RunFrames(1);
        Assert.False(game.deadEnd.deadMoveMark.activeSelf);
    }

    [Fact]
    public void WithTheSettingOffNothingIsShown()
    {
        GameController game = Start(Mode.Frame);
        SaveData.DeadEndNotice = 0;
        var pairs = new List<(Vector2Int a, Vector2Int b)>();
        while (!game.gameEnd)
        {
            game.board.RemovablePairs(pairs);
            Tap(game, pairs[^1].a);
            Tap(game, pairs[^1].b);
            host.RunFrames(2);
            Assert.False(game.deadEnd.deadEndBanner.activeSelf);
        }
    }

    [Fact]
    public void TheBannersGiveUpEndsTheGameAndTheRecordMarksTheDeadMove()
    {
        GameController game = Start(Mode.Normal);
        int deadMove = PlayIntoADeadEnd(game);
        // Paused, the board and the notice are hidden; back in play the notice is there again.
        game.Pause();
        host.RunFrames(1);
        Assert.False(game.deadEnd.deadEndBanner.activeSelf);
        game.Pause();
        host.RunFrames(1);
        Assert.True(game.deadEnd.deadEndBanner.activeSelf);

        host.Tap(game.deadEnd.deadEndBanner.FindChild("GiveUp")!);
        host.RunFrames(2);
        Assert.True(game.retireDialog.IsOpen);
        game.Retire();
        host.RunSeconds(3);
        Assert.True(game.gameEnd);
        Assert.False(game.deadEnd.deadEndBanner.activeSelf);
        Assert.Equal(deadMove, game.deadEnd.deadMove);

        // The record of the game's own moves: the mark stands on the dead move only.
        game.recordBar.ShowRecord();
        host.RunFrames(2);
        for (int i = 0; i < deadMove; i++)
        {
            Assert.False(game.deadEnd.deadMoveMark.activeSelf);
            game.AfterButton();
            host.RunFrames(1);
        }
        Assert.True(game.deadEnd.deadMoveMark.activeSelf);
        Assert.NotNull(host.FindText(DeadEndNotice.DeadMoveText));
        game.BeforeButton();
        host.RunFrames(1);
        Assert.False(game.deadEnd.deadMoveMark.activeSelf);

        // The solution from the last clearable position, stepped like the answer, clears the board.
        Assert.True(game.deadEnd.rescueButton.gameObject.activeSelf);
        host.Tap(game.deadEnd.rescueButton.gameObject);
        host.RunFrames(1);
        Assert.Equal(deadMove - 1, game.moveCount);
        game.LastButton();
        host.RunFrames(1);
        Assert.True(game.board.ClearCheck());
        Assert.Equal(game.historyList.Take(deadMove - 1), game.deadEnd.rescueList.Take(deadMove - 1));
    }
}
