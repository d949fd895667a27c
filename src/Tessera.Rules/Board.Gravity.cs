/// <summary>Told of each exchange of two cells of a column made by a fall or a lift.</summary>
/// <param name="x">The column.</param>
/// <param name="lowerRow">The lower of the two exchanged rows.</param>
/// <param name="upperRow">The upper of the two exchanged rows.</param>
public delegate void CellsExchanged(int x, int lowerRow, int upperRow);

public sealed partial class Board
{
    /// <summary>
    /// The fall after the two cells <paramref name="a"/> and <paramref name="b"/> were emptied: the cells
    /// above them move down as a fixed sequence of exchanges within each column, so columns stay packed.
    /// </summary>
    public void NoMoveGravity(Vector2Int a, Vector2Int b, CellsExchanged? exchanged = null)
    {
        if (a.x != b.x)
        {
            for (int r = a.y; r >= 2; r--)
            {
                Exchange(a.x, r, r - 1, exchanged);
            }
            for (int r = b.y; r >= 2; r--)
            {
                Exchange(b.x, r, r - 1, exchanged);
            }
        }
        else if (b.y == a.y - 1)
        {
            for (int r = a.y; r >= 3; r--)
            {
                Exchange(a.x, r, r - 2, exchanged);
            }
        }
        else if (b.y == a.y + 1)
        {
            // The last exchange meets the ring row 0; both cells are empty by then.
            for (int r = b.y; r >= 2; r--)
            {
                Exchange(a.x, r, r - 2, exchanged);
            }
        }
        else
        {
            int upper = Math.Min(a.y, b.y), lower = Math.Max(a.y, b.y);
            for (int r = lower; r >= upper + 1; r--)
            {
                Exchange(a.x, r, r - 1, exchanged);
            }
            for (int r = upper + 1; r >= 2; r--)
            {
                Exchange(a.x, r, r - 2, exchanged);
            }
        }
    }

    /// <summary>
    /// The lift that opens <paramref name="a"/> and <paramref name="b"/> again: the exact inverse of
    /// <see cref="NoMoveGravity"/> for the same two cells, exchange for exchange.
    /// </summary>
    public void NoMoveGravityBack(Vector2Int a, Vector2Int b, CellsExchanged? exchanged = null)
    {
        if (a.x != b.x)
        {
            for (int r = 1; r <= a.y - 1; r++)
            {
                Exchange(a.x, r + 1, r, exchanged);
            }
            for (int r = 1; r <= b.y - 1; r++)
            {
                Exchange(b.x, r + 1, r, exchanged);
            }
            return;
        }

        int upper = Math.Min(a.y, b.y), lower = Math.Max(a.y, b.y);
        if (lower - upper == 1)
        {
            for (int r = 1; r <= lower - 2; r++)
            {
                Exchange(a.x, r + 2, r, exchanged);
            }
        }
        else
        {
            for (int r = 1; r <= upper - 1; r++)
            {
                Exchange(a.x, r + 2, r, exchanged);
            }
            for (int r = upper + 1; r <= lower - 1; r++)
            {
                Exchange(a.x, r + 1, r, exchanged);
            }
        }
    }

    private void Exchange(int x, int lowerRow, int upperRow, CellsExchanged? exchanged)
    {
        Swap(x, lowerRow, x, upperRow);
        exchanged?.Invoke(x, lowerRow, upperRow);
    }
}
