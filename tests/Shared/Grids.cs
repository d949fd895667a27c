/// <summary>Boards drawn as text for tests: '.' is an empty cell, '0'-'9' and 'a'-'z' are kinds 0-35.</summary>
internal static class Grids
{
    /// <summary>A board whose rows (the whole grid, ring included when <paramref name="ring"/>) are given.</summary>
    public static Board Parse(bool ring, params string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var board = new Board(ring ? w - 2 : w, ring ? h - 2 : h, ring);
        for (int y = 0; y < h; y++)
        {
            Assert.Equal(w, rows[y].Length);
            for (int x = 0; x < w; x++)
            {
                board.haiData[y, x] = Kind(rows[y][x]);
            }
        }
        return board;
    }

    public static int Kind(char c) => c switch
    {
        '.' => -1,
        >= '0' and <= '9' => c - '0',
        _ => c - 'a' + 10,
    };

    public static string[] Rows(Board board) =>
        Enumerable.Range(0, board.stageyMax)
            .Select(y => new string(Enumerable.Range(0, board.stagexMax)
                .Select(x => board.haiData[y, x] switch { -1 => '.', < 10 and var k => (char)('0' + k), var k => (char)('a' + k - 10) })
                .ToArray()))
            .ToArray();

    /// <summary>
    /// The fewest turns of a line between two cells through empty cells, by a breadth-first search over
    /// (cell, direction) states; int.MaxValue when none. An independent check of the line search.
    /// </summary>
    public static int MinTurns(Board board, Vector2Int from, Vector2Int to)
    {
        (int dx, int dy)[] dirs = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        int w = board.stagexMax, h = board.stageyMax;
        var best = new int[h, w, 4];
        foreach (var i in Enumerable.Range(0, h * w * 4))
        {
            best[i / (w * 4), i / 4 % w, i % 4] = int.MaxValue;
        }

        var queue = new LinkedList<(int x, int y, int d, int turns)>();
        for (int d = 0; d < 4; d++)
        {
            queue.AddLast((from.x, from.y, d, 0));
        }

        int answer = int.MaxValue;
        while (queue.Count > 0)
        {
            var (x, y, d, turns) = queue.First!.Value;
            queue.RemoveFirst();
            int nx = x + dirs[d].dx, ny = y + dirs[d].dy;
            if (nx < 0 || ny < 0 || nx >= w || ny >= h)
            {
                continue;
            }
            if (nx == to.x && ny == to.y)
            {
                answer = Math.Min(answer, turns);
                continue;
            }
            if (board.haiData[ny, nx] != -1 || best[ny, nx, d] <= turns)
            {
                continue;
            }
            best[ny, nx, d] = turns;
            for (int nd = 0; nd < 4; nd++)
            {
                if (nd == (d ^ 1))
                {
                    continue; // turning back only retraces cells already passed
                }
                if (nd == d)
                {
                    queue.AddFirst((nx, ny, nd, turns));
                }
                else
                {
                    queue.AddLast((nx, ny, nd, turns + 1));
                }
            }
        }
        return answer;
    }
}
