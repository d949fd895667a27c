/// <summary>
/// Tests the solver's verdicts and move sequences, and the search for the move that made a game
/// unwinnable. PlainSearch is the reference: it finds removable pairs with plain loops and tries
/// them depth first, so its answer owes nothing to the solver. Sequences that should clear a board
/// go through AssertReplaysToClear, which taps them into a GameSession on a board of its own.
/// Random positions come from Shuffled or from dealt boards, with fixed seeds so that failures
/// repeat.
/// </summary>
public class SolverTests
{
    /// <summary>
    /// The count limit is out of reach, so only the sixty seconds could end a search early, and
    /// that would show as a failed verdict.
    /// </summary>
    private static readonly SolveBudget Ample = new(long.MaxValue, TimeSpan.FromSeconds(60));

    public static TheoryData<Mode, int, int> SmallBoards()
    {
        var data = new TheoryData<Mode, int, int>();
        foreach (Mode mode in new[] { Mode.Normal, Mode.Gravity, Mode.Frame, Mode.Difficult })
        {
            data.Add(mode, 6, 6);
            data.Add(mode, 6, 7);
        }
        return data;
    }

    /// <summary>
    /// Positions met along random plays of shuffled boards (clearable or not), each judged by the solver
    /// and by a plain search over every removal order; every sequence the solver gives is tapped to a clear.
    /// </summary>
    [Theory]
    [MemberData(nameof(SmallBoards))]
    public void VerdictsEqualAnExhaustiveSearchAndSequencesReplay(Mode mode, int width, int height)
    {
        bool gravity = mode == Mode.Gravity;
        // The seed mixes size and mode: the 6 by 6 cases start from 660 and the 6 by 7 cases from
        // 670, each plus the mode's number.
        var random = new SystemRandom(width * 100 + height * 10 + (int)mode);
        var verdicts = new Dictionary<bool, int> { [true] = 0, [false] = 0 };
        for (int game = 0; game < 300; game++)
        {
            Board board = Shuffled(mode, width, height, random);
            // A game runs until no pair can be removed. The check comes before that test, so the
            // last position, cleared or stuck, is judged too if at least five pairs went before
            // it.
            for (int removed = 0; ; removed++)
            {
                // The first few removals leave positions too large for the plain search to finish quickly.
                if (removed >= 5)
                {
                    bool clears = PlainSearch.Clears(board, gravity);
                    SolveResult result = Solver.Solve(board, mode, Ample);
                    Assert.Equal(clears ? SolveVerdict.Clearable : SolveVerdict.NotClearable, result.Verdict);
                    if (clears)
                    {
                        AssertReplaysToClear(board, gravity, result);
                    }
                    if (gravity)
                    {
                        // Rounds of one position and up: every round is cut and the last one decides.
                        SolveResult inRounds = Solver.Solve(board, gravity, Ample, default, firstRound: 1);
                        Assert.Equal(result.Verdict, inRounds.Verdict);
                        if (clears)
                        {
                            AssertReplaysToClear(board, gravity, inRounds);
                        }
                    }
                    // Counts positions by the reference's answer, not games; one game can add
                    // several.
                    verdicts[clears]++;
                }

                List<(Vector2Int a, Vector2Int b)> removable = PlainSearch.Removable(board);
                if (removable.Count == 0)
                {
                    break;
                }
                (Vector2Int first, Vector2Int second) = removable[random.Range(0, removable.Count)];
                PlainSearch.Remove(board, first, second, gravity);
            }
        }

        // Both answers must be met many times, or the comparison proves little.
        Assert.True(verdicts[true] > 1000 && verdicts[false] > 40, $"clearable {verdicts[true]}, not {verdicts[false]}");
    }

    /// <summary>
    /// Random games of dealt boards that end stuck: the dead move is the first after which the plain search
    /// finds no clear, and the rescue (the game's moves before it, then the solver's) taps to a clear.
    /// </summary>
    [Theory]
    [InlineData(Mode.Normal)]
    [InlineData(Mode.Gravity)]
    [InlineData(Mode.Frame)]
    public void TheDeadMoveOfAStuckGameIsTheFirstAfterWhichNoClearIsLeft(Mode mode)
    {
        bool gravity = mode == Mode.Gravity;
        var random = new SystemRandom(77 + (int)mode);
        int stuckGames = 0;
        // Seeds are tried until fifteen games have ended stuck; the bound of 400 ends the loop if
        // too few do, and the count after the loop then fails.
        for (int seed = 1; stuckGames < 15 && seed < 400; seed++)
        {
            Board start = Board.ForLevel(mode, StageData.instance.Row((int)mode, 0));
            start.InitialFill();
            new BoardCreation(start, mode, 0, new SystemRandom(seed)).RunToEnd();
            // The game is played on the board that zero moves lead to, because start is needed
            // again below as the opening position for every replay.
            Board board = DeadEnds.After(start, [], 0, gravity);
            var moves = new List<Move>();
            for (List<(Vector2Int a, Vector2Int b)> removable; (removable = PlainSearch.Removable(board)).Count > 0;)
            {
                (Vector2Int a, Vector2Int b) = removable[random.Range(0, removable.Count)];
                // The kind has to be read before the removal, which sets both cells to -1.
                moves.Add(new Move(a.x, a.y, b.x, b.y, board[a]));
                PlainSearch.Remove(board, a, b, gravity);
            }
            // A game that ended in a clear has no dead move to look for, so only stuck games
            // count.
            if (board.ClearCheck())
            {
                continue;
            }
            stuckGames++;

            // Tries the position after one move, two moves and so on. If a clear is still possible
            // after six moves but not after seven, the result is 7. First finds an answer because
            // the position after the last move is stuck with tiles left.
            int expected = Enumerable.Range(1, moves.Count).First(k => !PlainSearch.Clears(DeadEnds.After(start, moves, k, gravity), gravity));
            DeadEnd found = DeadEnds.Find(start, moves, gravity, Ample)!;
            Assert.Equal(expected, found.DeadMove);
            // With a dead move of 7, the rescue must begin with the same six moves that were
            // played.
            Assert.Equal(moves.Take(expected - 1), found.Rescue.Take(expected - 1));
            // The helper reads only the moves of a result, so the count and the time given here
            // have no effect.
            AssertReplaysToClear(start, gravity, new SolveResult(SolveVerdict.Clearable, found.Rescue, 0, TimeSpan.Zero));
        }
        Assert.Equal(15, stuckGames);
    }

    public static TheoryData<Mode, int> EveryLevel() => Levels.Every();

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void EveryDealtBoardIsJudgedClearable(Mode mode, int level)
    {
        for (int seed = 1; seed <= 3; seed++)
        {
            Board board = Board.ForLevel(mode, StageData.instance.Row((int)mode, level));
            board.InitialFill();
            // Level 19, for example, is dealt with seeds 50, 81 and 112, so each level is tried on
            // three different random sequences.
            new BoardCreation(board, mode, level, new SeededRandom(seed * 31 + level)).RunToEnd();
            string before = BoardStrings.WriteBoard(board.haiData);

            SolveResult result = Solver.Solve(board, mode, Ample);

            Assert.Equal(SolveVerdict.Clearable, result.Verdict);
            // Solving must leave the caller's board as it was; the text taken beforehand shows any
            // cell that changed.
            Assert.Equal(before, BoardStrings.WriteBoard(board.haiData));
            AssertReplaysToClear(board, mode == Mode.Gravity, result);
        }
    }

    [Fact]
    public void AnEmptyBoardIsClearedByNoMoves()
    {
        SolveResult result = Solver.Solve(Grids.Parse(true, "....", "....", "...."), gravity: false, Ample);
        Assert.Equal((SolveVerdict.Clearable, 0), (result.Verdict, result.Moves.Count));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKindWithAnOddCountNeverClears(bool gravity)
    {
        // Of three equal tiles one pair can go, and the last tile has no partner, whether tiles
        // fall or not.
        SolveResult result = Solver.Solve(Grids.Parse(true, ".....", ".000.", "....."), gravity, Ample);
        Assert.Equal(SolveVerdict.NotClearable, result.Verdict);
    }

    [Fact]
    public void ASpentBudgetIsUnknownNotAnAnswer()
    {
        Board board = Board.ForLevel(Mode.Frame, StageData.instance.Row((int)Mode.Frame, 19));
        board.InitialFill();
        new BoardCreation(board, Mode.Frame, 19, new SeededRandom(5)).RunToEnd();
        // The count limit of zero is what runs out here; ten seconds are allowed so that time is
        // not the cause.
        SolveResult result = Solver.Solve(board, Mode.Frame, new SolveBudget(0, TimeSpan.FromSeconds(10)));
        Assert.Equal(SolveVerdict.Unknown, result.Verdict);
        Assert.Empty(result.Moves);
    }

    [Fact]
    public void ACancelledSearchIsUnknown()
    {
        Board board = Board.ForLevel(Mode.Normal, StageData.instance.Row(0, 19));
        board.InitialFill();
        new BoardCreation(board, Mode.Normal, 19, new SeededRandom(9)).RunToEnd();
        // The token is cancelled before the call and the budget is ample, so only the cancellation
        // can lead to Unknown.
        SolveResult result = Solver.Solve(board, Mode.Normal, Ample, new CancellationToken(canceled: true));
        Assert.Equal(SolveVerdict.Unknown, result.Verdict);
    }

    /// <summary>
    /// Plays the moves on a second board, since callers go on using the position. Each move passes
    /// through its text form, and both cells must still hold the recorded kind just before they are
    /// tapped; under gravity this catches moves that name cells as they were before a fall. No
    /// misses and an empty board at the end prove the sequence.
    /// </summary>
    private static void AssertReplaysToClear(Board position, bool gravity, SolveResult result)
    {
        var board = new Board(position.xMax, position.yMax, position.hasRing);
        board.CopyFrom(position.haiData);
        var play = new GameSession(board, gravity);
        foreach (string text in result.MoveStrings)
        {
            Assert.True(BoardStrings.TryReadMove(text, board.stagexMax, board.stageyMax, Board.PictureCount, out Move move, out _));
            Assert.Equal(move.kind, board[move.First]);
            Assert.Equal(move.kind, board[move.Second]);
            play.SelectTap(move.First);
            play.SelectTap(move.Second);
        }
        Assert.Equal(0, play.missCount);
        Assert.True(board.ClearCheck());
    }

    /// <summary>
    /// Swapping cells changes no kind's count, so every kind stays as even or odd as the fill made
    /// it, yet the arrangement may have no clear. Both answers are needed by the comparison.
    /// </summary>
    private static Board Shuffled(Mode mode, int width, int height, IRandom random)
    {
        var board = new Board(width, height, Ladders.Of(mode)?.HasRing ?? true);
        board.InitialFill();
        // The same first index serves columns and rows; with 1 and a width of 6, the columns run
        // from 1 to 6.
        int lo = board.InnerStart;
        for (int i = width * height; i > 0; i--)
        {
            board.Swap(random.Range(lo, lo + width), random.Range(lo, lo + height),
                random.Range(lo, lo + width), random.Range(lo, lo + height));
        }
        return board;
    }

    /// <summary>
    /// The reference: tries every removal in every position, remembering the positions that do not clear.
    /// Plain loops over the cells, and a copy of the grid to step back.
    /// </summary>
    private static class PlainSearch
    {
        /// <summary>
        /// Searches on its own board, so the caller's position is untouched, and starts with an
        /// empty set of dead positions. The set must not be shared between calls with different
        /// gravity, because its keys hold only the cells.
        /// </summary>
        public static bool Clears(Board position, bool gravity)
        {
            var board = new Board(position.xMax, position.yMax, position.hasRing);
            board.CopyFrom(position.haiData);
            return Clears(board, gravity, []);
        }

        /// <summary>
        /// Cells are numbered row by row: with 8 columns, cell 10 is (2, 1). Starting j after i
        /// gives each pair once, and the order is fixed, so a seeded choice from the list repeats.
        /// </summary>
        public static List<(Vector2Int a, Vector2Int b)> Removable(Board board)
        {
            var pairs = new List<(Vector2Int, Vector2Int)>();
            int w = board.stagexMax, cells = w * board.stageyMax;
            for (int i = 0; i < cells; i++)
            {
                for (int j = i + 1; j < cells; j++)
                {
                    Vector2Int a = new(i % w, i / w), b = new(j % w, j / w);
                    if (board[a] >= 0 && board[a] == board[b] && board.DirectionCheck(a, b))
                    {
                        pairs.Add((a, b));
                    }
                }
            }
            return pairs;
        }

        public static void Remove(Board board, Vector2Int a, Vector2Int b, bool gravity)
        {
            // Both cells are emptied before the fall, which is told which two cells were vacated.
            board[a] = board[b] = -1;
            if (gravity)
            {
                board.NoMoveGravity(a, b);
            }
        }

        /// <summary>
        /// Depth-first search that returns true at the first clear found. The board is put back
        /// after every removal, so it leaves each call as it came in.
        /// </summary>
        private static bool Clears(Board board, bool gravity, HashSet<string> dead)
        {
            if (board.ClearCheck())
            {
                return true;
            }
            // The key is taken before any removal, while the board still shows the position being
            // judged.
            string key = BoardStrings.WriteBoard(board.haiData);
            if (dead.Contains(key))
            {
                return false;
            }

            int[,] here = board.CopyGrid();
            foreach ((Vector2Int a, Vector2Int b) in Removable(board))
            {
                Remove(board, a, b, gravity);
                bool clears = Clears(board, gravity, dead);
                // Restored before the result is looked at, so a successful branch also leaves the
                // board unchanged for its caller.
                board.CopyFrom(here);
                if (clears)
                {
                    return true;
                }
            }
            // Reached only when every removal has failed, or when tiles are left and none can be
            // removed. The same position met through another order of moves is then answered
            // without searching again.
            dead.Add(key);
            return false;
        }
    }
}
