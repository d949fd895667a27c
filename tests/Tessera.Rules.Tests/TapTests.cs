/*
 * Plays GameSession by tapping cells and checks its selection, counters, history and board, along
 * with the events it raises. Play builds a session from rows of text, where a dot is an empty cell
 * and a digit a kind, and attaches a Recorder that writes every event into one ordered log. Tap
 * then feeds cells to SelectTap one at a time, given as column and row from zero. The last test
 * leaves the session out and asks the Board for its bounding box.
 */
using System.Numerics;

public class TapTests
{
    /// <summary>Records what the rules asked the screen to show, in order.</summary>
    private sealed class Recorder : IBoardEvents
    {
        public readonly List<string> log = [];
        public readonly List<Vector2Int[]> lines = [];

        public void SelectionMark(Vector2Int cell, bool on) => log.Add($"mark {cell} {on}");

        public void TapArea(Vector2Int cell, bool enlarge) => log.Add($"area {cell} {enlarge}");

        public void FirstSelected() => log.Add("first");

        public void Missed(Vector2Int first, Vector2Int second) => log.Add($"miss {first} {second}");

        public void Removed(Move move, ReadOnlySpan<Vector2Int> line)
        {
            log.Add($"removed {move}");
            // The line arrives as a span, which cannot be kept in a field, so its cells are copied
            // into an array.
            lines.Add(line.ToArray());
        }

        public void Cleared() => log.Add("cleared");

        public void Stalemate() => log.Add("stalemate");
    }

    private static (GameSession play, Recorder events) Play(bool ring, bool gravity, params string[] rows)
    {
        var events = new Recorder();
        return (new GameSession(Grids.Parse(ring, rows), gravity, events), events);
    }

    private static void Tap(GameSession play, params (int x, int y)[] cells)
    {
        foreach (var (x, y) in cells)
        {
            play.SelectTap(new Vector2Int(x, y));
        }
    }

    [Fact]
    public void TappingTheSelectedTileAgainDeselectsIt()
    {
        var (play, events) = Play(true, false, "....", ".01.", ".10.", "....");
        Tap(play, (1, 1), (1, 1));
        Assert.True(play.board.select_1.IsEmpty && play.board.select_2.IsEmpty);
        Assert.Equal(0, play.missCount);
        Assert.Equal(0, play.moveCount);
        // The tile at (2, 2) is the other 0, off the tapped row and column, so its tap area grows
        // on the first tap and shrinks on the second. Deselecting marks the tapped cell on once
        // more and then off twice.
        Assert.Equal(["mark (1, 1) True", "area (2, 2) True", "first", "mark (1, 1) True", "area (2, 2) False",
            "mark (1, 1) False", "mark (1, 1) False"], events.log);
    }

    [Fact]
    public void TappingAnotherKindMakesItTheFirstSelection()
    {
        var (play, events) = Play(true, false, "....", ".01.", ".10.", "....");
        Tap(play, (1, 1), (2, 1));
        Assert.Equal(new SelectData(new(2, 1), 1), play.board.select_1);
        Assert.True(play.board.select_2.IsEmpty);
        // The change of kind replaces the selection without announcing a first selection again.
        Assert.Single(events.log, "first");
        Assert.Equal("mark (2, 1) True", events.log[^1]);
    }

    [Fact]
    public void AConnectablePairIsRecordedWithTheFirstTappedCellFirstAndTheKindLast()
    {
        // The 1s and the 2s stand in touching vertical pairs, so a connectable pair remains after
        // the 3s go and no stalemate may be reported.
        var (play, events) = Play(true, false, ".....", ".33..", ".12..", ".12..", ".....");
        Tap(play, (1, 1), (2, 1));
        Assert.Equal([new Move(1, 1, 2, 1, 3)], play.historyList);
        Assert.Equal(1, play.moveCount);
        Assert.Equal(-1, play.board[new(1, 1)]);
        Assert.Equal(-1, play.board[new(2, 1)]);
        Assert.Contains("removed 1,1,2,1,3", events.log);
        Assert.DoesNotContain("stalemate", events.log);
    }

    [Fact]
    public void AMissIsCountedAndLeavesTheBoard()
    {
        // The two 1s are separated by another 1, and the full grid without a ring has no empty
        // cell to go round by.
        var (play, events) = Play(false, false, "010", "111", "010");
        Tap(play, (1, 0), (1, 2));
        Assert.Equal(1, play.missCount);
        Assert.Equal(0, play.moveCount);
        Assert.Contains("miss (1, 0) (1, 2)", events.log);
        Assert.Equal(["010", "111", "010"], Grids.Rows(play.board));
        Assert.True(play.board.select_1.IsEmpty);
    }

    [Fact]
    public void ARemovalAfterASteppedBackCountReplacesItsEntryAndKeepsTheRest()
    {
        var (play, _) = Play(true, false, "....", ".00.", "....");
        // Earlier moves of another position: only their places in the list matter here.
        Move[] earlier = [.. Enumerable.Range(0, 5).Select(i => new Move(i, 0, i, 2, i))];
        var removed = new Move(1, 1, 2, 1, 0);
        play.historyList.AddRange(earlier);
        // Three of the five recorded moves count as played, so the next removal goes to index 3
        // and the entry at index 4 stays.
        play.moveCount = 3;
        Tap(play, (1, 1), (2, 1));
        Assert.Equal([earlier[0], earlier[1], earlier[2], removed, earlier[4]], play.historyList);

        var (cut, _) = Play(true, false, "....", ".00.", "....");
        // Here the history is exactly as long as the move count, so there is no entry to replace
        // and the removal is appended.
        cut.historyList.AddRange(earlier.Take(3));
        cut.moveCount = 3;
        Tap(cut, (1, 1), (2, 1));
        Assert.Equal([earlier[0], earlier[1], earlier[2], removed], cut.historyList);
    }

    [Fact]
    public void TheLastPairIsAClearWithNoStalemateTest()
    {
        var (play, events) = Play(true, false, "....", ".0..", "..0.", "....");
        Tap(play, (1, 1), (2, 2));
        Assert.Equal("cleared", events.log[^1]);
        Assert.DoesNotContain("stalemate", events.log);
    }

    [Fact]
    public void ARemovalThatLeavesNoConnectablePairIsAStalemate()
    {
        // Removing the 2s opens the top row, but each lower tile in the bottom row lies beneath a
        // tile of the other kind, so neither diagonal pair can be joined.
        var (play, events) = Play(false, false, "22", "01", "10");
        Tap(play, (0, 0), (1, 0));
        Assert.Equal("stalemate", events.log[^1]);
        Assert.True(play.board.select_1.IsEmpty && play.board.select_2.IsEmpty);
    }

    [Fact]
    public void TheLineHasOneSegmentPerTurnPlusOne()
    {
        var (play, events) = Play(true, false, "......", ".11.2.", ".2....", "......");
        Tap(play, (1, 1), (2, 1));
        Tap(play, (1, 2), (4, 1));
        // The touching pair needs no turn: one segment, given by its 2 end cells. The second pair
        // needs one turn, and its two segments give 4 cells.
        Assert.Equal(2, events.lines[0].Length);
        Assert.Equal(4, events.lines[1].Length);
    }

    [Fact]
    public void GravityRecordsTheCellsBeforeTheFall()
    {
        var (play, _) = Play(true, true,
            "....",
            ".12.",
            ".00.",
            ".34.",
            "....");
        Tap(play, (1, 2), (2, 2));
        // The move keeps row 2, where the tiles were tapped, although the tiles from row 1 have
        // dropped into that row by the time it is checked.
        Assert.Equal([new Move(1, 2, 2, 2, 0)], play.historyList);
        Assert.Equal(["....", "....", ".12.", ".34.", "...."], Grids.Rows(play.board));
    }

    [Fact]
    public void TapAreasGrowForLoneTilesOfTheKindOffTheSelectedRowAndColumn()
    {
        var (play, events) = Play(true, false,
            ".......",
            ".....0.",
            "..0....",
            "...0...",
            "...0.0.",
            ".....0.",
            ".......");
        Tap(play, (3, 3));
        // Only (2, 2) qualifies: (5, 1) lies in the edge band, (3, 4) shares the column, (5, 4) and (5, 5) touch.
        Assert.Equal(["mark (3, 3) True", "area (2, 2) True", "first"], events.log);
        // The second tap ends the first selection, so the area enlarged for it must go back to its
        // usual size.
        Tap(play, (2, 2));
        Assert.Contains("area (2, 2) False", events.log);
    }

    [Fact]
    public void BoundingBoxOfTheRemainingTiles()
    {
        Board board = Grids.Parse(true, "......", "......", "..1...", "...1..", "......");
        var (minX, maxX, minY, maxY) = board.GetAreaMax(10, 20, new Vector2(-100, 50));
        // The tiles are at (2, 2) and (3, 3), with cells 10 wide and 20 high. X runs from -100 + 2
        // * 10 = -80 to -100 + 4 * 10 = -60. Y falls as rows go down, from 50 - 2 * 20 = 10 to 50
        // - 4 * 20 = -30, so minY is the larger number.
        Assert.Equal((-80f, -60f, 10f, -30f), (minX, maxX, minY, maxY));
    }
}
