using System.Numerics;

public sealed partial class Solver
{
    /// <summary>
    /// The search where tiles never move (Normal, Frame, the daily challenge). It rests on one fact:
    /// a removal only empties cells, so a line that exists keeps existing while its two tiles stay.
    /// <para>
    /// From that, for a set S of removals that clears the board in some order, the pairs of S can be taken
    /// in any order that takes each pair while it connects: a pair of S that connects now still connects
    /// after any other removals. So a clearing sequence is fixed by the matching it makes within each kind,
    /// and the search chooses matchings, not orders:
    /// </para>
    /// <list type="bullet">
    /// <item>If every pair of one allowed matching of a kind connects now, all of them go at once: any
    /// clearing sequence can be changed to take those pairs first (they connect now and stay connectable),
    /// and the rest of it still runs, on a board with more empty cells. This covers a kind with two tiles
    /// left whose pair connects, and four tiles with two disjoint connecting pairs.</item>
    /// <item>A connecting pair that lies in every allowed matching goes at once, for the same reason.</item>
    /// <item>Otherwise the search takes one connecting pair e of a kind and branches: e goes now (any
    /// sequence that uses e can take it first), or e is never used (the kind's matching is one of the
    /// others). Removing one connecting pair of a four-tile kind without that second branch would be
    /// wrong: the clearing matching may pair those tiles with the other two.</item>
    /// <item>A position is dead when a tile can never find a partner even if every other tile that ever
    /// could leave had left: the cells of tiles that can leave are emptied one by one (each tile leaving
    /// with a partner that connects, allowed by the matchings, the partner's cell held for the test) until
    /// nothing changes. Any real sequence removes only tiles this marks, by induction over its steps,
    /// because each step's line finds at least as many empty cells here.</item>
    /// <item>Positions shown not to clear are kept by key (remaining tiles and pairs ruled out), and met
    /// again they are not searched again.</item>
    /// </list>
    /// </summary>
    private sealed class StillSearch
    {
        // Tiles of one kind the matching bookkeeping handles; pair (i, j), i < j, is bit i * 8 + j.
        private const int MaxTiles = 8;

        private readonly Solver solver;
        private readonly Board board;
        private readonly int[] kinds;
        private readonly int[][] tiles;
        private readonly ulong[] ruledOut;

        // What the last closing pass found, per kind index: live tiles, pairs of some allowed matching,
        // those of them that connect, and the number of allowed matchings.
        private readonly int[] alive;
        private readonly ulong[] allowed;
        private readonly ulong[] connecting;
        private readonly int[] matchingCount;
        private readonly int[] marked;
        private readonly List<ulong> matchings = [];
        private UInt128 key;
        private int remaining;

        public StillSearch(Solver solver)
        {
            this.solver = solver;
            board = solver.board;
            var present = new SortedSet<int>();
            foreach (int v in board.haiData)
            {
                if (v >= 0)
                {
                    present.Add(v);
                    remaining++;
                }
            }
            kinds = [.. present];
            tiles = [.. kinds.Select(kind => board.CellsOf(kind).ToArray())];
            ruledOut = new ulong[kinds.Length];
            alive = new int[kinds.Length];
            allowed = new ulong[kinds.Length];
            connecting = new ulong[kinds.Length];
            matchingCount = new int[kinds.Length];
            marked = new int[kinds.Length];
            for (int k = 0; k < kinds.Length; k++)
            {
                foreach (int cell in tiles[k])
                {
                    key ^= Key(cell, kinds[k]);
                }
            }
        }

        public bool Run()
        {
            if (tiles.Any(list => list.Length > MaxTiles))
            {
                // Outside the bookkeeping: say so honestly rather than guess.
                solver.outOfBudget = true;
                return false;
            }
            return Node();
        }

        private bool Node()
        {
            if (!solver.Visit())
            {
                return false;
            }

            int mark = solver.moves.Count;
            if (Close())
            {
                if (remaining == 0)
                {
                    return true;
                }
                if (!solver.dead.Contains(key))
                {
                    // The emptying test costs as much as a node and only ever finds dead ends: it waits
                    // until the search has met one, which a position that clears at once never does.
                    bool worthTesting = solver.dead.Count > 0 || solver.nodes > 32;
                    if ((!worthTesting || CanAllLeave()) && Branch())
                    {
                        return true;
                    }
                    if (!solver.Stopped)
                    {
                        solver.dead.Add(key);
                    }
                }
            }
            Undo(mark);
            return false;
        }

        /// <summary>The two branches on one connecting pair, the kind with the fewest matchings first.</summary>
        private bool Branch()
        {
            int best = -1;
            for (int k = 0; k < kinds.Length; k++)
            {
                if (connecting[k] != 0 && (best < 0 || matchingCount[k] < matchingCount[best]))
                {
                    best = k;
                }
            }
            if (best < 0)
            {
                return false;
            }

            ulong pair = connecting[best] & (~connecting[best] + 1);
            int mark = solver.moves.Count;
            Remove(best, pair);
            if (Node())
            {
                return true;
            }
            Undo(mark);
            if (solver.Stopped)
            {
                return false;
            }

            ruledOut[best] |= pair;
            UInt128 ruleKey = Key(-1 - kinds[best], BitOperations.TrailingZeroCount(pair));
            key ^= ruleKey;
            bool cleared = Node();
            key ^= ruleKey;
            ruledOut[best] &= ~pair;
            return cleared;
        }

        /// <summary>
        /// Takes every pair that may go without a choice, until none is left; false when some kind has no
        /// allowed matching left. Leaves the per-kind survey of the final, unchanged pass.
        /// </summary>
        private bool Close()
        {
            bool changed = true;
            while (changed)
            {
                changed = false;
                for (int k = 0; k < kinds.Length; k++)
                {
                    int live = LiveTiles(k);
                    alive[k] = live;
                    connecting[k] = allowed[k] = 0;
                    matchingCount[k] = 0;
                    if (live == 0)
                    {
                        continue;
                    }

                    matchings.Clear();
                    Matchings(live, ruledOut[k], 0, matchings);
                    if (matchings.Count == 0)
                    {
                        return false;
                    }

                    ulong union = 0, common = ulong.MaxValue;
                    foreach (ulong m in matchings)
                    {
                        union |= m;
                        common &= m;
                    }
                    ulong joined = ConnectingPairs(k, union);
                    ulong take = common & joined;
                    foreach (ulong m in matchings)
                    {
                        if ((m & ~joined) == 0)
                        {
                            take = m;
                            break;
                        }
                    }

                    if (take != 0)
                    {
                        Remove(k, take);
                        changed = true;
                        continue;
                    }
                    allowed[k] = union;
                    connecting[k] = joined;
                    matchingCount[k] = matchings.Count;
                }
            }
            return true;
        }

        /// <summary>The emptying test described on the class: true unless some tile can never leave.</summary>
        private bool CanAllLeave()
        {
            int[,] grid = board.haiData;
            int left = remaining;
            Array.Clear(marked);
            // Tiles of a pair that connects now can leave: their cells empty without a test.
            for (int k = 0; k < kinds.Length; k++)
            {
                for (ulong rest = connecting[k]; rest != 0; rest &= rest - 1)
                {
                    int bit = BitOperations.TrailingZeroCount(rest);
                    foreach (int i in (ReadOnlySpan<int>)[bit / 8, bit % 8])
                    {
                        if ((marked[k] >> i & 1) == 0)
                        {
                            marked[k] |= 1 << i;
                            Vector2Int cell = board.Unpack(tiles[k][i]);
                            grid[cell.y, cell.x] = -1;
                            left--;
                        }
                    }
                }
            }
            bool progress = true;
            while (progress && left > 0)
            {
                progress = false;
                for (int k = 0; k < kinds.Length; k++)
                {
                    int kind = kinds[k];
                    for (int todo = alive[k] & ~marked[k]; todo != 0; todo &= todo - 1)
                    {
                        int i = BitOperations.TrailingZeroCount(todo);
                        if ((marked[k] >> i & 1) != 0)
                        {
                            continue;
                        }
                        for (int others = alive[k] & ~(1 << i); others != 0; others &= others - 1)
                        {
                            int j = BitOperations.TrailingZeroCount(others);
                            if ((allowed[k] & PairBit(i, j)) == 0)
                            {
                                continue;
                            }

                            Vector2Int a = board.Unpack(tiles[k][i]), b = board.Unpack(tiles[k][j]);
                            bool partnerLeft = (marked[k] >> j & 1) != 0;
                            grid[b.y, b.x] = kind;
                            bool joins = board.DirectionCheck(a, b);
                            if (partnerLeft)
                            {
                                grid[b.y, b.x] = -1;
                            }
                            if (joins)
                            {
                                grid[a.y, a.x] = -1;
                                grid[b.y, b.x] = -1;
                                left -= partnerLeft ? 1 : 2;
                                marked[k] |= 1 << i | 1 << j;
                                progress = true;
                                break;
                            }
                        }
                    }
                }
            }

            for (int k = 0; k < kinds.Length; k++)
            {
                for (int done = marked[k]; done != 0; done &= done - 1)
                {
                    Vector2Int cell = board.Unpack(tiles[k][BitOperations.TrailingZeroCount(done)]);
                    grid[cell.y, cell.x] = kinds[k];
                }
            }
            return left == 0;
        }

        private int LiveTiles(int k)
        {
            int live = 0;
            int[] cells = tiles[k];
            for (int i = 0; i < cells.Length; i++)
            {
                Vector2Int cell = board.Unpack(cells[i]);
                if (board.haiData[cell.y, cell.x] == kinds[k])
                {
                    live |= 1 << i;
                }
            }
            return live;
        }

        private ulong ConnectingPairs(int k, ulong pairs)
        {
            ulong joined = 0;
            for (ulong rest = pairs; rest != 0; rest &= rest - 1)
            {
                int bit = BitOperations.TrailingZeroCount(rest);
                if (solver.Connects(tiles[k][bit / 8], tiles[k][bit % 8]))
                {
                    joined |= 1UL << bit;
                }
            }
            return joined;
        }

        /// <summary>Every perfect matching of the tiles in <paramref name="live"/> that uses no pair ruled out.</summary>
        private static void Matchings(int live, ulong ruled, ulong sofar, List<ulong> into)
        {
            if (live == 0)
            {
                into.Add(sofar);
                return;
            }
            int i = BitOperations.TrailingZeroCount(live);
            int rest = live & (live - 1);
            for (int others = rest; others != 0; others &= others - 1)
            {
                int j = BitOperations.TrailingZeroCount(others);
                ulong pair = PairBit(i, j);
                if ((ruled & pair) == 0)
                {
                    Matchings(rest & ~(1 << j), ruled, sofar | pair, into);
                }
            }
        }

        private static ulong PairBit(int i, int j) => i < j ? 1UL << (i * 8 + j) : 1UL << (j * 8 + i);

        /// <summary>Removes the pairs of kind index <paramref name="k"/> named by <paramref name="pairs"/>, recording each move.</summary>
        private void Remove(int k, ulong pairs)
        {
            int kind = kinds[k];
            for (ulong rest = pairs; rest != 0; rest &= rest - 1)
            {
                int bit = BitOperations.TrailingZeroCount(rest);
                int a = tiles[k][bit / 8], b = tiles[k][bit % 8];
                SetCell(a, -1, kind);
                SetCell(b, -1, kind);
                solver.moves.Add(solver.MoveOf(a, b, kind));
                remaining -= 2;
            }
        }

        /// <summary>Puts back every pair removed since the move list held <paramref name="mark"/> moves.</summary>
        private void Undo(int mark)
        {
            List<Move> moves = solver.moves;
            while (moves.Count > mark)
            {
                Move move = moves[^1];
                moves.RemoveAt(moves.Count - 1);
                SetCell(board.Pack(move.x1, move.y1), move.kind, move.kind);
                SetCell(board.Pack(move.x2, move.y2), move.kind, move.kind);
                remaining += 2;
            }
        }

        private void SetCell(int packed, int value, int kind)
        {
            Vector2Int cell = board.Unpack(packed);
            board.haiData[cell.y, cell.x] = value;
            key ^= Key(packed, kind);
        }
    }
}
