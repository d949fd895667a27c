/*
 * Tests GameSession, which applies moves to a board, takes them back, replays lists of them and
 * judges whether an answer clears a board. Most tests parse a small grid, make one or more calls
 * and compare the rows, the history and the move count. A Recorder passed to the session turns its
 * reports into strings, so their content and order can be checked. A move reads x1,y1,x2,y2,kind,
 * and a refused one returns false with a reason in the error text.
 */
using System.Numerics;

public class GameSessionTests
{
    /// <summary>Records the removals and falls the session reports.</summary>
    private sealed class Recorder : IBoardEvents
    {
        public readonly List<string> log = [];

        /// <summary>
        /// A span can't be stored in a list, so the line is reduced to its number of points while
        /// the call lasts.
        /// </summary>
        public void Removed(Move move, ReadOnlySpan<Vector2Int> line) => log.Add($"removed {move} in {line.Length} points");

        public void Fell(int x, int lowerRow, int upperRow) => log.Add($"fell {x} {lowerRow}<{upperRow}");

        public void Returned(Move move) => log.Add($"returned {move}");

        public void Cleared() => log.Add("cleared");

        public void Stalemate() => log.Add("stalemate");
    }

    // Ring board: two 0s joined along row 1; two 1s walled apart by 2s; empty cells at (4, 2) and (4, 3).
    private static readonly string[] Refusals =
    [
        "......",
        ".0..0.",
        ".212..",
        ".222..",
        ".1....",
        "......",
    ];

    [Theory]
    [InlineData(1, 1, 1, 1, 0, "twice")]        // one cell named twice
    [InlineData(1, 1, 4, 1, 3, "not there")]    // both cells hold another kind than the move's
    [InlineData(1, 1, 1, 2, 0, "not there")]    // the second cell holds another kind
    [InlineData(2, 2, 1, 4, 1, "no line")]      // same kind, walled apart
    [InlineData(4, 2, 4, 3, -1, "not there")]   // two empty cells that a line would join
    [InlineData(4, 2, 4, 1, 0, "not there")]    // one empty cell
    [InlineData(1, 1, 9, 1, 0, "off the board")]
    public void ARefusedMoveChangesNothingAndSaysWhy(int x1, int y1, int x2, int y2, int kind, string why)
    {
        var events = new Recorder();
        var session = new GameSession(Grids.Parse(true, Refusals), gravity: true, events);

        // A move of kind -1 on two empty cells matches what those cells hold, so comparing kinds
        // alone would let it through; it must still be refused.
        Assert.False(session.TryApply(new Move(x1, y1, x2, y2, kind), out string error));

        Assert.Contains(why, error);
        Assert.Equal(Refusals, Grids.Rows(session.board));
        // Both the counter and the history have to stay at zero, as a refused move must leave no
        // trace for a later replay or take-back.
        Assert.Equal((0, 0), (session.moveCount, session.historyList.Count));
        Assert.Empty(events.log);
    }

    [Fact]
    public void AMoveIsRecordedAndTheColumnsFallInGravity()
    {
        var events = new Recorder();
        var session = new GameSession(Grids.Parse(true,
            "....",
            ".12.",
            ".34.",
            ".00.",
            "...."), gravity: true, events);

        // The error text is also the assertion's message, so a failure prints the reason for the
        // refusal.
        Assert.True(session.TryApply(new Move(1, 3, 2, 3, 0), out string error), error);

        Assert.Equal(["....", "....", ".12.", ".34.", "...."], Grids.Rows(session.board));
        Assert.Equal([new Move(1, 3, 2, 3, 0)], session.historyList);
        Assert.Equal(1, session.moveCount);
        Assert.Equal("removed 1,3,2,3,0 in 2 points", events.log[0]);
        // Read as column, row filled, row it came from: in column 1 the 3 drops from row 2 to row
        // 3, and in column 2 the 2 drops from row 1 to row 2. The removal is reported before the
        // falls.
        Assert.Contains("fell 1 3<2", events.log);
        Assert.Contains("fell 2 2<1", events.log);
        // The end tests are the tap path's, not the move's.
        Assert.DoesNotContain("cleared", events.log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TakingAMoveBackRestoresThePositionBeforeIt(bool gravity)
    {
        string[] rows = ["......", ".1.2..", ".0..3.", ".2034.", "......"];
        var events = new Recorder();
        var session = new GameSession(Grids.Parse(true, rows), gravity, events);
        // The cells join with one turn at (2, 2). With gravity the 1 above the first cell drops
        // from row 1 to row 2, so taking the move back has to lift it before the 0 can return.
        var move = new Move(1, 2, 2, 3, 0);
        Assert.True(session.TryApply(move, out string error), error);

        Assert.True(session.TryTakeBack(move, out error), error);

        Assert.Equal(rows, Grids.Rows(session.board));
        Assert.Equal(0, session.moveCount);
        Assert.Equal("returned 1,2,2,3,0", events.log[^1]);
    }

    [Fact]
    public void APairGoesBackOnlyIntoEmptyCellsOnABoardThatDoesNotFall()
    {
        var session = new GameSession(Grids.Parse(true, "....", ".0..", ".1..", "...."), gravity: false);
        // Refused because (1, 1) still holds a tile; the next call is refused because it names one
        // cell twice.
        Assert.False(session.TryTakeBack(new Move(1, 1, 2, 1, 0), out _));
        Assert.False(session.TryTakeBack(new Move(2, 1, 2, 1, 0), out _));
        // This pair was never played in the session, so the take-back here depends on the two
        // cells being empty and not on the history.
        Assert.True(session.TryTakeBack(new Move(2, 1, 2, 2, 3), out string error), error);
        Assert.Equal(["....", ".03.", ".13.", "...."], Grids.Rows(session.board));
    }

    /// <summary>
    /// The third case removes the lower pair first, and either order clears. In the fourth, move 2
    /// names cells that move 1 has emptied; in the fifth it names kind 0 where the 1s are. Moves
    /// are numbered from 1 in the error.
    /// </summary>
    [Theory]
    [InlineData("1,1,2,1,0_1,2,2,2,1_", true, "")]
    [InlineData("1,1,2,1,0_", false, "leaves tiles")]
    [InlineData("1,2,2,2,1_1,1,2,1,0_", true, "")]
    [InlineData("1,1,2,1,0_1,1,2,1,0_", false, "move 2")]
    [InlineData("1,1,2,1,0_1,2,2,2,0_", false, "move 2")]
    public void AnAnswerClearsOnlyWhenEveryMoveIsARemovalAndNoTileIsLeft(string moves, bool clears, string why)
    {
        Board start = Grids.Parse(true, "....", ".00.", ".11.", "....");
        // The sizes passed are those of the whole grid, 4 by 4 with the ring, because moves use
        // coordinates that count the ring.
        Assert.True(BoardStrings.TryReadMoveList(moves, 4, 4, Board.PictureCount, out List<string> texts, out _));

        Assert.Equal(clears, GameSession.Clears(start, gravity: false, texts, out string error));

        Assert.Contains(why, error);
        // The answer is played on a copy.
        Assert.Equal(["....", ".00.", ".11.", "...."], Grids.Rows(start));
    }

    [Fact]
    public void AReplayStopsAtTheFirstRefusedMoveAndTellsTheScreenNothing()
    {
        var events = new Recorder();
        var session = new GameSession(Grids.Parse(true, "....", ".00.", ".11.", "...."), gravity: false, events);

        // The second move repeats the first and is refused. The third would be legal, but the
        // replay stops before it, and the first move stays applied and in the history.
        Assert.False(session.TryReplay([new Move(1, 1, 2, 1, 0), new Move(1, 1, 2, 1, 0), new Move(1, 2, 2, 2, 1)], out string error));

        Assert.StartsWith("move 2:", error);
        Assert.Equal(["....", "....", ".11.", "...."], Grids.Rows(session.board));
        Assert.Equal([new Move(1, 1, 2, 1, 0)], session.historyList);
        Assert.Empty(events.log);
        // The screen hears the moves after the replay again.
        Assert.True(session.TryApply(new Move(1, 2, 2, 2, 1), out _));
        // This move empties the board, yet one entry is logged: nothing falls without gravity, and
        // TryApply does not report the clearing.
        Assert.Single(events.log);
    }

    [Fact]
    public void ThePositionAfterMovesThatAreNotAGamesIsRefused()
    {
        Board start = Grids.Parse(false, "101", "222");
        // The two 1s have a 0 between them and a full row below, and with no ring they can't join.
        // After throws on such a move, while Find returns null for the same list.
        Assert.Throws<ArgumentException>(() => DeadEnds.After(start, [new Move(0, 0, 2, 0, 1)], 1, gravity: false));
        Assert.Null(DeadEnds.Find(start, [new Move(0, 0, 2, 0, 1)], gravity: false, new SolveBudget(1000, TimeSpan.FromSeconds(5))));
    }
}
