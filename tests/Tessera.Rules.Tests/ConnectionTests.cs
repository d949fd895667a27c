/// <summary>
/// Tests the rule that two tiles connect when a line with at most two turns runs between them
/// through empty cells. Check selects the pair, runs DirectionCheck and returns the recorded line,
/// which the tests compare with fixed points or, on random boards, with the separate search in
/// Grids.MinTurns. Cells are given as (x, y) while haiData is indexed [y, x], and -1 marks an empty
/// cell. A board made with a ring has a border of empty cells that lines may use; one without has
/// tiles right up to its edge.
/// </summary>
public class ConnectionTests
{
    /// <summary>
    /// Select comes before DirectionCheck, as the board is told of the pair first. The recorded
    /// line holds both ends and one point for each turn, hence the slice of turns + 2: a line with
    /// two turns has four points.
    /// </summary>
    private static (bool ok, int turns, Vector2Int[] line) Check(Board board, Vector2Int a, Vector2Int b)
    {
        board.Select(a, b);
        bool ok = board.DirectionCheck(a, b);
        return (ok, board.nowCurveCount, board.curvePoint[..(board.nowCurveCount + 2)]);
    }

    [Theory]
    [InlineData(3, 3, 4, 3)] // neighbours in a row
    [InlineData(1, 1, 1, 2)] // neighbours in a column
    [InlineData(1, 1, 4, 1)] // same row, empty between
    [InlineData(4, 3, 4, 1)] // same column upwards, empty between
    public void StraightLinesHaveNoTurn(int x1, int y1, int x2, int y2)
    {
        Board board = Grids.Parse(true,
            "......",
            ".0..0.",
            ".0....",
            "...00.",
            "......");
        var (ok, turns, line) = Check(board, new(x1, y1), new(x2, y2));
        Assert.True(ok);
        Assert.Equal(0, turns);
        // The line starts at the first cell passed and ends at the second, also when it runs
        // upwards as from (4, 3) to (4, 1).
        Assert.Equal([new(x1, y1), new(x2, y2)], line);
    }

    [Fact]
    public void TopRowPairJoinsThroughTheRingButNotInFrame()
    {
        string[] inner =
        [
            "0120",
            "3456",
        ];
        Board ring = Grids.Parse(true, ["......", .. inner.Select(r => "." + r + "."), "......"]);
        // The direct way is blocked by 1 and 2, so the line goes up into the ring, along row 0 and
        // down again.
        var (ok, turns, line) = Check(ring, new(1, 1), new(4, 1));
        Assert.True(ok);
        Assert.Equal(2, turns);
        Assert.Equal([new(1, 1), new(1, 0), new(4, 0), new(4, 1)], line);

        // Without the ring there is no row above the pair, and the row below is full, so the same
        // tiles have no way out.
        Board frame = Grids.Parse(false, inner);
        Assert.False(Check(frame, new(0, 0), new(3, 0)).ok);
    }

    [Fact]
    public void APairThatNeedsThreeTurnsDoesNotConnect()
    {
        // One 0 opens only upwards, the other only to the right; around the outside takes three turns.
        Board board = Grids.Parse(true,
            ".......",
            ".1.111.",
            ".10111.",
            ".11111.",
            ".11110.",
            ".11111.",
            ".......");
        Assert.Equal(3, Grids.MinTurns(board, new(2, 2), new(5, 4)));
        Assert.False(Check(board, new(2, 2), new(5, 4)).ok);
        // The search starts from its first cell, so both orders are tried; the answer must not
        // depend on which tile is picked first.
        Assert.False(Check(board, new(5, 4), new(2, 2)).ok);
        // A failed check leaves the count at 0, so nowCurveCount alone can't tell failure from a
        // straight line; the returned bool decides.
        Assert.Equal(0, board.nowCurveCount);
    }

    [Fact]
    public void RecordedLineIsTheFirstFoundNotTheShortest()
    {
        Board board = Grids.Parse(true,
            "......",
            ".0....",
            "....0.",
            "......");
        var (ok, turns, line) = Check(board, new(1, 1), new(4, 2));
        Assert.True(ok);
        Assert.Equal(2, turns);
        // One turn at (4, 1) or at (1, 2) would also do, since both ways are open. A change in the
        // search order may keep every yes or no answer and still break this expected line.
        Assert.Equal([new(1, 1), new(2, 1), new(2, 2), new(4, 2)], line);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AgreesWithAnIndependentSearchAndNeverJoinsATileToItself(bool ring)
    {
        // The fixed seed makes each run build the same boards, so a failure can be repeated.
        var random = new SeededRandom(7);
        for (int round = 0; round < 150; round++)
        {
            var board = new Board(random.Range(2, 9), random.Range(2, 9), ring);
            int fill = random.Range(20, 90);
            for (int y = 0; y < board.stageyMax; y++)
            {
                for (int x = 0; x < board.stagexMax; x++)
                {
                    // Three kinds at a fill rate drawn anew for each board give both crowded and
                    // sparse positions; cells outside the inner area stay empty.
                    board.haiData[y, x] = board.IsInner(x, y) && random.Range(0, 100) < fill ? random.Range(0, 3) : -1;
                }
            }

            for (int i = 0; i < board.haiData.Length; i++)
            {
                // Turns a running index into a cell row by row: with a width of 6, index 8 is (2,
                // 1).
                var a = new Vector2Int(i % board.stagexMax, i / board.stagexMax);
                if (board[a] < 0)
                {
                    continue;
                }
                Assert.False(Check(board, a, a).ok);
                Assert.False(board.Joins(a, a));
                for (int j = 0; j < board.haiData.Length; j++)
                {
                    var b = new Vector2Int(j % board.stagexMax, j / board.stagexMax);
                    // Kinds are not compared, so tiles that differ are paired too and the route
                    // alone is tested.
                    if (b == a || board[b] < 0)
                    {
                        continue;
                    }

                    var (ok, turns, line) = Check(board, a, b);
                    Assert.Equal(Grids.MinTurns(board, a, b) <= 2, ok);
                    // Joins must give the same answer as DirectionCheck for the pair, so a change
                    // to one has to be matched in the other.
                    Assert.Equal(ok, board.Joins(a, b));
                    if (ok)
                    {
                        AssertLineIsClear(board, line, turns);
                    }
                }
            }
        }
    }

    /// <summary>The recorded line runs axis-parallel, turns at every corner and crosses only empty cells.</summary>
    private static void AssertLineIsClear(Board board, Vector2Int[] line, int turns)
    {
        Assert.Equal(turns + 2, line.Length);
        for (int s = 0; s + 1 < line.Length; s++)
        {
            Vector2Int p = line[s], q = line[s + 1];
            // Exactly one coordinate may be equal: a diagonal shares none, and a segment of no
            // length shares both.
            Assert.True(p.x == q.x ^ p.y == q.y, $"segment {p}-{q} is not straight");
            if (s > 0)
            {
                Vector2Int o = line[s - 1];
                // Of two segments that meet, one must be vertical and the other horizontal; two in
                // the same direction would make the point between them a false corner.
                Assert.True((o.x == p.x) != (p.x == q.x), $"no turn at {p}");
            }
            int dx = Math.Sign(q.x - p.x), dy = Math.Sign(q.y - p.y);
            // Starts one step past p and stops before q, so the end tiles are not tested for
            // emptiness; neighbouring points give no step at all.
            for (var c = new Vector2Int(p.x + dx, p.y + dy); c != q; c = new Vector2Int(c.x + dx, c.y + dy))
            {
                Assert.Equal(-1, board[c]);
            }
            // From the second segment on, p is a corner and must be empty as well, which the loop
            // above does not cover.
            if (s > 0)
            {
                Assert.Equal(-1, board[p]);
            }
        }
    }
}
