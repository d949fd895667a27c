/*
 * Checks how BoardCreation deals a board: it shuffles or builds the tiles, records the deal as
 * text in firstHistory and a solution in answerList, and picks a turn budget and a target kind.
 * Most tests go through Create, which fills a level's board, runs the creation to its end and
 * returns both. The solutions are then replayed through GameSession or on a bare grid. Everything
 * random comes from a seeded EngineRandom, so a failing seed can be repeated.
 */
using Tessera.Engine;

public class CreationTests
{
    /// <summary>
    /// InitialFill must come first, since the creation rearranges the tiles already on the board.
    /// Without a turns request no server is asked for the budget.
    /// </summary>
    private static (Board board, BoardCreation creation) Create(Mode mode, int level, int seed,
        ChallengeTurnRequest? turns = null)
    {
        Board board = Board.ForLevel(mode, StageData.instance.Row((int)mode, level));
        board.InitialFill();
        var creation = new BoardCreation(board, mode, level, new EngineRandom(seed).ForRules(), turns);
        creation.RunToEnd();
        return (board, creation);
    }

    public static TheoryData<Mode, int> EveryLevel() => Levels.Every();

    /// <summary>The strongest check: the recorded solution, tapped in order, clears the dealt board.</summary>
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void EveryBoardReplaysItsSolutionToAClear(Mode mode, int level)
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            // The multiplier keeps the seeds of different levels apart: seed 2 on level 3 gives 2
            // * 7919 + 3 = 15841.
            var (board, creation) = Create(mode, level, seed * 7919 + level);

            // The text is compared before any tap, because play removes tiles from this same
            // board. It also shows that working out the solution leaves the board fully dealt.
            Assert.True(BoardStrings.TryReadBoard(creation.firstHistory, board.stagexMax, board.stageyMax, Board.PictureCount, out int[,] dealt, out _));
            Assert.Equal(dealt, board.haiData);
            // Each move removes two tiles, so a board of 6 by 6 needs 18 moves.
            Assert.Equal(board.xMax * board.yMax / 2, creation.answerList.Count);
            // Sorted, the sprite indexes must be 0 up to PictureCount - 1, so each picture is used
            // exactly once.
            Assert.Equal(Enumerable.Range(0, Board.PictureCount), creation.haiSpriteIndexes.Order());

            var ends = new EndRecorder();
            var play = new GameSession(board, mode == Mode.Gravity, ends);
            foreach (Move move in creation.answerList)
            {
                // Under Gravity the tiles move after a removal, so a move's cells are those at its
                // own turn, not those of the first deal. Checking the kind first shows a wrong
                // order at the move where it starts.
                Assert.Equal(move.kind, board[move.First]);
                play.SelectTap(move.First);
                play.SelectTap(move.Second);
            }

            Assert.Equal(0, play.missCount);
            // Comparing the whole list also rejects a second clear or a stalemate reported along
            // the way.
            Assert.Equal(["cleared"], ends.log);
            Assert.True(board.ClearCheck());
        }
    }

    private sealed class EndRecorder : IBoardEvents
    {
        public readonly List<string> log = [];

        public void Cleared() => log.Add("cleared");

        public void Stalemate() => log.Add("stalemate");
    }

    [Fact]
    public void ASixBySixNormalBoardHasEighteenMovesAndSixtyFourValues()
    {
        var (_, creation) = Create(Mode.Normal, 0, 5);
        Assert.Equal(18, creation.answerList.Count);
        // The text includes the ring of empty cells around the board, (6 + 2) * (6 + 2) = 64
        // values, with a comma after each, the last included.
        Assert.Equal(64, creation.firstHistory.Count(c => c == ','));
        string[] lines = creation.LogLines();
        Assert.Equal("firstHistory : \n" + creation.firstHistory, lines[0]);
        Assert.Equal("answer : \n" + string.Concat(creation.answerList.Select(m => m + "_")), lines[1]);
    }

    [Theory]
    [InlineData(0, 4, 6)]
    [InlineData(19, 12, 17)]
    public void WithoutTheServerTheTurnBudgetComesFromTheTables(int level, int min, int max)
    {
        // Collects the budgets of forty seeds, so that both ends of the range can be shown to
        // occur, not just that nothing falls outside it.
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            bool failed = false;
            var (_, creation) = Create(Mode.Normal, level, seed, (id, _, onFailure) =>
            {
                // The server counts levels from 1, so level 19 is asked for as 20.
                Assert.Equal(level + 1, id);
                failed = true;
                // Failing within the call makes the creation fall back to its own tables at once.
                onFailure();
            });
            Assert.True(failed);
            Assert.InRange(creation.challengeTrun, min, max);
            Assert.Equal(creation.challengeTrun, creation.challengeNowTrun);
            seen.Add(creation.challengeTrun);
        }
        // Both bounds are inclusive: level 0 must give 4 at least once and 6 at least once.
        Assert.Contains(min, seen);
        Assert.Contains(max, seen);
    }

    [Fact]
    public void AServerReplyOfFiveToSixAlwaysGivesFive()
    {
        for (int seed = 0; seed < 10; seed++)
        {
            // The upper end of a TurnRange is exclusive, so 5 to 6 leaves 5 as the only value.
            var (_, creation) = Create(Mode.Normal, 3, seed,
                (_, onSuccess, _) => onSuccess([new TurnRange(5, 6)]));
            Assert.Equal(5, creation.challengeTrun);
        }

        // A successful reply with no ranges is treated like a failure: level 0 gets its table
        // budget of 4 to 6.
        var (_, empty) = Create(Mode.Normal, 0, 1, (_, onSuccess, _) => onSuccess([]));
        Assert.InRange(empty.challengeTrun, 4, 6);
    }

    [Fact]
    public void TheCreationWaitsFramesForTheServerReply()
    {
        Board board = Board.ForLevel(Mode.Normal, StageData.instance.Row(0, 0));
        board.InitialFill();
        Action<IReadOnlyList<TurnRange>>? reply = null;
        // The request only keeps the success callback, so the creation stays pending until the
        // test calls it.
        var creation = new BoardCreation(board, Mode.Normal, 0, new EngineRandom(1).ForRules(), (_, ok, _) => reply = ok);
        System.Collections.IEnumerator steps = creation.Create();
        for (int frame = 0; frame < 5; frame++)
        {
            // Each true step is a frame spent waiting; the history must still be empty after five
            // of them.
            Assert.True(steps.MoveNext());
        }
        Assert.Equal("", creation.firstHistory);

        // With 10 excluded the budget can only be 9, which shows that the late reply was used and
        // not the tables.
        reply!([new TurnRange(9, 10)]);
        while (steps.MoveNext())
        {
        }
        Assert.Equal(9, creation.challengeTrun);
        Assert.NotEqual("", creation.firstHistory);
    }

    [Fact]
    public void TheChallengeTargetIsACompleteKindAndOnlyInNormalMode()
    {
        for (int seed = 0; seed < 30; seed++)
        {
            // 42 cells: kind 10 has only two tiles and is never the target.
            var (_, normal) = Create(Mode.Normal, 1, seed);
            Assert.InRange(normal.challengeNumber, 0, 9);
            Assert.True(IsLastCompleteKind(normal));
        }

        // Outside Normal mode -1 stands for no target.
        Assert.Equal(-1, Create(Mode.Frame, 1, 1).creation.challengeNumber);
        Assert.Equal(-1, Create(Mode.Gravity, 1, 1).creation.challengeNumber);
    }

    /// <summary>
    /// Replays the solution on the dealt board: the target must be the lowest complete kind after the last
    /// removal after which any kind was still complete (or 0 when none ever was).
    /// </summary>
    private static bool IsLastCompleteKind(BoardCreation creation)
    {
        // The size 8 by 9 is level 1's 6 by 7 board with its ring, so this check fits only boards
        // of that size.
        Assert.True(BoardStrings.TryReadBoard(creation.firstHistory, 8, 9, Board.PictureCount, out int[,] grid, out _));
        int expected = -1;
        foreach (Move m in creation.answerList)
        {
            // Cells are indexed row first, and -1 marks an empty one. Nothing falls here, which is
            // right for Normal mode only.
            grid[m.y1, m.x1] = grid[m.y2, m.x2] = -1;
            int[] values = grid.Cast<int>().ToArray();
            // A kind is complete while all four of its tiles are left. The default is -1 because 0
            // is itself a kind.
            int lowest = Enumerable.Range(0, 10).FirstOrDefault(k => values.Count(v => v == k) == 4, -1);
            // A removal that leaves no complete kind keeps the earlier result. If 3 and 7 are
            // complete the result is 3; once a pair of 3 goes it is 7, and it stays 7 after a pair
            // of 7 goes too.
            expected = lowest >= 0 ? lowest : expected;
        }
        return creation.challengeNumber == Math.Max(expected, 0);
    }

    [Fact]
    public void FrameShuffleReachesEveryCellAndGravityFillsEveryColumn()
    {
        var reached = new bool[6, 6];
        for (int seed = 0; seed < 40; seed++)
        {
            var (frame, _) = Create(Mode.Frame, 0, seed);
            // A Frame board has no ring, so its grid is 6 by 6 and no cell may be empty.
            Assert.DoesNotContain(-1, frame.haiData.Cast<int>());
            for (int y = 0; y < 6; y++)
            {
                for (int x = 0; x < 6; x++)
                {
                    // The ordered fill puts kind 8 only in the last row; a shuffle spreads it everywhere.
                    reached[y, x] |= frame.haiData[y, x] == 8;
                }
            }
        }
        Assert.DoesNotContain(false, reached.Cast<bool>());

        var (gravity, _) = Create(Mode.Gravity, 5, 3);
        for (int y = 0; y < gravity.stageyMax; y++)
        {
            for (int x = 0; x < gravity.stagexMax; x++)
            {
                // Works both ways: each inner cell holds a tile and each ring cell is empty.
                Assert.Equal(gravity.IsInner(x, y), gravity.haiData[y, x] >= 0);
            }
        }
    }

    [Theory]
    [InlineData(Mode.Gravity)]
    [InlineData(Mode.Normal)]
    public void PacedCreationDealsTheSameBoardInAFewFrames(Mode mode)
    {
        var (_, whole) = Create(mode, 19, 42);

        Board board = Board.ForLevel(mode, StageData.instance.Row((int)mode, 19));
        board.InitialFill();
        var paced = new BoardCreation(board, mode, 19, new EngineRandom(42).ForRules());
        // Pacing only spreads the same steps over frames; it must not draw from the random source
        // differently, or the board would differ from the one made in one go.
        System.Collections.IEnumerator frames = paced.Paced(stepsPerFrame: 400);
        int count = 0;
        while (frames.MoveNext())
        {
            count++;
        }

        Assert.Equal(whole.firstHistory, paced.firstHistory);
        Assert.Equal(whole.answerList, paced.answerList);
        Assert.InRange(count, 0, 5);
    }

    [Fact]
    public void TheSameSeedDealsTheSameBoard()
    {
        foreach (Mode mode in new[] { Mode.Normal, Mode.Gravity, Mode.Frame })
        {
            var (_, first) = Create(mode, 12, 99);
            var (_, second) = Create(mode, 12, 99);
            Assert.Equal(first.firstHistory, second.firstHistory);
            Assert.Equal(first.answerList, second.answerList);
        }
    }

    [Fact]
    public void AGravityBuildThatRunsOutOfRoomStartsAgainAndStillEnds()
    {
        // Three columns of two: after a pair in the first two columns, a second pair there leaves the third
        // column empty with one cell, which can never take a pair. The build must start again, not wait for ever.
        int restarted = 0;
        for (int seed = 0; seed < 40; seed++)
        {
            var board = new Board(3, 2, true);
            board.InitialFill();
            var creation = new BoardCreation(board, Mode.Gravity, 0, new EngineRandom(seed).ForRules());
            creation.RunToEnd();

            // The ring shifts the 3 by 2 area to rows 1 to 2 and columns 1 to 3.
            Assert.DoesNotContain(-1, new[] { board.haiData[1, 1], board.haiData[1, 2], board.haiData[1, 3], board.haiData[2, 1], board.haiData[2, 2], board.haiData[2, 3] });
            Assert.Equal(3, creation.answerList.Count);
            var play = new GameSession(board, gravity: true);
            foreach (Move move in creation.answerList)
            {
                play.SelectTap(move.First);
                play.SelectTap(move.Second);
            }
            Assert.True(board.ClearCheck());
            // An attempts value of 1 means the first build succeeded.
            restarted += creation.attempts > 1 ? 1 : 0;
        }
        // At least one seed must restart and at least one must not, so both paths are known to
        // have run.
        Assert.InRange(restarted, 1, 39);
    }
}
