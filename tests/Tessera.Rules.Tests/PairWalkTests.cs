/// <summary>
/// Checks Board's walk over same-kind pairs against a slow reference. WalkedPairs collects what
/// ForEachSameKindPair visits, PlainPairs finds the same pairs with a double loop, and the first
/// test compares the two lists after each of 400 random steps on one board, so a stale walk shows
/// at the step that caused it. The second test checks that a visit can end the walk early.
/// </summary>
public class PairWalkTests
{
    /// <summary>
    /// The walk over same-kind pairs is kept up to date by the board's own writes and notices writes made
    /// straight into the grid: after every kind of write it meets exactly the pairs a plain double loop finds.
    /// </summary>
    [Fact]
    public void TheWalkMeetsEachSameKindPairOnceAfterEveryKindOfWrite()
    {
        // The fixed seed makes a failing step repeat on the next run.
        var random = new SystemRandom(11);
        var board = new Board(6, 7, hasRing: true);
        board.InitialFill();
        int[,] start = board.CopyGrid();
        for (int step = 0; step < 400; step++)
        {
            // Columns 1 to 6 and rows 1 to 7 are the cells inside the ring of the 6 by 7 board.
            int x1 = random.Range(1, 7), y1 = random.Range(1, 8), x2 = random.Range(1, 7), y2 = random.Range(1, 8);
            switch (random.Range(0, 5))
            {
                case 0:
                    board[new Vector2Int(x1, y1)] = random.Range(-1, 12);
                    break;
                case 1:
                    board.Swap(x1, y1, x2, y2);
                    break;
                case 2:
                    board.haiData[y1, x1] = random.Range(-1, 12);
                    break;
                case 3:
                    // When both random cells are the same, the second moves one row on, and row 7
                    // wraps to 1, so the fall is given two different cells.
                    board.NoMoveGravity(new(x1, y1), new(x2, y1 == y2 && x1 == x2 ? y2 % 7 + 1 : y2));
                    break;
                default:
                    if (random.Range(0, 10) == 0)
                    {
                        board.CopyFrom(start);
                    }
                    break;
            }
            // The lists are compared in order, so the walk must also go row by row and give the
            // earlier cell of each pair first.
            Assert.Equal(PlainPairs(board), WalkedPairs(board));
        }
    }

    [Fact]
    public void TheWalkStopsWhereTheVisitSays()
    {
        Board board = Grids.Parse(true, "......", ".0000.", "......");
        int visits = 0;
        // Four equal tiles make six pairs. The visit answers true once, then false at the second
        // pair, and the stopped walk returns true.
        Assert.True(board.ForEachSameKindPair((_, _) => ++visits < 2));
        Assert.Equal(2, visits);
    }

    private static List<(Vector2Int, Vector2Int)> WalkedPairs(Board board)
    {
        var pairs = new List<(Vector2Int, Vector2Int)>();
        board.ForEachSameKindPair((a, b) =>
        {
            pairs.Add((a, b));
            return true;
        });
        return pairs;
    }

    private static List<(Vector2Int, Vector2Int)> PlainPairs(Board board)
    {
        var pairs = new List<(Vector2Int, Vector2Int)>();
        int w = board.stagexMax, cells = w * board.stageyMax;
        for (int i = 0; i < cells; i++)
        {
            for (int j = i + 1; j < cells; j++)
            {
                Vector2Int a = new(i % w, i / w), b = new(j % w, j / w);
                if (board[a] >= 0 && board[a] == board[b])
                {
                    pairs.Add((a, b));
                }
            }
        }
        return pairs;
    }
}
