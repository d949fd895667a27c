using System.Diagnostics;

/// <summary>What the solver knows of a position.</summary>
public enum SolveVerdict
{
    /// <summary>Some order of removals clears the board; the result holds one.</summary>
    Clearable,

    /// <summary>No order of removals clears the board.</summary>
    NotClearable,

    /// <summary>The budget ran out (or the search was cancelled) before the answer was known.</summary>
    Unknown,
}

/// <summary>How much work a search may do: positions visited and wall-clock time.</summary>
public readonly record struct SolveBudget(long MaxNodes, TimeSpan MaxTime)
{
    /// <summary>A budget for a check that must answer within about a second.</summary>
    public static SolveBudget OneSecond => new(long.MaxValue, TimeSpan.FromSeconds(1));
}

/// <summary>The answer of a search: the verdict, a clearing sequence when there is one, and the work done.</summary>
public sealed record SolveResult(SolveVerdict Verdict, IReadOnlyList<Move> Moves, long Nodes, TimeSpan Elapsed)
{
    /// <summary>The clearing sequence as move strings, in removal order.</summary>
    public IEnumerable<string> MoveStrings => Moves.Select(move => move.ToString());
}

/// <summary>
/// Decides whether a position can be cleared, exactly: a clearing sequence when there is one, "not
/// clearable" only when every order of removals has been ruled out, "unknown" when the budget ends first.
/// It works on its own copy of the board and asks the board's own line search and fall for every step,
/// so it plays by the game's rules. The search without falls and the one with them differ (see the two
/// nested searches), because only without falls do removals never undo a connection.
/// </summary>
public sealed partial class Solver
{
    private readonly Board board;
    private readonly SolveBudget budget;
    private readonly CancellationToken cancel;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<Move> moves = [];
    private readonly HashSet<UInt128> dead = [];
    private long nodes;
    private bool outOfBudget;

    private Solver(Board position, SolveBudget budget, CancellationToken cancel)
    {
        board = new Board(position.xMax, position.yMax, position.hasRing);
        board.CopyFrom(position.haiData);
        this.budget = budget;
        this.cancel = cancel;
    }

    /// <summary>
    /// Solves <paramref name="position"/> (left unchanged) in a mode with or without falls. The daily
    /// challenge plays without falls, with the ring.
    /// </summary>
    public static SolveResult Solve(Board position, bool gravity, SolveBudget budget, CancellationToken cancel = default) =>
        Solve(position, gravity, budget, cancel, FirstRound);

    /// <summary>Positions of the first round of the search with falls; each round after doubles them.</summary>
    internal const long FirstRound = 2000;

    /// <summary>The solve with the first round's size chosen (tests make rounds tiny to walk every round).</summary>
    internal static SolveResult Solve(Board position, bool gravity, SolveBudget budget, CancellationToken cancel, long firstRound)
    {
        ArgumentNullException.ThrowIfNull(position);
        var solver = new Solver(position, budget, cancel) { firstRound = firstRound };
        SolveVerdict verdict = solver.Run(gravity);
        return new SolveResult(verdict, verdict == SolveVerdict.Clearable ? [.. solver.moves] : [],
            solver.nodes, solver.clock.Elapsed);
    }

    /// <summary>Solves a position of the given mode: the ladders' rules, or the daily challenge's.</summary>
    public static SolveResult Solve(Board position, Mode mode, SolveBudget budget, CancellationToken cancel = default) =>
        Solve(position, Ladders.Of(mode)?.Gravity ?? false, budget, cancel);

    private SolveVerdict Run(bool gravity)
    {
        // Removals take two tiles of a kind: a kind with an odd count can never be cleared.
        var counts = new Dictionary<int, int>();
        foreach (int v in board.haiData)
        {
            if (v >= 0)
            {
                counts[v] = counts.GetValueOrDefault(v) + 1;
            }
        }
        if (counts.Values.Any(count => count % 2 != 0))
        {
            return SolveVerdict.NotClearable;
        }

        bool cleared = gravity ? new FallSearch(this).Run() : new StillSearch(this).Run();
        return cleared ? SolveVerdict.Clearable : outOfBudget ? SolveVerdict.Unknown : SolveVerdict.NotClearable;
    }

    /// <summary>Counts a visited position; false once the budget is spent, the search is cancelled or its round ends.</summary>
    private bool Visit()
    {
        if (Stopped)
        {
            return false;
        }
        nodes++;
        if (nodes > budget.MaxNodes || ((nodes & 63) == 1 && (clock.Elapsed > budget.MaxTime || cancel.IsCancellationRequested)))
        {
            outOfBudget = true;
        }
        else if (nodes > roundEnd)
        {
            roundCut = true;
        }
        return !Stopped;
    }

    /// <summary>
    /// The search was broken off: out of budget, or at the end of a round. What it did not finish proves
    /// nothing, so no position is kept as dead then.
    /// </summary>
    private bool Stopped => outOfBudget || roundCut;

    // A search in rounds ends each round after this many positions in all (see the search with falls).
    private long roundEnd = long.MaxValue;
    private long firstRound;
    private bool roundCut;

    /// <summary>
    /// Keys of positions for the table of positions known not to clear: 128 bits, a value per (cell, kind)
    /// xor-ed together, so a false match is out of reach in any search this budget allows.
    /// </summary>
    private static UInt128 Key(long cell, long kind) => new(Mix((cell << 8) + kind + 1), Mix(((cell << 8) + kind + 1) ^ 0x5DEECE66DL));

    private static ulong Mix(long value)
    {
        ulong z = (ulong)value + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private bool Connects(int a, int b) => board.DirectionCheck(board.Unpack(a), board.Unpack(b));

    private Move MoveOf(int a, int b, int kind)
    {
        Vector2Int first = board.Unpack(a), second = board.Unpack(b);
        return new Move(first.x, first.y, second.x, second.y, kind);
    }
}
