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

    /// <summary>Gravity exchanged two cells of a column after a removal.</summary>
    void Fell(int x, int lowerRow, int upperRow) { }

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
/// Turns taps on tiles into selections, misses and removals on a <see cref="Board"/>, and keeps the
/// game's move history and counters. Gravity mode lets the columns fall after each removal.
/// </summary>
public sealed class BoardPlay
{
    private static readonly IBoardEvents Silent = new NoEvents();

    public readonly Board board;
    public readonly bool gravity;
    public IBoardEvents events;

    /// <summary>Removals made; the number of the move being made.</summary>
    public int moveCount;

    public int missCount;

    public int hintCount;

    /// <summary>One move string per removal, in order.</summary>
    public readonly List<string> historyList = [];

    // The tiles whose tap areas were enlarged for the current first selection.
    private readonly List<Vector2Int> enlarged = [];

    public BoardPlay(Board board, bool gravity, IBoardEvents? events = null)
    {
        this.board = board;
        this.gravity = gravity;
        this.events = events ?? Silent;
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
        if (board.DirectionCheck(board.select_1.coordinate, board.select_2.coordinate))
        {
            SelectDelate();
        }
        else
        {
            missCount++;
            events.Missed(board.select_1.coordinate, board.select_2.coordinate);
            SelectReset();
        }
        events.PairTested();
    }

    /// <summary>Removes the selected pair along the line just found, then runs the end tests.</summary>
    public void SelectDelate()
    {
        moveCount++;
        Vector2Int first = board.select_1.coordinate, second = board.select_2.coordinate;
        var move = new Move(first.x, first.y, second.x, second.y, board[first]);
        // In play undo cuts the list first, so this appends; a stepped-back count overwrites in place.
        if (historyList.Count < moveCount)
        {
            historyList.Add(move.ToString());
        }
        else
        {
            historyList[moveCount - 1] = move.ToString();
        }

        events.Removed(move, board.curvePoint.AsSpan(0, board.nowCurveCount + 2));
        board[first] = board[second] = -1;
        if (gravity)
        {
            board.NoMoveGravity(first, second, events.Fell);
        }
        SelectReset();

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
