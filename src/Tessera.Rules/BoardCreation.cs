using System.Collections;

/// <summary>A level's turn budget range for the bonus challenge: min inclusive, max exclusive.</summary>
public readonly record struct TurnRange(int min, int max);

/// <summary>
/// Asks for the turn budgets of level <paramref name="id"/> (1-based). Exactly one of the two callbacks
/// runs, on the calling thread, when the answer is in.
/// </summary>
public delegate void ChallengeTurnRequest(int id, Action<IReadOnlyList<TurnRange>> onSuccess, Action onFailure);

/// <summary>
/// Deals a solvable board for a Normal, Frame or Gravity game, with one solution, the picture for each
/// kind and, in Normal mode, the bonus challenge's target and turn budget.
/// <para>
/// <see cref="Create"/> is a step machine. It yields <see cref="Step"/> after each piece of work that would
/// take a frame of its own (a rejected deal, one insertion attempt of a Gravity build) and <c>null</c> where
/// it must wait for the next frame (the service's reply). The game runs it with <see cref="Paced"/>, many
/// steps per frame; tests and benchmarks run it to the end at once (<see cref="RunToEnd"/>).
/// Normal and Frame boards are shuffled and solved by a randomised greedy solver until one clears;
/// Gravity boards are built backwards by inserting removable pairs under gravity.
/// </para>
/// </summary>
public sealed class BoardCreation
{
    public static readonly int[] challengeTrunDataMin = [4, 5, 5, 6, 6, 6, 7, 7, 7, 8, 8, 8, 9, 9, 9, 10, 10, 11, 11, 12];
    public static readonly int[] challengeTrunDataMax = [7, 8, 10, 10, 11, 11, 11, 12, 12, 13, 14, 14, 15, 15, 16, 16, 17, 17, 18, 18];

    private readonly Board board;
    private readonly Ladder ladder;
    private readonly int difficultLevel;
    private readonly IRandom random;
    private readonly ChallengeTurnRequest? turnRequest;
    private readonly Action<string>? log;

    /// <summary>The picture index of each kind, a random permutation.</summary>
    public int[] haiSpriteIndexes = [];

    /// <summary>A solution: one move per pair, in removal order.</summary>
    public readonly List<Move> answerList = [];

    /// <summary>The dealt board as a board string.</summary>
    public string firstHistory = "";

    /// <summary>Normal mode: the challenge's target kind.</summary>
    public int challengeNumber = -1;

    /// <summary>Normal mode: the challenge's turn budget.</summary>
    public int challengeTrun, challengeNowTrun;

    /// <summary>Deals tried (Normal, Frame) or builds started (Gravity); for the log and the benchmark.</summary>
    public int attempts;

    private int[,] haiDataBackup = new int[0, 0];

    // The solution as it is found; written out as move strings once the board stands.
    private readonly List<Move> moves = [];

    // Solver pass working data, kept between passes to allocate nothing per pass.
    private int[,] pairNumbers = new int[0, 0];
    private Vector2Int[] pairFirst = [], pairSecond = [];
    private int[] order = [], kindCounts = [];

    /// <param name="board">Holds the initial fill on entry and the starting board at the end.</param>
    /// <param name="turnRequest">Asks the service for the turn budget; none means it is unreachable.</param>
    /// <param name="log">Where the creation tells of a Gravity build that starts again.</param>
    public BoardCreation(Board board, Mode mode, int difficultLevel, IRandom random,
        ChallengeTurnRequest? turnRequest = null, Action<string>? log = null)
    {
        ladder = Ladders.Of(mode) ?? throw new ArgumentOutOfRangeException(nameof(mode), mode, "boards of this mode are not dealt");
        this.board = board;
        this.difficultLevel = Math.Clamp(difficultLevel, 0, challengeTrunDataMin.Length - 1);
        this.random = random;
        this.turnRequest = turnRequest;
        this.log = log;
    }

    private bool ChallengeOn => ladder.Challenge;

    /// <summary>Yielded after a piece of work that may share its frame with the next ones.</summary>
    public static readonly object Step = new();

    /// <summary>
    /// The creation as a timed routine that runs up to <paramref name="stepsPerFrame"/> steps in a frame:
    /// the same draws in the same order as one step per frame, in far fewer frames.
    /// </summary>
    public IEnumerator Paced(int stepsPerFrame)
    {
        int steps = 0;
        IEnumerator creation = Create();
        while (creation.MoveNext())
        {
            if (creation.Current != Step || ++steps >= stepsPerFrame)
            {
                steps = 0;
                yield return null;
            }
        }
    }

    /// <summary>Runs every step at once, without the frame waits.</summary>
    public void RunToEnd()
    {
        IEnumerator steps = Create();
        while (steps.MoveNext())
        {
        }
    }

    /// <summary>The creation steps: <see cref="Step"/> after a piece of work, null to wait for the next frame.</summary>
    public IEnumerator Create()
    {
        MakePictures();
        int[,] backup = board.CopyGrid();

        IEnumerable building = ladder.Gravity ? BuildGravity(backup) : Deal(backup);
        foreach (object? step in building)
        {
            yield return step;
        }

        if (ChallengeOn)
        {
            foreach (object? step in AskTurnBudget())
            {
                yield return step;
            }
        }

        if (!ladder.Gravity)
        {
            board.CopyFrom(haiDataBackup);
            board.SelectReset();
        }

        answerList.Clear();
        answerList.AddRange(moves);
        firstHistory = BoardStrings.WriteBoard(board.haiData);
        if (ChallengeOn && challengeNumber == -1)
        {
            challengeNumber = 0;
        }
    }

    /// <summary>The two debug log lines written after creation.</summary>
    public string[] LogLines() =>
        ["firstHistory : \n" + firstHistory, "answer : \n" + BoardStrings.WriteMoveList(answerList)];

    private void MakePictures() => haiSpriteIndexes = MakePictures(random, board.yMax * board.xMax);

    /// <summary>A random picture for each kind: the identity permutation with <paramref name="swaps"/> random swaps.</summary>
    public static int[] MakePictures(IRandom random, int swaps)
    {
        int n = Board.PictureCount;
        int[] pictures = Enumerable.Range(0, n).ToArray();
        for (int i = swaps; i > 0; i--)
        {
            int a = random.Range(0, n), b = random.Range(0, n);
            if (a != b)
            {
                (pictures[a], pictures[b]) = (pictures[b], pictures[a]);
            }
        }
        return pictures;
    }

    /// <summary>Normal and Frame: shuffle the ordered fill and solve it; a deal that sticks is dealt again next frame.</summary>
    private IEnumerable Deal(int[,] backup)
    {
        int lo = board.InnerStart;
        int yHi = board.stageyMax - lo, xHi = board.stagexMax - lo;
        haiDataBackup = new int[board.stageyMax, board.stagexMax];
        while (true)
        {
            attempts++;
            board.CopyFrom(backup);
            for (int i = board.yMax * board.xMax; i > 0; i--)
            {
                int y1 = random.Range(lo, yHi), x1 = random.Range(lo, xHi);
                int y2 = random.Range(lo, yHi), x2 = random.Range(lo, xHi);
                (board.haiData[y1, x1], board.haiData[y2, x2]) = (board.haiData[y2, x2], board.haiData[y1, x1]);
            }

            Array.Copy(board.haiData, haiDataBackup, haiDataBackup.Length);
            moves.Clear();
            challengeNumber = -1;
            if (Solve())
            {
                yield break;
            }

            moves.Clear();
            board.CopyFrom(haiDataBackup);
            board.SelectReset();
            yield return Step;
        }
    }

    /// <summary>
    /// Solver passes on the board until it is clear (true) or no pair is left (false). A pass numbers the
    /// removable pairs in walking order (each tile in at most one pair), shuffles the numbers and removes
    /// the pairs that still connect, in that order.
    /// </summary>
    private bool Solve()
    {
        EnsurePassBuffers();
        CountKinds();
        while (true)
        {
            int count = board.NumberPairs(pairNumbers, pairFirst, pairSecond);

            // No pair numbered is the stalemate: the pass below would remove nothing and draw nothing.
            if (count == 0)
            {
                board.SelectReset();
                return false;
            }

            for (int i = 0; i < count; i++)
            {
                order[i] = i + 1;
            }
            for (int i = 0; i < count; i++)
            {
                int a = random.Range(0, count), b = random.Range(0, count);
                (order[a], order[b]) = (order[b], order[a]);
            }

            for (int i = 0; i < count; i++)
            {
                Vector2Int first = pairFirst[order[i]], partner = pairSecond[order[i]];
                // Every numbered pair still connects, so it goes without another line search: the pairs are
                // disjoint, so both its tiles are still there, and removing tiles only empties cells, which
                // keeps every line that ran through empty cells.
                int kind = board[first];
                moves.Add(new Move(first.x, first.y, partner.x, partner.y, kind));
                board[first] = board[partner] = -1;
                kindCounts[kind] -= 2;
                UpdateChallengeTarget();
            }

            if (board.ClearCheck())
            {
                return true;
            }
        }
    }

    private void EnsurePassBuffers()
    {
        if (pairNumbers.Length != board.haiData.Length)
        {
            (pairNumbers, pairFirst, pairSecond) = board.NewPairBuffers();
            order = new int[pairFirst.Length];
        }
    }

    private void CountKinds()
    {
        int maxKind = 0;
        foreach (int v in board.haiData)
        {
            maxKind = Math.Max(maxKind, v);
        }
        if (kindCounts.Length <= maxKind)
        {
            kindCounts = new int[maxKind + 1];
        }

        Array.Clear(kindCounts);
        foreach (int v in board.haiData)
        {
            if (v >= 0)
            {
                kindCounts[v]++;
            }
        }
    }

    /// <summary>The lowest kind that still has all four tiles becomes the target; none left keeps it.</summary>
    private void UpdateChallengeTarget()
    {
        if (!ChallengeOn)
        {
            return;
        }

        int kinds = Math.Min(board.haiDataMaxNum, kindCounts.Length);
        for (int k = 0; k < kinds; k++)
        {
            if (kindCounts[k] > 3)
            {
                challengeNumber = k;
                return;
            }
        }
    }

    /// <summary>
    /// Gravity: from an empty board, insert pairs one per frame where the lift opens two cells, keeping
    /// each pair that is removable at once; the insertion order reversed is the solution.
    /// </summary>
    private IEnumerable BuildGravity(int[,] fill)
    {
        int bottom = board.InnerStart + board.yMax - 1;
        var heights = new int[board.stagexMax];
        var columns = new List<int>(board.xMax);
        var remaining = new List<int>(board.xMax * board.yMax);

        StartGravityBuild(fill, remaining);
        int candidates = 0;
        bool measured = false;
        while (true)
        {
            // The stacks change only when a pair is kept or the build starts again.
            if (!measured)
            {
                columns.Clear();
                candidates = 0;
                for (int x = board.InnerStart; x < board.InnerStart + board.xMax; x++)
                {
                    int h = 0;
                    while (h < board.yMax && board.haiData[bottom - h, x] != -1)
                    {
                        h++;
                    }
                    heights[x] = h;
                    if (h < board.yMax)
                    {
                        columns.Add(x);
                        candidates += h + 1;
                    }
                }
                measured = true;
            }

            if (columns.Count == 0)
            {
                moves.Reverse();
                yield break;
            }

            int kind = remaining[random.Range(0, remaining.Count)];

            if (candidates < 2)
            {
                // Every column is full but one empty column: its single cell can never take a pair,
                // and nothing else changes the board, so waiting would never end. Build again.
                log?.Invoke($"gravity build: no room for a pair with {remaining.Count} tiles left; building again");
                StartGravityBuild(fill, remaining);
                measured = false;
                yield return Step;
                continue;
            }

            (Vector2Int a, Vector2Int b) = PickGravityCells(columns, heights, bottom);
            board.select_1 = new SelectData(a, kind);
            board.select_2 = new SelectData(b, kind);
            board.NoMoveGravityBack(a, b);
            board[a] = board[b] = kind;

            if (board.Joins(a, b))
            {
                moves.Add(new Move(a.x, a.y, b.x, b.y, kind));
                remaining.Remove(kind);
                remaining.Remove(kind);
                measured = false;
            }
            else
            {
                board[a] = board[b] = -1;
                board.NoMoveGravity(a, b);
            }

            board.SelectReset();
            yield return Step;
        }
    }

    /// <summary>An empty board and every tile of the ordered fill still to insert, in walking order.</summary>
    private void StartGravityBuild(int[,] fill, List<int> remaining)
    {
        attempts++;
        board.Fill(-1);
        moves.Clear();
        remaining.Clear();
        for (int y = 0; y < board.stageyMax; y++)
        {
            for (int x = 0; x < board.stagexMax; x++)
            {
                if (board.IsInner(x, y))
                {
                    remaining.Add(fill[y, x]);
                }
            }
        }
        board.haiDataMaxNum = remaining.Count / 4;
    }

    /// <summary>
    /// Two distinct candidate cells: a column's tiles and the empty cell above its stack, drawn by
    /// column, then by cell, avoiding both cells in a column that has room for only one more tile.
    /// </summary>
    private (Vector2Int a, Vector2Int b) PickGravityCells(List<int> columns, int[] heights, int bottom)
    {
        // Cell i of a column's candidates, listed from the top: the empty cell above the stack, then its tiles.
        Vector2Int Candidate(int x, int i) => new(x, bottom - heights[x] + i);
        int DrawColumn() => columns[random.Range(0, columns.Count)];

        int colA = DrawColumn();
        int colB = DrawColumn();
        int a = random.Range(0, heights[colA] + 1);
        while (true)
        {
            int b = random.Range(0, heights[colB] + 1);
            if (Candidate(colA, a) == Candidate(colB, b))
            {
                colB = DrawColumn();
                continue;
            }

            bool oneRoomLeft = heights[colA] == board.yMax - 1;
            if (!(oneRoomLeft && colA == colB))
            {
                return (Candidate(colA, a), Candidate(colB, b));
            }

            colA = DrawColumn();
            a = random.Range(0, heights[colA] + 1);
            if (heights[colB] != board.yMax - 1 || colA != colB)
            {
                return (Candidate(colA, a), Candidate(colB, b));
            }
            colB = DrawColumn();
        }
    }

    private IEnumerable AskTurnBudget()
    {
        IReadOnlyList<TurnRange>? reply = null;
        if (turnRequest is not null)
        {
            bool done = false;
            turnRequest(difficultLevel + 1, records => { reply = records; done = true; }, () => done = true);
            while (!done)
            {
                yield return null;
            }
        }

        challengeTrun = reply is { Count: > 0 }
            ? random.Range(reply[0].min, reply[0].max)
            : random.Range(challengeTrunDataMin[difficultLevel], challengeTrunDataMax[difficultLevel]);
        challengeNowTrun = challengeTrun;
    }
}
