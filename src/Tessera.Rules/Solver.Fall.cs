public sealed partial class Solver
{
    /// <summary>
    /// The search where columns fall after each removal (Gravity). A fall moves tiles into what were
    /// lines, so a pair that connects now may not connect later, and the order of removals matters: this
    /// search tries removals depth first, keeping the positions shown not to clear by a key of the grid.
    /// Removals in disjoint columns lead to the same grid in either order, and the table meets the second.
    /// <para>
    /// One shortcut is sound here. Call a kind on top when in every column its tiles lie above all tiles
    /// of other kinds. Such tiles never change where another tile sits, while present or after leaving:
    /// a tile's row is set by the tiles below it. So when a kind on top can leave entirely right now (its
    /// pairs connecting one after the other, with the falls in between), it goes at once: any clearing
    /// sequence, with that kind's removals taken out and put first, moves every other tile exactly as
    /// before on a board with more empty cells, so each of its lines still exists.
    /// </para>
    /// </summary>
    private sealed class FallSearch
    {
        private readonly Solver solver;
        private readonly Board board;
        private readonly CellsExchanged rekey;
        private readonly List<(int a, int b, int kind, int score, int tie)>[] choices;
        private readonly int maxKind;
        private UInt128 key;
        private int remaining;

        public FallSearch(Solver solver)
        {
            this.solver = solver;
            board = solver.board;
            rekey = Exchanged;
            maxKind = -1;
            for (int packed = 0; packed < board.haiData.Length; packed++)
            {
                int v = Value(packed);
                if (v >= 0)
                {
                    key ^= Key(packed, v);
                    remaining++;
                    maxKind = Math.Max(maxKind, v);
                }
            }
            choices = new List<(int, int, int, int, int)>[remaining / 2 + 1];
        }

        /// <summary>
        /// Rounds of the search, each stopped after a growing number of positions and each trying the moves
        /// of equal promise in another order: a clearable board is often found quickly in one order and
        /// slowly in another. The positions shown dead are kept across rounds (a round stores only what it
        /// searched to the end), and the last round is not cut, so the answer stays exact.
        /// </summary>
        public bool Run()
        {
            for (int round = 0; ; round++)
            {
                bool last = round == LastRound;
                solver.roundCut = false;
                solver.roundEnd = last ? long.MaxValue : solver.nodes + (solver.firstRound << round);
                shuffle = round == 0 ? null : new Random(round);
                if (Node(0))
                {
                    return true;
                }
                if (!solver.roundCut)
                {
                    return false;
                }
            }
        }

        private const int LastRound = 12;
        private Random? shuffle;
        private const int Blur = 4;

        private bool Node(int depth)
        {
            if (remaining == 0)
            {
                return true;
            }
            if (!solver.Visit())
            {
                return false;
            }

            int mark = solver.moves.Count;
            TakeKindsOnTop();
            if (remaining == 0)
            {
                return true;
            }

            if (!solver.dead.Contains(key))
            {
                List<(int a, int b, int kind, int score, int tie)> list = choices[depth] ??= [];
                Gather(list);
                foreach ((int a, int b, int kind, int _, int _) in list)
                {
                    Remove(a, b, kind);
                    if (Node(depth + 1))
                    {
                        return true;
                    }
                    Restore();
                    if (solver.Stopped)
                    {
                        break;
                    }
                }
                if (!solver.Stopped)
                {
                    solver.dead.Add(key);
                }
            }
            while (solver.moves.Count > mark)
            {
                Restore();
            }
            return false;
        }

        /// <summary>
        /// The connecting pairs, those that disturb the fewest tiles and finish a kind first; in walking order
        /// among equals in the first round, with the promise blurred and the ties shuffled in the later ones.
        /// </summary>
        private void Gather(List<(int a, int b, int kind, int score, int tie)> list)
        {
            list.Clear();
            Span<int> cells = stackalloc int[board.haiData.Length];
            for (int kind = 0; kind <= maxKind; kind++)
            {
                ReadOnlySpan<int> found = board.CellsOf(kind);
                int n = found.Length;
                found.CopyTo(cells);
                for (int i = 0; i < n; i++)
                {
                    for (int j = i + 1; j < n; j++)
                    {
                        if (solver.Connects(cells[i], cells[j]))
                        {
                            int score = (n == 2 ? 4 : 0) + (OnTop(cells[i]) ? 2 : 0) + (OnTop(cells[j]) ? 2 : 0)
                                - (Above(cells[i]) + Above(cells[j]));
                            // Later rounds blur the promise a little, so that near choices change places.
                            list.Add((cells[i], cells[j], kind, score + (shuffle?.Next(Blur) ?? 0), shuffle?.Next() ?? list.Count));
                        }
                    }
                }
            }
            list.Sort((p, q) => p.score != q.score ? q.score.CompareTo(p.score) : p.tie.CompareTo(q.tie));
        }

        /// <summary>The shortcut on the class: removes every kind on top that can leave whole.</summary>
        private void TakeKindsOnTop()
        {
            Span<int> cells = stackalloc int[4];
            bool changed = true;
            while (changed)
            {
                changed = false;
                for (int kind = 0; kind <= maxKind; kind++)
                {
                    ReadOnlySpan<int> found = board.CellsOf(kind);
                    if (found.Length is not (2 or 4) || !KindOnTop(kind, found))
                    {
                        continue;
                    }
                    found.CopyTo(cells);
                    changed |= found.Length == 2 ? TakePair(cells[0], cells[1], kind) : TakeFour(cells, kind);
                }
            }
        }

        private bool TakePair(int a, int b, int kind)
        {
            if (!solver.Connects(a, b))
            {
                return false;
            }
            Remove(a, b, kind);
            return true;
        }

        /// <summary>Four tiles on top: some pair goes first, and then the other two must connect.</summary>
        private bool TakeFour(Span<int> cells, int kind)
        {
            ReadOnlySpan<(int, int)> firstPairs = [(0, 1), (0, 2), (0, 3), (1, 2), (1, 3), (2, 3)];
            foreach ((int i, int j) in firstPairs)
            {
                if (!solver.Connects(cells[i], cells[j]))
                {
                    continue;
                }
                Remove(cells[i], cells[j], kind);
                ReadOnlySpan<int> rest = board.CellsOf(kind);
                if (solver.Connects(rest[0], rest[1]))
                {
                    Remove(rest[0], rest[1], kind);
                    return true;
                }
                Restore();
            }
            return false;
        }

        private bool KindOnTop(int kind, ReadOnlySpan<int> found)
        {
            foreach (int packed in found)
            {
                Vector2Int cell = board.Unpack(packed);
                for (int y = cell.y - 1; y >= 0; y--)
                {
                    int v = board.haiData[y, cell.x];
                    if (v >= 0 && v != kind)
                    {
                        return false;
                    }
                }
            }
            return true;
        }

        private bool OnTop(int packed) => Above(packed) == 0;

        /// <summary>Tiles above a cell in its column: the tiles a removal there moves.</summary>
        private int Above(int packed)
        {
            Vector2Int cell = board.Unpack(packed);
            int count = 0;
            for (int y = cell.y - 1; y >= 0 && board.haiData[y, cell.x] >= 0; y--)
            {
                count++;
            }
            return count;
        }

        private void Remove(int a, int b, int kind)
        {
            Vector2Int first = board.Unpack(a), second = board.Unpack(b);
            board.Set(first.x, first.y, -1);
            board.Set(second.x, second.y, -1);
            key ^= Key(a, kind) ^ Key(b, kind);
            board.NoMoveGravity(first, second, rekey);
            solver.moves.Add(solver.MoveOf(a, b, kind));
            remaining -= 2;
        }

        /// <summary>Undoes the last removal: the lift opens its two cells again and the pair goes back.</summary>
        private void Restore()
        {
            List<Move> moves = solver.moves;
            Move move = moves[^1];
            moves.RemoveAt(moves.Count - 1);
            board.NoMoveGravityBack(move.First, move.Second, rekey);
            board.Set(move.x1, move.y1, move.kind);
            board.Set(move.x2, move.y2, move.kind);
            key ^= Key(board.Pack(move.x1, move.y1), move.kind) ^ Key(board.Pack(move.x2, move.y2), move.kind);
            remaining += 2;
        }

        private void Exchanged(int x, int lowerRow, int upperRow)
        {
            int lower = board.Pack(x, lowerRow), upper = board.Pack(x, upperRow);
            int nowLower = Value(lower), nowUpper = Value(upper);
            key ^= CellKey(lower, nowLower) ^ CellKey(upper, nowUpper) ^ CellKey(lower, nowUpper) ^ CellKey(upper, nowLower);
        }

        private static UInt128 CellKey(int packed, int kind) => kind < 0 ? UInt128.Zero : Key(packed, kind);

        private int Value(int packed) => board.haiData[packed / board.stagexMax, packed % board.stagexMax];
    }
}
