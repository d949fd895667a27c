/// <summary>
/// What the game screen shows and does when the tap rules act. Every member has a do-nothing default,
/// so rules run headless and a screen overrides what it presents.
/// </summary>
public interface IBoardEvents
{
    /// <summary>The selection mark of the tile in <paramref name="cell"/> on or off.</summary>
    void SelectionMark(Vector2Int cell, bool on) { }

    /// <summary>The tap area of the tile in <paramref name="cell"/> enlarged or back to its size.</summary>
    void TapArea(Vector2Int cell, bool enlarge) { }

    /// <summary>A first tile was selected from nothing selected (the tutorial advances here).</summary>
    void FirstSelected() { }

    /// <summary>A same-kind pair did not connect; the miss is already counted.</summary>
    void Missed(Vector2Int first, Vector2Int second) { }

    /// <summary>A same-kind pair was tested, removed or missed (the tutorial reacts here).</summary>
    void PairTested() { }

    /// <summary>
    /// A pair is being removed, before its cells are emptied: draw <paramref name="line"/> (start,
    /// corners, end), start both tiles' removal and take them off the tile grid.
    /// </summary>
    void Removed(Move move, ReadOnlySpan<Vector2Int> line) { }

    /// <summary>Gravity exchanged two cells of a column after a removal, or lifted them before a pair is put back.</summary>
    void Fell(int x, int lowerRow, int upperRow) { }

    /// <summary>A removed pair is back in its cells (a step back): its tiles return.</summary>
    void Returned(Move move) { }

    /// <summary>A hint marks the tile in <paramref name="cell"/>, which has <paramref name="count"/> in its label.</summary>
    void HintMark(Vector2Int cell, int count) { }

    /// <summary>The last pair was removed: the game is cleared.</summary>
    void Cleared() { }

    /// <summary>Tiles are left but no pair connects: the game is lost.</summary>
    void Stalemate() { }

    /// <summary>After every removal and its end tests: combo, sound, zoom and challenge.</summary>
    void AfterRemoval() { }
}

/// <summary>
/// A game in progress on a <see cref="Board"/>: its move history and counters, the tap rules that turn
/// taps into selections, misses and removals, and <see cref="TryApply"/>, the one place a move is checked
/// and applied. Gravity mode lets the columns fall after each removal.
/// </summary>
public sealed class GameSession
{
    private static readonly IBoardEvents Silent = new NoEvents();

    public readonly Board board;
    public readonly bool gravity;
    public IBoardEvents events;

    /// <summary>Removals made; the number of the move being made.</summary>
    public int moveCount;

    public int missCount;

    public int hintCount;

    /// <summary>One move per removal, in order.</summary>
    public readonly List<Move> historyList = [];

    // The moves taken back by undo, the next to redo first; a removal of the player's own ends them.
    private readonly List<Move> undone = [];
    private bool redoing;

    /// <summary>How many moves taken back can be made again (<see cref="TryRedo"/>).</summary>
    public int RedoCount => undone.Count;

    /// <summary>The removal being made is a redo (<see cref="TryRedo"/>): the screen may leave out what only a new move earns.</summary>
    public bool Redoing => redoing;

    // The tiles whose tap areas were enlarged for the current first selection.
    private readonly List<Vector2Int> enlarged = [];

    public GameSession(Board board, bool gravity, IBoardEvents? events = null)
    {
        this.board = board;
        this.gravity = gravity;
        this.events = events ?? Silent;
    }

    /// <summary>A silent session on a copy of <paramref name="start"/>: for checking and rebuilding positions.</summary>
    public static GameSession From(Board start, bool gravity)
    {
        ArgumentNullException.ThrowIfNull(start);
        var board = new Board(start.xMax, start.yMax, start.hasRing);
        board.CopyFrom(start.haiData);
        return new GameSession(board, gravity);
    }

    /// <summary>
    /// Whether <paramref name="moves"/> (move strings), played in order from <paramref name="start"/>, are
    /// each a removal and leave no tile. Answers that come from outside or from storage pass here before
    /// the game plays or shows them.
    /// </summary>
    public static bool Clears(Board start, bool gravity, IReadOnlyList<string> moves, out string error)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(moves);
        var parsed = new List<Move>(moves.Count);
        foreach (string text in moves)
        {
            if (!BoardStrings.TryReadMove(text, start.stagexMax, start.stageyMax, Board.PictureCount, out Move move, out error))
            {
                return false;
            }
            parsed.Add(move);
        }
        return Clears(start, gravity, parsed, out error);
    }

    /// <summary>Whether <paramref name="moves"/>, played in order from <paramref name="start"/>, are each a removal and leave no tile.</summary>
    public static bool Clears(Board start, bool gravity, IReadOnlyList<Move> moves, out string error)
    {
        GameSession session = From(start, gravity);
        if (!session.TryReplay(moves, out error))
        {
            return false;
        }
        if (!session.board.ClearCheck())
        {
            error = "the answer leaves tiles on the board";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Checks <paramref name="move"/> against the board and, when it is a removal, makes it: two distinct
    /// cells that both hold the move's kind, joined by a line of at most two turns. The move is recorded as
    /// move <see cref="moveCount"/> + 1 (in play undo cuts the list first, so this appends; a stepped-back
    /// count overwrites in place), the screen is told (<see cref="IBoardEvents.Removed"/>), both cells are
    /// emptied and in Gravity mode the columns fall. A refused move changes nothing but the selections and
    /// says why in <paramref name="error"/>. The end tests are the tap path's (<see cref="SelectDelate"/>).
    /// </summary>
    public bool TryApply(Move move, out string error)
    {
        Vector2Int first = move.First, second = move.Second;
        if (!board.Contains(first.x, first.y) || !board.Contains(second.x, second.y))
        {
            error = $"move {move} names a cell off the board";
            return false;
        }
        if (first == second)
        {
            error = $"move {move} names one cell twice";
            return false;
        }
        if (move.kind < 0 || board[first] != move.kind || board[second] != move.kind)
        {
            error = $"move {move} removes tiles that are not there";
            return false;
        }
        // The line search alone: a replayed move leaves the player's selection as it was.
        if (!board.DirectionCheck(first, second))
        {
            error = $"move {move} has no line of at most {Board.CurveMax} turns";
            return false;
        }

        if (!redoing)
        {
            undone.Clear();
        }
        moveCount++;
        if (historyList.Count < moveCount)
        {
            historyList.Add(move);
        }
        else
        {
            historyList[moveCount - 1] = move;
        }

        events.Removed(move, board.curvePoint.AsSpan(0, board.nowCurveCount + 2));
        board[first] = board[second] = -1;
        if (gravity)
        {
            board.NoMoveGravity(first, second, events.Fell);
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Puts back the pair of <paramref name="move"/>, the last move made on this board, as a step back does:
    /// in Gravity mode the columns lift first (the exact inverse of its fall), then both cells hold its kind
    /// again and the screen is told (<see cref="IBoardEvents.Returned"/>). The move count steps back; the
    /// history keeps the move until undo cuts it. Refused, with nothing changed, for a move that cannot have
    /// been a removal here.
    /// </summary>
    public bool TryTakeBack(Move move, out string error)
    {
        Vector2Int first = move.First, second = move.Second;
        if (!board.Contains(first.x, first.y) || !board.Contains(second.x, second.y) || first == second || move.kind < 0
            || (!gravity && (board[first] != -1 || board[second] != -1)))
        {
            error = $"move {move} cannot be put back on this board";
            return false;
        }

        if (gravity)
        {
            board.NoMoveGravityBack(first, second, events.Fell);
        }
        board[first] = board[second] = move.kind;
        moveCount--;
        events.Returned(move);
        error = "";
        return true;
    }

    /// <summary>
    /// Undo's decision: the moves after <see cref="moveCount"/> leave the history and wait to be redone, ahead of
    /// those an earlier undo took back.
    /// </summary>
    public void CutHistory()
    {
        int cut = Math.Max(0, historyList.Count - moveCount);
        undone.InsertRange(0, historyList.GetRange(moveCount, cut));
        historyList.RemoveRange(moveCount, cut);
    }

    /// <summary>
    /// Makes the next move taken back by undo again, as a removal with its end tests; false when there is none
    /// (or it no longer fits the board, which drops them all).
    /// </summary>
    public bool TryRedo(out string error)
    {
        if (undone.Count == 0)
        {
            error = "nothing to redo";
            return false;
        }
        Move move = undone[0];
        // Like a second tap, the redo ends the player's selection.
        ScaleDownHaiCollider();
        SelectReset();
        redoing = true;
        try
        {
            if (!TryApply(move, out error))
            {
                undone.Clear();
                return false;
            }
            undone.RemoveAt(0);
            EndTests();
        }
        finally
        {
            redoing = false;
        }
        return true;
    }

    /// <summary>
    /// Applies <paramref name="moves"/> in order without telling the screen, as restoring or rebuilding a
    /// position does; stops at the first refused move, which <paramref name="error"/> names.
    /// </summary>
    public bool TryReplay(IEnumerable<Move> moves, out string error)
    {
        ArgumentNullException.ThrowIfNull(moves);
        IBoardEvents shown = events;
        events = Silent;
        try
        {
            int number = 0;
            foreach (Move move in moves)
            {
                number++;
                if (!TryApply(move, out string why))
                {
                    error = $"move {number}: {why}";
                    return false;
                }
            }
        }
        finally
        {
            events = shown;
        }
        error = "";
        return true;
    }

    /// <summary>A tap on the tile in <paramref name="cell"/>.</summary>
    public void SelectTap(Vector2Int cell)
    {
        int kind = board[cell];
        if (kind < 0)
        {
            return;
        }

        if (board.select_1.IsEmpty)
        {
            SelectFirst(cell, kind);
            events.FirstSelected();
        }
        else if (board.select_2.IsEmpty)
        {
            board.select_2 = new SelectData(cell, kind);
            events.SelectionMark(cell, true);
        }

        if (board.select_1.IsEmpty || board.select_2.IsEmpty)
        {
            return;
        }

        ScaleDownHaiCollider();
        if (board.select_1.coordinate == board.select_2.coordinate)
        {
            SelectReset();
        }
        else if (board.select_1.num == board.select_2.num)
        {
            DeleteCheck();
        }
        else
        {
            SelectReset();
            SelectFirst(cell, kind);
        }
    }

    /// <summary>Tests the selected pair: removes it when a line joins it, else counts a miss.</summary>
    public void DeleteCheck()
    {
        Vector2Int first = board.select_1.coordinate, second = board.select_2.coordinate;
        if (!SelectDelate())
        {
            missCount++;
            events.Missed(first, second);
            SelectReset();
        }
        events.PairTested();
    }

    /// <summary>
    /// Removes the selected pair through <see cref="TryApply"/>, then runs the end tests; false, with the
    /// board unchanged, when no line joins the pair.
    /// </summary>
    public bool SelectDelate()
    {
        Vector2Int first = board.select_1.coordinate, second = board.select_2.coordinate;
        if (!TryApply(new Move(first.x, first.y, second.x, second.y, board[first]), out _))
        {
            return false;
        }
        SelectReset();
        EndTests();
        return true;
    }

    /// <summary>After a removal: a cleared board or one without a connecting pair ends the game.</summary>
    private void EndTests()
    {
        if (board.ClearCheck())
        {
            events.Cleared();
        }
        else if (board.failureCheck())
        {
            events.Stalemate();
            SelectReset();
        }
        events.AfterRemoval();
    }

    /// <summary>Empties both selections and hides their marks.</summary>
    public void SelectReset()
    {
        foreach (SelectData selected in (ReadOnlySpan<SelectData>)[board.select_1, board.select_2])
        {
            if (!selected.IsEmpty)
            {
                events.SelectionMark(selected.coordinate, false);
            }
        }
        board.SelectReset();
    }

    /// <summary>
    /// Marks every tile that has a connectable partner and returns each cell's count: twice its number
    /// of partners (a pair counts from both ends). Each pair is asked of the line search once. Clears the
    /// selection first.
    /// </summary>
    public int[,] Hint()
    {
        hintCount++;
        SelectReset();
        var counts = new int[board.stageyMax, board.stagexMax];
        board.ForEachSameKindPair((first, second) =>
        {
            if (board.Joins(first, second))
            {
                events.HintMark(first, counts[first.y, first.x] += 2);
                events.HintMark(second, counts[second.y, second.x] += 2);
            }
            return true;
        });
        SelectReset();
        return counts;
    }

    /// <summary>Enlarges the tap areas of the tiles of <paramref name="num"/> that qualify for the second tap.</summary>
    public void ScaleUpHaiCollider(int num)
    {
        board.TapAreaCells(num, board.select_1.coordinate, enlarged);
        foreach (Vector2Int cell in enlarged)
        {
            events.TapArea(cell, true);
        }
    }

    /// <summary>Gives the tiles enlarged by <see cref="ScaleUpHaiCollider"/> their own tap areas back.</summary>
    public void ScaleDownHaiCollider()
    {
        foreach (Vector2Int cell in enlarged)
        {
            events.TapArea(cell, false);
        }
        enlarged.Clear();
    }

    private void SelectFirst(Vector2Int cell, int kind)
    {
        board.select_1 = new SelectData(cell, kind);
        events.SelectionMark(cell, true);
        ScaleUpHaiCollider(kind);
    }

    private sealed class NoEvents : IBoardEvents;
}
