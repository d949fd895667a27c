public class GravityTests
{
    /// <summary>A ring board two columns wide whose inner column 1 holds <paramref name="column"/> from the top.</summary>
    private static Board Column(string column, string other = "......")
    {
        var rows = new List<string> { "...." };
        for (int r = 0; r < column.Length; r++)
        {
            rows.Add("." + column[r] + other[r] + ".");
        }
        rows.Add("....");
        return Grids.Parse(true, [.. rows]);
    }

    private static string ColumnOf(Board board, int x = 1) =>
        new(Enumerable.Range(1, board.yMax).Select(y => Grids.Rows(board)[y][x]).ToArray());

    [Theory]
    // row 4 of one column and row 2 of the next: everything above each moves one down
    [InlineData("123456", 4, 2, "abcdef", ".12356", ".acdef")]
    // two adjacent rows 4 and 5 of a full column, either order
    [InlineData("123456", 4, 5, null, "..1236", null)]
    [InlineData("123456", 5, 4, null, "..1236", null)]
    // rows 2 and 5, either order: the cell between moves one down, the cell above two
    [InlineData("123456", 2, 5, null, "..1346", null)]
    [InlineData("123456", 5, 2, null, "..1346", null)]
    public void TheFallClosesTheGaps(string column, int ya, int yb, string? other, string after, string? otherAfter)
    {
        Board board = Column(column, other ?? "......");
        int xb = other is null ? 1 : 2;
        var a = new Vector2Int(1, ya);
        var b = new Vector2Int(xb, yb);
        board[a] = board[b] = -1;
        board.NoMoveGravity(a, b);

        Assert.Equal(after, ColumnOf(board));
        if (otherAfter is not null)
        {
            Assert.Equal(otherAfter, ColumnOf(board, 2));
        }
    }

    [Fact]
    public void LiftingRowsTwoAndFiveGivesTheColumnBack()
    {
        Board board = Column("..1346");
        board.NoMoveGravityBack(new(1, 2), new(1, 5));
        Assert.Equal("1.34.6", ColumnOf(board));
    }

    [Fact]
    public void FallAndLiftAreExactInverses()
    {
        var random = new SeededRandom(11);
        for (int round = 0; round < 2000; round++)
        {
            Board board = PackedBoard(random);
            List<Vector2Int> tiles = Cells(board).Where(c => board[c] >= 0).ToList();
            if (tiles.Count < 2)
            {
                continue;
            }

            // Fall then lift: two tiles are removed, the column falls, the lift opens the same two cells.
            Vector2Int a = tiles[random.Range(0, tiles.Count)], b;
            do
            {
                b = tiles[random.Range(0, tiles.Count)];
            }
            while (b == a);
            board[a] = board[b] = -1;
            int[,] opened = board.CopyGrid();
            board.NoMoveGravity(a, b);
            board.NoMoveGravityBack(a, b);
            Assert.Equal(opened, board.haiData);

            // Lift then fall, on the cells board creation may choose: tiles of columns with room and the
            // cell above each stack, never both in a column with room for only one.
            Board packed = PackedBoard(random);
            List<Vector2Int> candidates = Cells(packed).Where(c => IsCandidate(packed, c)).ToList();
            if (candidates.Count < 2)
            {
                continue;
            }
            a = candidates[random.Range(0, candidates.Count)];
            b = candidates[random.Range(0, candidates.Count)];
            if (a == b || (a.x == b.x && Height(packed, a.x) == packed.yMax - 1))
            {
                continue;
            }
            int[,] before = packed.CopyGrid();
            packed.NoMoveGravityBack(a, b);
            Assert.Equal(-1, packed[a]);
            Assert.Equal(-1, packed[b]);
            packed.NoMoveGravity(a, b);
            Assert.Equal(before, packed.haiData);
        }
    }

    private static Board PackedBoard(SeededRandom random)
    {
        var board = new Board(random.Range(1, 6), random.Range(2, 8), true);
        int id = 0;
        for (int x = 1; x <= board.xMax; x++)
        {
            int height = random.Range(0, board.yMax + 1);
            for (int y = board.yMax; y > board.yMax - height; y--)
            {
                board.haiData[y, x] = id++;
            }
        }
        return board;
    }

    private static IEnumerable<Vector2Int> Cells(Board board) =>
        from y in Enumerable.Range(1, board.yMax) from x in Enumerable.Range(1, board.xMax) select new Vector2Int(x, y);

    private static int Height(Board board, int x) => Enumerable.Range(1, board.yMax).Count(y => board.haiData[y, x] >= 0);

    private static bool IsCandidate(Board board, Vector2Int c)
    {
        int height = Height(board, c.x);
        return height < board.yMax && c.y >= board.yMax - height;
    }
}
