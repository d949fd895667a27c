using System.Security.Cryptography;
using Dapper;

namespace Tessera.Server;

/// <summary>
/// The daily board of every calendar day from the first daily day up to today, chosen and stored the first
/// time the day is asked for: the oldest uploaded board of the daily size not yet used, else a board dealt with the game's own
/// rules (Normal, on the largest board of the ladder) with its solution and an answer rate. Either is served
/// only once the solver has proved it clearable.
/// </summary>
public sealed class DailyBoards(Database db, ServerClock clock, ServerOptions options)
{
    /// <summary>The ladder level whose board every daily game plays (the largest).</summary>
    public static readonly int Level = StageData.instance.Rows((int)Mode.Normal).Count - 1;

    // Dealing takes a moment; one at a time keeps a burst of new days from taking every core.
    private readonly SemaphoreSlim choosing = new(1, 1);

    /// <summary>The grid size of a daily board: the largest level's board with its ring.</summary>
    public static Board NewBoard() =>
        Board.ForLevel(Mode.Normal, StageData.instance.Row((int)Mode.Normal, Level));

    /// <summary>Whether <paramref name="day"/> has (or may be given) a daily board.</summary>
    public bool IsDailyDay(DateOnly day) => day >= options.FirstDailyDay && day <= clock.Today;

    /// <summary>
    /// The board id of the day, choosing one on first ask; null outside the daily days. Should another
    /// instance of the service choose at the same time, the day's key keeps the first choice stored and
    /// both answer with it.
    /// </summary>
    public async Task<long?> BoardIdAsync(DateOnly day)
    {
        if (!IsDailyDay(day))
        {
            return null;
        }

        long? found = await FindAsync(day).ConfigureAwait(false);
        if (found is not null)
        {
            return found;
        }

        await choosing.WaitAsync().ConfigureAwait(false);
        try
        {
            while (true)
            {
                if ((await FindAsync(day).ConfigureAwait(false) ?? await TryChooseAsync(day).ConfigureAwait(false)) is long chosen)
                {
                    return chosen;
                }
            }
        }
        finally
        {
            choosing.Release();
        }
    }

    /// <summary>The board id already chosen for the day, or null.</summary>
    public Task<long?> FindAsync(DateOnly day) =>
        db.ReadAsync(c => c.QuerySingleOrDefaultAsync<long?>("SELECT board_id FROM daily_challenges WHERE day = @day",
            new { day = ServerClock.Day(day) }));

    /// <summary>
    /// Deals a Normal board of the daily size from <paramref name="seed"/>: the board string, the answer rate
    /// (the share of removal orders that clear it, in tenths: 10 minus it is the star count) and the solution.
    /// </summary>
    public static (string boarddata, int answerrate, string answerstring) Deal(int seed)
    {
        Board board = NewBoard();
        board.InitialFill();
        var creation = new BoardCreation(board, Mode.Normal, Level, new SystemRandom(seed));
        creation.RunToEnd();

        float share = RandomPlayClearShare(board, RatePlays, new SystemRandom(seed));
        int answerrate = (int)MathF.Round(share * 10);
        return (creation.firstHistory, answerrate, BoardStrings.WriteMoveList(creation.answerList));
    }

    /// <summary>Random plays that rate a daily board.</summary>
    public const int RatePlays = 200;

    /// <summary>
    /// The share of random plays that clear <paramref name="board"/>, each removing a pair drawn uniformly
    /// from the removable pairs until none is left. Unlike a bounded search from one corner of the move tree,
    /// it tells a hard board from an easy one; the board is left as it was.
    /// </summary>
    public static float RandomPlayClearShare(Board board, int plays, IRandom random)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(random);
        int[,] start = board.CopyGrid();
        var removable = new List<(Vector2Int first, Vector2Int second)>();
        int cleared = 0;
        for (int play = 0; play < plays; play++)
        {
            board.CopyFrom(start);
            while (true)
            {
                board.RemovablePairs(removable);
                if (removable.Count == 0)
                {
                    break;
                }
                (Vector2Int first, Vector2Int second) = removable[random.Range(0, removable.Count)];
                board[first] = board[second] = -1;
            }
            cleared += board.ClearCheck() ? 1 : 0;
        }
        board.CopyFrom(start);
        board.SelectReset();
        return plays > 0 ? cleared / (float)plays : 0;
    }

    /// <summary>
    /// The empty board (with its ring) of the ladder level whose grid has <paramref name="cells"/> cells, or
    /// null. Each level's grid has a cell count of its own, so a board string tells its level by its length.
    /// </summary>
    public static Board? BoardOfCells(int cells) =>
        StageData.instance.Rows((int)Mode.Normal)
            .Select(row => Board.ForLevel(Mode.Normal, row))
            .FirstOrDefault(board => board.stagexMax * board.stageyMax == cells);

    /// <summary>Whether <paramref name="moves"/>, played in order with the game's connection rule, clear the daily-size board.</summary>
    public static bool IsSolution(int[,] grid, IReadOnlyList<string> moves) => IsSolution(NewBoard(), grid, moves);

    /// <summary>Whether <paramref name="moves"/> clear <paramref name="grid"/> on an empty board of its size.</summary>
    public static bool IsSolution(Board board, int[,] grid, IReadOnlyList<string> moves)
    {
        ArgumentNullException.ThrowIfNull(board);
        board.CopyFrom(grid);
        return GameSession.Clears(board, gravity: false, moves, out _);
    }

    /// <summary>How long the solver may work to prove a daily board clearable.</summary>
    public static readonly SolveBudget ProofBudget = new(long.MaxValue, TimeSpan.FromSeconds(3));

    /// <summary>
    /// A clearing sequence the solver finds for <paramref name="grid"/> under the daily rules (the ring, no
    /// falls), or null when it proves the board cannot be cleared or runs out of time.
    /// </summary>
    public static List<string>? Prove(Board size, int[,] grid)
    {
        ArgumentNullException.ThrowIfNull(size);
        var board = new Board(size.xMax, size.yMax, size.hasRing);
        board.CopyFrom(grid);
        SolveResult result = Solver.Solve(board, Mode.Difficult, ProofBudget);
        return result.Verdict == SolveVerdict.Clearable ? [.. result.MoveStrings] : null;
    }

    /// <summary>Whether a stored board string is a daily-size board the solver proves clearable.</summary>
    private static bool Proven(string boarddata)
    {
        Board daily = NewBoard();
        return BoardStrings.TryReadBoard(boarddata, daily.stagexMax, daily.stageyMax, Board.PictureCount, out int[,] grid, out _)
            && Prove(daily, grid) is not null;
    }

    /// <summary>Chooses and stores the day's board; null when another instance stored one (or took the upload) first.</summary>
    private async Task<long?> TryChooseAsync(DateOnly day)
    {
        string now = ServerClock.Stored(clock.Now);
        // Only uploads of the daily size: the game reads a daily board at that size. A board string holds one
        // "," per cell.
        Board daily = NewBoard();
        IEnumerable<(long id, string boarddata)> uploads = await db.ReadAsync(c => c.QueryAsync<(long, string)>("""
            SELECT b.id, b.boarddata FROM boards b WHERE b.source = 'upload'
                AND LENGTH(b.boarddata) - LENGTH(REPLACE(b.boarddata, ',', '')) = @cells
                AND NOT EXISTS (SELECT 1 FROM daily_challenges d WHERE d.board_id = b.id)
            ORDER BY b.id
            """, new { cells = daily.stagexMax * daily.stageyMax })).ConfigureAwait(false);
        // No board is served before the solver proves it clearable; an upload it cannot prove waits unused.
        long? uploaded = uploads.Where(upload => Proven(upload.boarddata)).Select(upload => (long?)upload.id).FirstOrDefault();

        (string boarddata, int answerrate, string answerstring) dealt = default;
        while (uploaded is null && !Proven((dealt = Deal(RandomNumberGenerator.GetInt32(int.MaxValue))).boarddata))
        {
        }

        return await db.WriteAsync<long?>(async (c, t) =>
        {
            long boardId = uploaded ?? await c.ExecuteScalarAsync<long>("""
                INSERT INTO boards (boarddata, answerrate, answerstring, source, insert_datetime)
                VALUES (@boarddata, @answerrate, @answerstring, 'dealt', @now) RETURNING id
                """, new { dealt.boarddata, dealt.answerrate, dealt.answerstring, now }, t).ConfigureAwait(false);
            // The day's key (and the board's) decide a race between instances: the loser stores nothing.
            int stored = await c.ExecuteAsync("""
                INSERT INTO daily_challenges (day, board_id, insert_datetime) VALUES (@day, @boardId, @now) ON CONFLICT DO NOTHING
                """, new { day = ServerClock.Day(day), boardId, now }, t).ConfigureAwait(false);
            if (stored == 1)
            {
                return boardId;
            }
            if (uploaded is null)
            {
                await c.ExecuteAsync("DELETE FROM boards WHERE id = @boardId", new { boardId }, t).ConfigureAwait(false);
            }
            return null;
        }).ConfigureAwait(false);
    }
}
