using System.Collections;
using System.Globalization;

/// <summary>
/// Estimates how often a board is cleared when pairs are removed in arbitrary orders: a depth-first
/// walk over removal sequences that counts the cleared ones and the stuck ones. The full walk grows
/// factorially, so it stops after <see cref="positionLimit"/> positions and rates what it explored.
/// The board is the same after the estimate as before.
/// </summary>
public sealed class SolvabilityEstimate
{
    public const int DefaultPositionLimit = 100_000;

    // Positions explored between two frames of the spread form.
    private const int PositionsPerFrame = 2_000;

    private readonly Board board;
    private readonly int positionLimit;
    private readonly Action<string>? log;

    public int solvableCount;
    public int unsolvableCount;

    /// <summary>Positions explored so far.</summary>
    public int positions;

    /// <summary>The first cleared sequence met, as move strings in removal order; empty when none was met.</summary>
    public readonly List<string> firstSolution = [];

    /// <summary>For every kind on the board, the cells holding it, in walking order.</summary>
    public readonly Dictionary<int, List<Vector2Int>> haiDateDic = [];

    /// <param name="log">Where the estimate writes its answer rate and, in the spread form, its counts.</param>
    public SolvabilityEstimate(Board board, int positionLimit = DefaultPositionLimit, Action<string>? log = null)
    {
        this.board = board;
        this.positionLimit = positionLimit;
        this.log = log;
    }

    /// <summary>Cleared sequences over all sequences counted; NaN when none was counted.</summary>
    public float AnswerRate => solvableCount / (float)(solvableCount + unsolvableCount);

    public string AnswerRateLine => "answerrate : " + AnswerRate.ToString(CultureInfo.InvariantCulture);

    /// <summary>The immediate form: the whole (bounded) exploration at once.</summary>
    public void SolvableChack()
    {
        IEnumerator steps = Explore(logCounts: false);
        while (steps.MoveNext())
        {
        }
    }

    /// <summary>The spread form: explores over frames and logs every count as it changes.</summary>
    public IEnumerator StartSolvableChackCol() => Explore(logCounts: true);

    private IEnumerator Explore(bool logCounts)
    {
        int[,] start = board.CopyGrid();
        solvableCount = unsolvableCount = positions = 0;
        firstSolution.Clear();
        FillKindLists();

        int tiles = 0;
        foreach (int v in board.haiData)
        {
            tiles += v >= 0 ? 1 : 0;
        }

        var stack = new Stack<Position>();
        stack.Push(new Position(default, default, -1));
        while (stack.Count > 0 && positions < positionLimit)
        {
            Position here = stack.Peek();
            if (!here.NextRemovable(board, haiDateDic, out Vector2Int a, out Vector2Int b))
            {
                stack.Pop();
                if (!here.removedAny)
                {
                    unsolvableCount++;
                    LogCount(logCounts, "unsolvableCount : ", unsolvableCount);
                }
                here.Undo(board);
                continue;
            }

            here.removedAny = true;
            int kind = board[a];
            board[a] = board[b] = -1;
            if (tiles == 2 * stack.Count)
            {
                // The removal cleared the board: count it, and this position is finished.
                solvableCount++;
                LogCount(logCounts, "solvableCount : ", solvableCount);
                if (solvableCount == 1)
                {
                    RecordSolution(stack, new Move(a.x, a.y, b.x, b.y, kind));
                }
                board[a] = board[b] = kind;
                stack.Pop();
                here.Undo(board);
                continue;
            }

            positions++;
            stack.Push(new Position(a, b, kind));
            if (logCounts && positions % PositionsPerFrame == 0)
            {
                yield return null;
            }
        }

        board.CopyFrom(start);
        board.SelectReset();
        log?.Invoke(AnswerRateLine);
    }

    // The stack holds the removals that led here, the newest on top; the root entered by none.
    private void RecordSolution(Stack<Position> stack, Move last)
    {
        foreach (Position position in stack.Reverse())
        {
            if (position.Entered is { } move)
            {
                firstSolution.Add(move.ToString());
            }
        }
        firstSolution.Add(last.ToString());
    }

    private void FillKindLists()
    {
        haiDateDic.Clear();
        for (int y = 0; y < board.stageyMax; y++)
        {
            for (int x = 0; x < board.stagexMax; x++)
            {
                int kind = board.haiData[y, x];
                if (kind < 0)
                {
                    continue;
                }
                if (!haiDateDic.TryGetValue(kind, out List<Vector2Int>? cells))
                {
                    haiDateDic[kind] = cells = [];
                }
                cells.Add(new Vector2Int(x, y));
            }
        }
    }

    private void LogCount(bool logCounts, string label, int count)
    {
        if (logCounts)
        {
            log?.Invoke(label + count.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// One board position of the walk: where its search for the next removal stands, and the pair whose
    /// removal led to it (put back when the position is left).
    /// </summary>
    private sealed class Position(Vector2Int enteredA, Vector2Int enteredB, int enteredKind)
    {
        private int cell;
        private int candidate;
        public bool removedAny;

        /// <summary>The removal that led to this position; none for the starting one.</summary>
        public Move? Entered => enteredKind >= 0 ? new Move(enteredA.x, enteredA.y, enteredB.x, enteredB.y, enteredKind) : null;

        /// <summary>The next pair, in walking order and then list order, that a line joins.</summary>
        public bool NextRemovable(Board board, Dictionary<int, List<Vector2Int>> lists, out Vector2Int a, out Vector2Int b)
        {
            int cells = board.stagexMax * board.stageyMax;
            for (; cell < cells; cell++, candidate = 0)
            {
                a = new Vector2Int(cell % board.stagexMax, cell / board.stagexMax);
                int kind = board[a];
                if (kind < 0)
                {
                    continue;
                }

                List<Vector2Int> same = lists[kind];
                while (candidate < same.Count)
                {
                    b = same[candidate++];
                    if (b != a && board[b] == kind && board.Joins(a, b))
                    {
                        return true;
                    }
                }
            }
            a = b = default;
            return false;
        }

        public void Undo(Board board)
        {
            if (enteredKind >= 0)
            {
                board[enteredA] = board[enteredB] = enteredKind;
            }
        }
    }
}
