public sealed partial class Board
{
    // First directions to try, by where the target lies: the order decides which line is recorded.
    private static readonly (int dx, int dy)[] RightFirstUp = [(1, 0), (0, -1), (0, 1), (-1, 0)];
    private static readonly (int dx, int dy)[] RightFirstDown = [(1, 0), (0, 1), (0, -1), (-1, 0)];
    private static readonly (int dx, int dy)[] UpFirst = [(0, -1), (1, 0), (-1, 0), (0, 1)];
    private static readonly (int dx, int dy)[] DownFirst = [(0, 1), (1, 0), (-1, 0), (0, -1)];
    private static readonly (int dx, int dy)[] LeftFirstUp = [(-1, 0), (0, -1), (0, 1), (1, 0)];
    private static readonly (int dx, int dy)[] LeftFirstDown = [(-1, 0), (0, 1), (0, -1), (1, 0)];

    /// <summary>
    /// Whether a line of at most <see cref="CurveMax"/> turns joins <paramref name="center"/> to
    /// <paramref name="target"/> through empty cells. Kinds are not compared. Records the line found
    /// first in <see cref="curvePoint"/>[0..<see cref="nowCurveCount"/> + 1]; callers set the two
    /// selections to the pair first.
    /// </summary>
    public bool DirectionCheck(Vector2Int center, Vector2Int target)
    {
        curvePoint[0] = center;
        // Every line leaves the first cell and enters the second through an empty neighbour, unless the
        // two are neighbours: a tile walled in on four sides meets nothing else. The scans would find
        // the same; this answers the common case on a crowded board in a few reads.
        if (!Neighbours(center, target) && (WalledIn(center) || WalledIn(target)))
        {
            nowCurveCount = 0;
            curvePoint[1] = target;
            return false;
        }

        int dx = Math.Sign(target.x - center.x), dy = Math.Sign(target.y - center.y);
        (int dx, int dy)[] order = dx switch
        {
            > 0 => dy > 0 ? RightFirstDown : RightFirstUp,
            < 0 => dy > 0 ? LeftFirstDown : LeftFirstUp,
            _ => dy < 0 ? UpFirst : DownFirst,
        };

        bool found = false;
        foreach ((int sx, int sy) in order)
        {
            nowCurveCount = 0;
            if (Scan(center.x, center.y, sx, sy, target.x, target.y, 0))
            {
                found = true;
                break;
            }
        }

        curvePoint[nowCurveCount + 1] = target;
        return found;
    }

    private static bool Neighbours(Vector2Int a, Vector2Int b) => Math.Abs(b.x - a.x) + Math.Abs(b.y - a.y) == 1;

    private bool WalledIn(Vector2Int cell)
    {
        int x = cell.x, y = cell.y;
        return (x == 0 || haiData[y, x - 1] != -1) && (x == stagexMax - 1 || haiData[y, x + 1] != -1)
            && (y == 0 || haiData[y - 1, x] != -1) && (y == stageyMax - 1 || haiData[y + 1, x] != -1);
    }

    /// <summary>
    /// Whether a line of at most <see cref="CurveMax"/> turns joins two distinct cells through empty cells,
    /// as <see cref="DirectionCheck"/> tells, without recording it. It is the faster of the two where tiles
    /// are crowded or the ring is there to go round them, as in dealing and in hints; on a sparse board
    /// without the ring the scans, which head for the target first, find their line sooner.
    /// <para>
    /// Such a line runs from <paramref name="a"/> straight along its column to some row r, along r, and along
    /// the column of <paramref name="b"/> to it, or the same with rows and columns exchanged; segments may be
    /// empty, which covers the lines of one turn and the straight ones. So r must lie within both cells'
    /// vertical runs of empty cells (each run counting its own cell), and the stretch of r between the two
    /// columns must be empty: each row of the runs' overlap is one test.
    /// </para>
    /// </summary>
    public bool Joins(Vector2Int a, Vector2Int b)
    {
        if (a == b)
        {
            return false;
        }
        // The walled-in shortcut of the scans.
        if (!Neighbours(a, b) && (WalledIn(a) || WalledIn(b)))
        {
            return false;
        }

        int top = Math.Max(RunEnd(a, 0, -1), RunEnd(b, 0, -1));
        int bottom = Math.Min(RunEnd(a, 0, 1), RunEnd(b, 0, 1));
        for (int r = top; r <= bottom; r++)
        {
            if (EmptyBetween(a.x, r, b.x, r))
            {
                return true;
            }
        }

        int left = Math.Max(RunEnd(a, -1, 0), RunEnd(b, -1, 0));
        int right = Math.Min(RunEnd(a, 1, 0), RunEnd(b, 1, 0));
        for (int c = left; c <= right; c++)
        {
            if (EmptyBetween(c, a.y, c, b.y))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The row (dy ≠ 0) or column (dx ≠ 0) of the last empty cell stepping from the cell, the cell's own if none.</summary>
    private int RunEnd(Vector2Int cell, int dx, int dy)
    {
        int x = cell.x, y = cell.y;
        while ((uint)(x + dx) < (uint)stagexMax && (uint)(y + dy) < (uint)stageyMax && haiData[y + dy, x + dx] == -1)
        {
            x += dx;
            y += dy;
        }
        return dx != 0 ? x : y;
    }

    /// <summary>Whether every cell strictly between two cells of one row or one column is empty.</summary>
    private bool EmptyBetween(int x1, int y1, int x2, int y2)
    {
        int dx = Math.Sign(x2 - x1), dy = Math.Sign(y2 - y1);
        for (int x = x1 + dx, y = y1 + dy; x != x2 || y != y2; x += dx, y += dy)
        {
            if (haiData[y, x] != -1)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// One straight segment (the Right, Left, Up and Down scans) from (cx, cy) in direction (dx, dy)
    /// after <paramref name="depth"/> turns.
    /// At each empty cell it first tries to turn towards the target (nearest turn point first);
    /// the first occupied cell ends the segment, a hit only if it is the target.
    /// </summary>
    private bool Scan(int cx, int cy, int dx, int dy, int tx, int ty, int depth)
    {
        if (depth > CurveMax)
        {
            return false;
        }

        // The turn is always towards the target, across the scan line; none when the target is on it.
        int turnX = dx == 0 ? Math.Sign(tx - cx) : 0;
        int turnY = dy == 0 ? Math.Sign(ty - cy) : 0;
        // A turn from the last segment would make one turn too many and fails at once: skip it.
        bool canTurn = (turnX != 0 || turnY != 0) && depth < CurveMax;

        int[,] grid = haiData;
        for (int x = cx + dx, y = cy + dy; (uint)x < (uint)stagexMax && (uint)y < (uint)stageyMax; x += dx, y += dy)
        {
            if (grid[y, x] != -1)
            {
                return x == tx && y == ty;
            }

            if (canTurn)
            {
                nowCurveCount = depth + 1;
                if (Scan(x, y, turnX, turnY, tx, ty, depth + 1))
                {
                    curvePoint[depth + 1] = new Vector2Int(x, y);
                    return true;
                }
                nowCurveCount = depth;
            }
        }
        return false;
    }
}
