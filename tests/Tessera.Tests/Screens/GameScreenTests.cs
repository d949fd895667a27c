/*
 * Plays the game screen on a headless host and compares the board data, the tile objects, the
 * labels and the saved values after each stage of play. The constructor calls Run, which builds a
 * world with a fixed seed and registers the game scene; a test that needs a request client calls
 * Run again before it starts a game. Most tests then walk along answerList, either by tapping real
 * objects through TapMove or by calling the controller's methods. Grids are indexed [y, x], and a
 * negative value marks an empty cell. Saved values and the static mode are set before the scene
 * loads, because the game is dealt from them.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tessera.Engine;

/// <summary>The game screen through the headless host: each test runs a world of its own.</summary>
public class GameScreenTests
{
    /// <summary>
    /// Not readonly, because Run replaces it when a test brings its own request client.
    /// </summary>
    private HeadlessHost host;

    public GameScreenTests() => Run(http: null);

    /// <summary>A world of its own on the game screen; with <paramref name="http"/> as its request client.</summary>
    [MemberNotNull(nameof(host))]
    private void Run(IHttpClient? http)
    {
        // The world has to exist before the scene is registered, and both before a game is
        // started.
        host = TestGame.Start(seed: 11, http: http);
        GameComposition.Register(GameScenes.Game);
    }

    private GameController Start(Mode mode, int level = 0) => host.StartGame(mode, level);

    /// <summary>Taps the two cells of a move on their tile objects, as a player would.</summary>
    private void TapMove(GameController game, Move move)
    {
        foreach (Vector2Int cell in new[] { move.First, move.Second })
        {
            Hai tile = game.haiList[cell.y, cell.x]!;
            // Compares the tile's own cell and kind with the board before tapping, so that a drift
            // between objects and data fails here and not as a puzzling miss later.
            Assert.True((tile.x, tile.y, tile.num) == (cell.x, cell.y, game.board[cell]), $"tile at {cell} says ({tile.x}, {tile.y}) kind {tile.num}, board {game.board[cell]}");
            // Tap returns the object that was hit. Its parent must be this tile, which fails if
            // something else lies over the tile.
            Assert.Same(tile.gameObject, host.Tap(tile.gameObject)?.parent);
        }
    }

    [Theory]
    [InlineData(Mode.Normal)]
    [InlineData(Mode.Gravity)]
    [InlineData(Mode.Frame)]
    public void AGameTappedAlongItsAnswerIsClearedAndRated(Mode mode)
    {
        GameController game = Start(mode);
        // 36 tiles make 18 pairs, which is the move count expected below.
        Assert.Equal(36, game.haiList.Cast<Hai?>().Count(h => h is not null));
        AssertClearedByItsAnswer(game, 0);
        // Gives the rating time to roll and the promotion dialog time to open before they are
        // checked.
        host.RunSeconds(3);

        Assert.True(game.gameEnd);
        Assert.Equal(0, game.MissCount);
        Assert.Equal(18, game.moveCount);
        ModeProgress progress = ModeProgress.For(mode)!;
        Assert.True(progress.Rate >= 5);
        Assert.Equal(1, progress.NowLevel);
        Assert.Equal(1, progress.LevelWinCountLoad(0));
        // The second field is 0 for a clear; the tests of a give-up and of a stalemate expect 1
        // there.
        Assert.StartsWith("0,0,", progress.ResultLoad(0));
        Assert.NotNull(host.FindText("クリア！"));
        Assert.Equal(progress.Rate.ToString(System.Globalization.CultureInfo.InvariantCulture), game.rateText.text);
        Assert.True(game.levelDialog.IsOpen);
        Assert.Empty(game.boardParent.GetComponentsInChildren<Hai>());
    }

    [Theory]
    [InlineData(Mode.Gravity, 4)]
    [InlineData(Mode.Gravity, 19)]
    [InlineData(Mode.Normal, 19)]
    public void LargerBoardsAreClearedByTheirAnswer(Mode mode, int level) =>
        AssertClearedByItsAnswer(Start(mode, level), 0);

    /// <summary>Taps the answer from move <paramref name="from"/> on; every tap pair must remove its pair.</summary>
    private void AssertClearedByItsAnswer(GameController game, int from)
    {
        // A resumed game passes the number of moves already made, so their emptied cells are not
        // tapped again. In gravity mode a later move names cells as they are after the earlier
        // falls, so the order must be kept.
        foreach (Move move in game.answerList.Skip(from).ToList())
        {
            int before = game.moveCount;
            TapMove(game, move);
            // A miss leaves moveCount as it was, so a rise of exactly one proves that the pair was
            // removed.
            Assert.True(game.moveCount == before + 1, $"{move} at move {before} was not removed");
        }
        Assert.True(game.gameEnd && game.board.ClearCheck());
    }

    [Fact]
    public void GravityTilesFallInTheDataAtOnceAndOnScreenAfterAPause()
    {
        GameController game = Start(Mode.Gravity, 3);
        // A second board under the same level's rules, filled from the grid before the tap, works
        // out the expected result independently of the running game.
        Board before = Board.ForLevel(Mode.Gravity, game.LevelRow);
        before.CopyFrom(game.board.haiData);
        Move move = game.answerList[0];
        TapMove(game, move);

        // Both cells are emptied first and the gravity step follows, since tiles can only drop
        // into cells that are already empty.
        before[move.First] = before[move.Second] = -1;
        before.NoMoveGravity(move.First, move.Second);
        // Compared before the pause below has passed: the data must have settled while the
        // pictures may still be falling.
        Assert.Equal(before.haiData, game.board.haiData);

        // Every tile object sits in the cell the data says, and its picture arrives there after the fall.
        host.RunSeconds(0.6f);
        for (int y = 0; y < game.stageyMax; y++)
        {
            for (int x = 0; x < game.stagexMax; x++)
            {
                Hai? hai = game.haiList[y, x];
                Assert.Equal(game.board.haiData[y, x] >= 0, hai is not null);
                if (hai is not null)
                {
                    Assert.Equal((x, y, false), (hai.x, hai.y, hai.IsMove));
                    // A tile's position is its centre, half a tile right of and half a tile below
                    // the cell's top left corner; y grows upwards, hence the minus.
                    Assert.Equal(game.CellCorner(x, y) + game.haiSize * new Vector2(0.5f, -0.5f), hai.gameObject.localPosition);
                }
            }
        }
    }

    [Fact]
    public void AGiveUpBeforeAMoveEndsAtOnceWithoutChangingTheRating()
    {
        SaveData.NowRate = 50;
        GameController game = Start(Mode.Normal);
        game.OpenRetireDialog();
        host.RunFrames(2);
        Assert.True(game.gameEnd);
        Assert.Equal(50, SaveData.NowRate);
        Assert.Equal("0,1,0", SaveData.ResultLoad(0));
        // The game is stored as a result, yet it counts neither as a win nor as a loss of its
        // level.
        Assert.Equal((0, 0), (SaveData.LevelWinCountLoad(0), SaveData.LevelLoseCountLoad(0)));
        Assert.NotNull(host.FindText("ギブアップ"));
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(1.5f, false)]
    [InlineData(3f, false)]
    public void AGiveUpWithoutAMoveEndsAtOnceOnlyAsTheGameStarts(float seconds, bool atOnce)
    {
        GameController game = Start(Mode.Normal);
        // The cases place the limit somewhere between 0.3 and 1.5 seconds of play, without pinning
        // it down further.
        host.RunSeconds(seconds);
        host.Tap(game.retireButton.gameObject);
        host.RunFrames(2);
        // Exactly one of the two must happen: the game ends, or the question opens.
        Assert.Equal(atOnce, game.gameEnd);
        Assert.Equal(!atOnce, game.retireDialog.IsOpen);
    }

    [Fact]
    public void AGiveUpAfterAMoveAsksFirstAndThenCostsTheRating()
    {
        SaveData.NowRate = 80;
        // The current, best and chosen levels are raised together, so that the game is played on
        // level 1 and a drop in rank would show.
        SaveData.NowLevel = SaveData.BestLevel = SaveData.DifficultLevel = 1;
        GameController game = Start(Mode.Normal, 1);
        // One removal is enough to make the give-up ask first.
        TapMove(game, game.answerList[0]);
        game.OpenRetireDialog();
        host.RunFrames(2);
        Assert.False(game.gameEnd);
        Assert.True(game.retireDialog.IsOpen);

        // Button0 is the dialog's confirming button; the game ends only after this tap.
        host.Tap(game.retireDialog.card!.FindChild("Button0")!);
        host.RunSeconds(3);
        Assert.True(game.gameEnd);
        // The loss costs 10 points, 80 - 10 = 70, and the change label shows the same step with
        // its sign.
        Assert.Equal(70, SaveData.NowRate);
        Assert.Equal(1, SaveData.NowLevel); // exactly at the threshold of row 1 after a loss
        Assert.Equal("-10", game.changeText.text);
        Assert.Equal("70", game.rateText.text);
    }

    [Fact]
    public void AMissIsCountedAndShown()
    {
        GameController game = Start(Mode.Frame);
        // Find two tiles of one kind that no line joins.
        Board board = game.board;
        (Vector2Int a, Vector2Int b)? blocked = null;
        // Returning false ends the walk at the first blocked pair, and true moves on to the next
        // one.
        board.ForEachSameKindPair((p, q) =>
        {
            if (!board.Connects(p, q))
            {
                blocked = (p, q);
                return false;
            }
            return true;
        });
        // Testing connections is only a probe. The selection is cleared afterwards so that the
        // first tap below starts a new pair.
        board.SelectReset();
        Assert.NotNull(blocked);
        host.Tap(game.haiList[blocked.Value.a.y, blocked.Value.a.x]!.gameObject);
        host.Tap(game.haiList[blocked.Value.b.y, blocked.Value.b.x]!.gameObject);
        Assert.Equal(1, game.MissCount);
        Assert.Equal("1回", game.missText.text);
        Assert.True(game.missTapMassege.activeSelf);
        // A miss must not count as a move, or the history and the record would no longer match the
        // board.
        Assert.Equal(0, game.moveCount);
    }

    [Fact]
    public void TheClockCountsPlayTimeAndStopsWhenPaused()
    {
        GameController game = Start(Mode.Normal);
        // The extra 0.05 seconds carries the summed frame times safely past 7, which the label
        // then rounds down.
        host.RunSeconds(7.05f);
        Assert.Equal("00:07", game.timerText.text);
        game.Pause();
        host.RunSeconds(5);
        Assert.Equal("00:07", game.timerText.text);
        // 3599.9 seconds is 59:59.9 and is cut to whole seconds, not rounded up to an hour.
        Assert.Equal("59:59", GameController.ClockText(3599.9f));
        // 7200 seconds would be two hours; the display stops at its highest value.
        Assert.Equal("59:59", GameController.ClockText(7200));
    }

    [Fact]
    public void AutoZoomCentresACornerPairWithinTheScaleCap()
    {
        // A pair in the top-left corner of a level-19 board: tiles 36 units wide at scale 1.
        var (position, scale) = BoardZoom.Target(-180, -108, 270, 225, 1, 1);
        // The box would grow five times; the tiles stop at 1.666667 times their authored size.
        Assert.Equal(1.666667f, scale);
        // The pair spans x from -180 to -108, so its middle is -144 and the board moves 144 to the
        // right. Vertically the middle of 270 and 225 is 247.5, and the expected shift lies 20
        // units above its negative, at -227.5. Both are multiplied by the scale because the
        // board's content grows with it.
        Assert.Equal(new Vector2(144, -227.5f) * scale, position);
    }

    [Fact]
    public void TheRecordOfAFinishedGameStepsBothWays()
    {
        GameController game = Start(Mode.Gravity, 2);
        // A copy is needed, as the board's own grid changes with the moves below.
        int[,] start = game.board.CopyGrid();
        foreach (Move move in game.answerList.ToList())
        {
            TapMove(game, move);
        }
        host.RunSeconds(4);

        game.recordBar.ShowRecord();
        host.RunFrames(2);
        // Opening the record rewinds to the deal, so the position label starts at 0.
        Assert.Equal(start, game.board.haiData);
        Assert.Equal("0/" + game.historyList.Count, game.recordBar.moveText.text);

        // A step back at the start must stay at 0 instead of running below it.
        game.BeforeButton();
        Assert.Equal(0, game.moveCount);
        game.AfterButton();
        game.AfterButton();
        // Stepping back and forward again must give this same grid. In gravity mode that means the
        // step back also has to lift the fallen tiles to where they were.
        int[,] two = game.board.CopyGrid();
        game.BeforeButton();
        game.AfterButton();
        Assert.Equal(two, game.board.haiData);

        game.LastButton();
        Assert.True(game.board.ClearCheck());
        // A step forward past the last move must change nothing.
        game.AfterButton();
        Assert.Equal(game.historyList.Count, game.moveCount);
        game.FirstButton();
        Assert.Equal(start, game.board.haiData);
        // The number of tile objects is compared only after the frames have run, since jumping to
        // the first move brings back a full board of them.
        host.RunFrames(2);
        Assert.Equal(game.haiList.Cast<Hai?>().Count(h => h is not null), game.board.haiData.Cast<int>().Count(v => v >= 0));
    }

    [Fact]
    public void TheRecordBarsOwnButtonsStepTheGameAndTheAnswerAndGiveTheResultBack()
    {
        GameController game = Start(Mode.Normal, 1);
        int[,] start = game.board.CopyGrid();
        TapMove(game, game.answerList[0]);
        TapMove(game, game.answerList[1]);
        game.OpenRetireDialog();
        host.Tap(game.retireDialog.card!.FindChild("Button0")!);
        host.RunSeconds(3);
        Assert.True(game.resultDialog.IsOpen);

        host.Tap(game.resultDialog.card!.FindChild("RecordButton")!);
        host.RunSeconds(0.6f);
        Assert.True(game.recordBar.Shown);
        Assert.True(game.boardCover.activeSelf);
        Assert.False(game.resultDialog.IsOpen);
        Assert.Equal(start, game.board.haiData);
        // First, back, forward, last: each tap shows its position on the move label.
        (int step, string label)[] taps = [(2, "1/2"), (3, "2/2"), (1, "1/2"), (0, "0/2")];
        // From 0/2 the forward button (index 2) gives 1/2, the last button (3) gives 2/2, the back
        // button (1) gives 1/2 and the first button (0) returns to 0/2.
        foreach ((int step, string label) in taps)
        {
            host.Tap(game.recordBar.recordSteps[step].gameObject);
            host.RunFrames(2);
            Assert.Equal(label, game.recordBar.moveText.text);
        }

        // Leaving the record must undo what opening it did: the bar goes, the board is uncovered
        // and the result dialog returns.
        host.Tap(game.recordBar.recordResultButton.gameObject);
        host.RunSeconds(0.6f);
        Assert.False(game.recordBar.Shown);
        Assert.False(game.boardCover.activeSelf);
        Assert.True(game.resultDialog.IsOpen);

        // Today's videos are spent: the solution is free and steps like the record.
        SaveData.TotleVideo = SaveData.TotleVideoMax;
        host.Tap(game.answerButton.gameObject);
        host.RunSeconds(0.6f);
        Assert.True(game.recordBar.Shown);
        // The bar now counts the moves of the answer, not the two that were played.
        Assert.Equal("0/" + game.answerList.Count, game.recordBar.moveText.text);
        host.Tap(game.recordBar.recordSteps[3].gameObject);
        host.RunFrames(2);
        Assert.True(game.board.ClearCheck());
    }

    [Fact]
    public void AnUndoStepsBackAndTheDecisionCutsTheHistory()
    {
        GameController game = Start(Mode.Normal, 1);
        foreach (Move move in game.answerList.Take(3).ToList())
        {
            TapMove(game, move);
        }
        // Worked out from the stored deal and not from the live board, so it can show that the
        // undo restores the right tiles.
        int[,] afterOne = Replayed(game, 1);
        host.RunFrames(2);
        Assert.True(game.aids.mattaButton.gameObject.activeSelf);

        host.Tap(game.aids.mattaButton.gameObject);
        host.RunSeconds(0.6f);
        host.Tap(game.recordBar.mattaVideoButton.gameObject);
        host.RunSeconds(RewardVideoManager.HouseCardSeconds + 0.5f);
        Assert.True(game.recordBar.Shown);
        // Paying with the video only opens the stepping bar; the three moves still stand until a
        // step back is decided.
        Assert.Equal(3, game.moveCount);
        Assert.Equal((2, 1), (SaveData.Matta, SaveData.TotleVideo));

        game.BeforeButton();
        game.BeforeButton();
        game.RedoDecisionButton();
        Assert.Equal(afterOne, game.board.haiData);
        // Two steps back from move 3 leave move 1. The history is cut to that one move, and the
        // two steps together count as one undo.
        Assert.Equal((1, 1, 1), (game.moveCount, game.historyList.Count, game.backCount));
        Assert.False(game.recordBar.Shown);

        // The next removal continues the shortened history.
        TapMove(game, game.answerList[1]);
        Assert.Equal([game.answerList[0], game.answerList[1]], game.historyList);
    }

    [Fact]
    public void TheCountDialogTakesBackTheChosenMoves()
    {
        GameController game = Start(Mode.Normal, 1);
        foreach (Move move in game.answerList.Take(3).ToList())
        {
            TapMove(game, move);
        }
        game.FreeRedo();
        game.MattaOpen();
        // Each call goes one move further back, from 3 to 2 to 1.
        game.ChangeMattaCount(1);
        game.ChangeMattaCount(1);
        Assert.Equal("1手目", game.recordBar.mattaCountText.text);
        game.recordBar.MattaCountDecision();
        Assert.Equal(Replayed(game, 1), game.board.haiData);
        Assert.Single(game.historyList);
        // Of three moves played two were taken back, so just one remains spent from the
        // challenge's budget: an undo returns the turns it removes.
        Assert.Equal(game.challenge.challengeTrun - 1, game.challenge.challengeNowTrun);

        game.FreeRedo();
        game.MattaOpen();
        game.ChangeMattaCount(1);
        game.recordBar.MattaCountDecision();
        Assert.Equal(0, game.moveCount);
        // With no move left to take back, the undo button disappears.
        Assert.False(game.aids.mattaButton.gameObject.activeSelf);
    }

    /// <summary>The starting board with the first <paramref name="moves"/> of the answer removed.</summary>
    private static int[,] Replayed(GameController game, int moves)
    {
        // Reads the deal from the game's own first record and fails if it does not parse.
        Assert.True(BoardStrings.TryReadBoard(game.firstHistory, game.stagexMax, game.stageyMax, Board.PictureCount, out int[,] grid, out _));
        foreach (Move m in game.answerList.Take(moves))
        {
            // Only empties the cells and lets nothing fall, so the result holds just for modes
            // without gravity; the callers use Normal.
            grid[m.y1, m.x1] = grid[m.y2, m.x2] = -1;
        }
        return grid;
    }

    [Fact]
    public void TheFreeHintComesWithAVideoThenGoldBuysMoreOrTheShopOpens()
    {
        GameController game = Start(Mode.Normal, 4);
        game.HintPressed();
        game.HintButon();
        host.RunSeconds(RewardVideoManager.HouseCardSeconds + 0.5f);
        // The video is counted for the day and one hint is shown; from then on the label carries
        // the price in gold.
        Assert.Equal((0, 1, 1), (SaveData.Hint, SaveData.TotleVideo, game.play.hintCount));
        Assert.Equal(GameController.HintPrice + "G", game.aids.hintCountText.text);
        Assert.Contains(game.haiList.Cast<Hai?>(), h => h is not null && h.hintImage.gameObject.activeSelf);

        // The tiles an undo makes again carry no mark: the hint has something to show again.
        TapMove(game, game.answerList[0]);
        game.FreeRedo();
        game.RedoDecisionButton();
        game.HintPressed();
        host.RunFrames(2);
        Assert.True(game.aids.hintDialog.IsOpen);
        // There is no gold yet, so the shop opens and neither the gold nor the hint count changes.
        game.GoldUseHintButton();
        host.RunFrames(2);
        Assert.True(game.shopDialog.IsOpen);
        Assert.Equal((0, 1), (SaveData.Gold, game.play.hintCount));

        SaveData.Gold = 10;
        game.GoldUseHintButton();
        // The price is 4, so 10 gold leaves 6, and the count rises to two hints.
        Assert.Equal((6, 2), (SaveData.Gold, game.play.hintCount));
    }

    [Fact]
    public void AHintThatAlreadyMarksEveryRemovablePairIsNotOfferedAgain()
    {
        SaveData.Gold = 10;
        GameController game = Start(Mode.Normal, 4);
        game.HintPressed();
        host.RunSeconds(0.6f);
        game.GoldUseHintButton();
        host.RunSeconds(1);
        Assert.Equal((10 - GameController.HintPrice, 1), (SaveData.Gold, game.play.hintCount));
        Assert.True(game.aids.HintShowing);

        // The H key and the button: no offer, no gold, no video; a short note instead.
        host.World.PressKey(KeyCode.H);
        host.RunFrames(2);
        Assert.True(game.hintShownMessage.activeSelf);
        host.Tap(game.aids.hintButton.gameObject);
        host.RunSeconds(0.6f);
        Assert.False(game.aids.hintDialog.IsOpen);
        Assert.False(game.aids.hintDialog.gameObject.activeSelf);
        // The gold and the count are those of the first hint, and no video was spent in its place.
        Assert.Equal((10 - GameController.HintPrice, 1, 0), (SaveData.Gold, game.play.hintCount, SaveData.TotleVideo));
        host.RunSeconds(1);
        Assert.False(game.hintShownMessage.activeSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ACountClosedWithoutDecidingTakesNothingBackAndTheDecisionKeepsThePositionShown(int stepsBack, bool escape)
    {
        SaveData.Gold = 10;
        GameController game = Start(Mode.Normal, 1);
        foreach (Move move in game.answerList.Take(4).ToList())
        {
            TapMove(game, move);
        }
        game.MattaPressed();
        host.RunSeconds(0.6f);
        game.GoldUseRedoButton();
        host.RunSeconds(0.6f);
        for (int i = 0; i < stepsBack; i++)
        {
            // Steps the bar itself back before the count opens, so the count has to start from the
            // position shown and not from the last move.
            game.BeforeButton();
        }

        host.Tap(game.recordBar.node.FindChild("Count")!);
        host.RunSeconds(0.6f);
        Assert.True(game.recordBar.mattaCountDialog.IsOpen);
        host.Tap(game.recordBar.mattaBackButton.gameObject);
        host.Tap(game.recordBar.mattaBackButton.gameObject);
        // With one step back this is 4 - 1 - 2 = 1; without one it is 2.
        Assert.Equal(4 - stepsBack - 2 + "手目", game.recordBar.mattaCountText.text);
        if (escape)
        {
            host.World.PressKey(KeyCode.Escape);
            host.RunFrames(2);
        }
        else
        {
            host.Tap(game.recordBar.mattaCountDialog.cancelButton!.gameObject);
        }
        host.RunSeconds(0.6f);
        Assert.False(game.recordBar.mattaCountDialog.IsOpen);
        // The count previewed two moves fewer; closing it undecided must bring the board back to
        // the position from before it opened.
        Assert.Equal(Replayed(game, 4 - stepsBack), game.board.haiData);

        host.Tap(game.recordBar.decisionButton.gameObject);
        host.RunFrames(2);
        Assert.False(game.recordBar.Shown);
        Assert.Equal(Replayed(game, 4 - stepsBack), game.board.haiData);
        // The decision cuts to the position shown: after one step back, three moves and a history
        // of three.
        Assert.Equal((4 - stepsBack, 4 - stepsBack), (game.moveCount, game.historyList.Count));
        // The undo was paid once, when its stepping opened; the count charges nothing.
        Assert.Equal((10 - GameController.MattaPrice, 1), (SaveData.Gold, game.backCount));
    }

    [Fact]
    public void AStalemateIsALoss()
    {
        // A poor strategy may still clear a deal, so seeds are tried until one strands its tiles.
        for (int seed = 1; seed < 40; seed++)
        {
            // A new world for each seed, so results saved by an earlier one do not count towards
            // this one.
            var seeded = new HeadlessHost(seed);
            GameComposition.Register(GameScenes.Game);
            GameController.mode = Mode.Frame;
            SaveData.NowMode = 2;
            SaveData.DifficultLevel = 0;
            seeded.LoadScene(0);
            seeded.RunUntil(() => seeded.FindAll<GameController>().FirstOrDefault()?.boardReady == true);
            GameController game = seeded.FindAll<GameController>().Single();

            // Always take the last connectable pair: a poor strategy that strands tiles.
            while (!game.gameEnd)
            {
                (Vector2Int a, Vector2Int b) last = default;
                // The callback returns true throughout, so the walk reaches the end and the last
                // connectable pair is kept. The loop relies on gameEnd turning true once no pair
                // connects, because last would then name cell (0, 0) twice.
                game.board.ForEachSameKindPair((p, q) =>
                {
                    if (game.board.Connects(p, q))
                    {
                        last = (p, q);
                    }
                    return true;
                });
                game.board.SelectReset();
                game.play.SelectTap(last.a);
                game.play.SelectTap(last.b);
            }
            // A cleared board is no stalemate; go on to the next seed.
            if (game.board.ClearCheck())
            {
                continue;
            }

            seeded.RunSeconds(3);
            Assert.Equal((0, 1), (SaveData.NowRateFrame, SaveData.LevelLoseCountFrameLoad(0)));
            Assert.StartsWith("0,1,", SaveData.ResultFrameLoad(0));
            Assert.NotNull(seeded.FindText("手詰まり"));
            Assert.True(game.answerButton.gameObject.activeSelf);
            return;
        }
        // Keeps the test from passing when the checks above were not reached.
        Assert.Fail("no seed ended in a stalemate");
    }

    [Fact]
    public void AGravityGameStoredOnPauseResumesIdentically()
    {
        GameController game = Start(Mode.Gravity, 4);
        foreach (Move move in game.answerList.Take(5).ToList())
        {
            TapMove(game, move);
        }
        host.RunSeconds(2.5f);
        int[,] board = game.board.CopyGrid();
        string clock = game.timerText.text;
        // Pausing the host stores the game, and Pre set to 1 marks that one is there.
        host.Pause();
        Assert.Equal(1, SaveData.Pre);

        // The next game screen opens on the stored game, not a new deal.
        SaveData.DifficultLevel = 0;
        // The mode and level are set to others than those played, so the values found after
        // loading can only come from the stored game.
        GameController.mode = Mode.Normal;
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<GameController>().FirstOrDefault()?.boardReady == true);
        GameController resumed = host.FindAll<GameController>().Single();
        Assert.Equal(Mode.Gravity, GameController.mode);
        Assert.Equal(board, resumed.board.haiData);
        // Still stored: until the next removal stores a newer state of it, or its result, it is the only copy.
        Assert.Equal((5, 4, 1), (resumed.moveCount, SaveData.DifficultLevel, SaveData.Pre));
        Assert.Equal(clock, resumed.timerText.text);
        Assert.Equal(board.Cast<int>().Count(v => v >= 0), resumed.haiList.Cast<Hai?>().Count(h => h is not null));

        // It plays on to a clear along its answer.
        AssertClearedByItsAnswer(resumed, 5);
    }

    [Theory]
    [InlineData("PreHistorySave", "1,1,2,1,0_99,99,1,1,0_")]  // a move off the grid
    [InlineData("PreHistorySave", "1,1,1,1,0_")]              // a tile removed with itself
    [InlineData("PreFirstDataSave", "-1,-1,3,")]               // a board of the wrong size
    [InlineData("PreSpriteSave", "0,1,2,")]                    // too few pictures
    [InlineData("PreModeSave", "7")]
    public void ADamagedStoredGameIsDroppedAndANewOneDealt(string key, string value)
    {
        GameController game = Start(Mode.Normal, 0);
        TapMove(game, game.answerList[0]);
        // The game is stored intact first, and then a single value is damaged, so each case tests
        // one kind of damage.
        game.Save();
        if (key == "PreModeSave")
        {
            // The mode is stored as a number and set through its property; the other values are
            // strings written straight to the store.
            SaveData.PreMode = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            SaveData.Store.SetString(key, value);
        }

        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<GameController>().FirstOrDefault()?.boardReady == true);
        GameController fresh = host.FindAll<GameController>().Single();
        // A move count of 0 shows that the stored game, which had one move, was not resumed, and
        // Pre back at 0 that it was dropped.
        Assert.Equal((0, 0), (fresh.moveCount, SaveData.Pre));
        Assert.Equal(36, fresh.haiList.Cast<Hai?>().Count(h => h is not null));
    }

    [Fact]
    public void PriceLabelsShowTheCurrentPrices()
    {
        (GameController.HintPrice, GameController.MattaPrice) = (3, 7);
        // The prices are changed before the screen is built, so a label with a fixed number in its
        // text would fail.
        GameController game = Start(Mode.Normal, 0);
        game.aids.hintDialog.Open();
        host.RunSeconds(0.6f);
        Assert.NotNull(host.FindText("3ゴールドでヒントを表示しますか？"));
        // This dialog is not opened, so its text is read from the object and not searched for on
        // screen.
        Assert.Equal("7ゴールドで手を戻しますか？", UiKit.TextAt(game.recordBar.mattaDialog.card!, "Message").text);
    }

    [Fact]
    public void TheResultSendsThePlayRecordAndAnUnreachableServiceLeavesTheTableBudget()
    {
        var client = new RecordingClient();
        // Replaces the world made by the constructor, so it has to come before the game starts.
        Run(http: client);
        GameController game = Start(Mode.Normal, 0);
        // The request below was sent but brought no usable budget, so the value must lie in the
        // range of the built-in table.
        Assert.InRange(game.challenge.challengeTrun, 4, 6);
        Assert.Contains(client.posts, p => p.url.EndsWith("/ChallengeTurn/GetChallengeTurnList", StringComparison.Ordinal));

        foreach (Move move in game.answerList.Take(2).ToList())
        {
            TapMove(game, move);
        }
        game.OpenRetireDialog();
        // After two moves the line above only opens the question; this call confirms it. Single
        // then also proves that the result was sent once.
        game.Retire();
        var (url, form) = client.posts.Single(p => p.url.EndsWith("/PlayStatus/Send2", StringComparison.Ordinal));
        Dictionary<string, string> fields = form.ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal(("0", "0", "2", "2", "0"), (fields["stage_level"], fields["mode"], fields["result"], fields["move_count"], fields["hint"]));
    }

    [Fact]
    public void PaidAidsAreReportedToTheService()
    {
        var client = new RecordingClient();
        Run(http: client);
        SaveData.Gold = 20;
        GameController game = Start(Mode.Normal, 0);
        game.HintPressed();
        game.HintButon();
        host.RunSeconds(RewardVideoManager.HouseCardSeconds + 0.5f);
        game.GoldUseHintButton();
        // Takes the latest post to the path, and throws if there was none.
        Dictionary<string, string> Fields(string path) =>
            client.posts.Last(p => p.url.EndsWith(path, StringComparison.Ordinal)).form.ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal(("ヒント", "2"), (Fields("/VideoHistory/InsertVideoHistory")["type_name"], Fields("/VideoHistory/InsertVideoHistory")["type_id"]));
        Dictionary<string, string> use = Fields("/DiamondUseHistory/InsertDiamondUse");
        // The second hint is paid in gold: 4 used of 20 leaves 16. The first came with the video
        // and is reported on the other path.
        Assert.Equal(("1", "4", "16", "0"), (use["type_id"], use["use_num"], use["rest_num"], use["hint_retracting_id"]));
    }

    [Fact]
    public void AutoPlayAfterAMoveFinishesTheGame()
    {
        GameController game = Start(Mode.Frame, 2);
        TapMove(game, game.answerList[0]);
        game.Complet();
        // Longer frames get through up to a minute of play in few steps; the limit keeps a stuck
        // game from running on.
        host.RunUntil(() => game.gameEnd, maxSeconds: 60, frameTime: 0.1f);
        Assert.True(game.gameEnd);
    }

    [Fact]
    public void ADailyGameWithoutItsBoardStaysEmptySaysSoAndHasNothingToGiveUp()
    {
        GameController.mode = Mode.Difficult;
        SaveData.NowRate = 40;
        // Loads the scene directly and runs for a fixed time, as no board arrives to wait for.
        host.LoadScene(0);
        host.RunSeconds(0.6f);
        GameController game = host.FindAll<GameController>().Single();
        Assert.False(game.loading.activeSelf);
        // An empty board also passes the clear check, so gameEnd is checked separately below to
        // show that this is not taken for a win.
        Assert.True(game.board.ClearCheck());
        Assert.NotNull(host.FindText("問題を読み込めませんでした。"));
        game.OpenRetireDialog();
        Assert.False(game.gameEnd);
        // The rating is untouched, and neither a result nor a play is counted.
        Assert.Equal((40, 0, 0), (SaveData.NowRate, SaveData.ResultCount, SaveData.TotalPlayCount));
        // The mode is static and would otherwise carry over into whatever runs next.
        GameController.mode = Mode.Normal;
    }
}
