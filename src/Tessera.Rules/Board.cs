using System.Numerics;
using System.Runtime.InteropServices;

/// <summary>
/// The tile grid of one game: kinds per cell (-1 empty), its sizes, the two selections and the
/// record of the last connecting line. Plain data and rules; the screen owns the tile objects.
/// </summary>
public sealed partial class Board
{
    /// <summary>Turns a connecting line may make.</summary>
    public const int CurveMax = 2;

    /// <summary>Tile pictures the game has; kinds on a board index a permutation of them.</summary>
    public const int PictureCount = 34;

    /// <summary>Inner width and height: the cells that hold tiles when the board is dealt.</summary>
    public readonly int xMax, yMax;

    /// <summary>Grid width and height; the inner size plus the empty ring where the mode has one.</summary>
    public readonly int stagexMax, stageyMax;

    /// <summary>True in every mode but Frame: an always-empty ring of cells lets lines run around the tiles.</summary>
    public readonly bool hasRing;

    /// <summary>Kind per cell, indexed [y, x]; -1 is an empty cell.</summary>
    public readonly int[,] haiData;

    /// <summary>Complete groups of four in the initial fill.</summary>
    public int haiDataMaxNum;

    public SelectData select_1 = SelectData.Empty;
    public SelectData select_2 = SelectData.Empty;

    /// <summary>The last line found: start, up to two corners, end.</summary>
    public readonly Vector2Int[] curvePoint = new Vector2Int[4];

    /// <summary>Turns of the last line found.</summary>
    public int nowCurveCount;

    public Board(int xMax, int yMax, bool hasRing)
    {
        if (xMax < 1 || yMax < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(xMax), "a board needs at least one inner cell");
        }

        this.xMax = xMax;
        this.yMax = yMax;
        this.hasRing = hasRing;
        stagexMax = hasRing ? xMax + 2 : xMax;
        stageyMax = hasRing ? yMax + 2 : yMax;
        haiData = new int[stageyMax, stagexMax];
        Fill(-1);
    }

    /// <summary>
    /// The board of a level row in a mode: with the ring unless the mode's ladder has none (the daily
    /// challenge has one); a mode without rows plays 4 × 5 inner cells.
    /// </summary>
    public static Board ForLevel(Mode mode, StageDataClass? row) =>
        new(row?.x ?? 4, row?.y ?? 5, Ladders.Of(mode)?.HasRing ?? true);

    /// <summary>First inner column and row: 1 with the ring, 0 without.</summary>
    public int InnerStart => hasRing ? 1 : 0;

    public bool IsInner(int x, int y) =>
        x >= InnerStart && x < InnerStart + xMax && y >= InnerStart && y < InnerStart + yMax;

    public bool Contains(int x, int y) => x >= 0 && x < stagexMax && y >= 0 && y < stageyMax;

    public int this[Vector2Int cell]
    {
        get => haiData[cell.y, cell.x];
        set => Set(cell.x, cell.y, value);
    }

    /// <summary>
    /// Writes one cell and keeps the kind index current. Writing <see cref="haiData"/> directly is allowed
    /// too: the index notices and rebuilds itself on its next use.
    /// </summary>
    public void Set(int x, int y, int value)
    {
        int old = haiData[y, x];
        if (old != value)
        {
            haiData[y, x] = value;
            kindIndex.Changed(Pack(x, y), old, value);
        }
    }

    /// <summary>
    /// The ordered fill: ring cells -1, inner cells in walking order 0, 0, 0, 0, 1, 1, 1, 1, ...;
    /// a last group of two keeps its kind but is not counted in <see cref="haiDataMaxNum"/>.
    /// </summary>
    public void InitialFill()
    {
        int given = 0;
        for (int y = 0; y < stageyMax; y++)
        {
            for (int x = 0; x < stagexMax; x++)
            {
                haiData[y, x] = IsInner(x, y) ? given++ / 4 : -1;
            }
        }
        haiDataMaxNum = given / 4;
    }

    public void Fill(int value)
    {
        for (int y = 0; y < stageyMax; y++)
        {
            for (int x = 0; x < stagexMax; x++)
            {
                haiData[y, x] = value;
            }
        }
    }

    public void CopyFrom(int[,] source) => Array.Copy(source, haiData, haiData.Length);

    public int[,] CopyGrid() => (int[,])haiData.Clone();

    /// <summary>Sets both selections to two cells with the kinds they hold.</summary>
    public void Select(Vector2Int first, Vector2Int second)
    {
        select_1 = new SelectData(first, this[first]);
        select_2 = new SelectData(second, this[second]);
    }

    /// <summary>Empties both selections and the turn count (the data half; the screen hides the marks).</summary>
    public void SelectReset()
    {
        nowCurveCount = 0;
        select_1 = SelectData.Empty;
        select_2 = SelectData.Empty;
    }

    /// <summary>True when every cell, ring included, is empty.</summary>
    public bool ClearCheck()
    {
        foreach (int v in haiData)
        {
            if (v != -1)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// True when no two tiles of one kind connect. Leaves both selections empty; stops at the first
    /// connectable pair, which gives the same answer as walking them all.
    /// </summary>
    public bool failureCheck()
    {
        bool stuck = !ForEachSameKindPair((first, second) => !Joins(first, second));
        SelectReset();
        return stuck;
    }

    /// <summary>Sets the selections to the two cells and tells whether a line joins them.</summary>
    public bool Connects(Vector2Int first, Vector2Int second)
    {
        Select(first, second);
        return DirectionCheck(first, second);
    }

    /// <summary>
    /// Numbers the removable pairs: walking the same-kind pairs in order, a pair whose two cells are both
    /// still unnumbered and connect gets the next number 1, 2, ..., so each tile joins at most one pair,
    /// the first in walking order. Cell y, x of <paramref name="pairNumbers"/> gets its pair's number (0 for
    /// none); pair n's cells are <paramref name="pairFirst"/>[n], the first cell holding n in walking order,
    /// and <paramref name="pairSecond"/>[n]. Returns the number of pairs.
    /// </summary>
    public int NumberPairs(int[,] pairNumbers, Vector2Int[] pairFirst, Vector2Int[] pairSecond)
    {
        Array.Clear(pairNumbers);
        int count = 0;
        ForEachSameKindPair((first, second) =>
        {
            // The pair numbers are tested first: the line check is the costly part.
            if (pairNumbers[first.y, first.x] == 0 && pairNumbers[second.y, second.x] == 0 && Joins(first, second))
            {
                count++;
                pairNumbers[first.y, first.x] = pairNumbers[second.y, second.x] = count;
                pairFirst[count] = first;
                pairSecond[count] = second;
            }
            return true;
        });
        return count;
    }

    /// <summary>Buffers for <see cref="NumberPairs"/> that fit this board.</summary>
    public (int[,] pairNumbers, Vector2Int[] pairFirst, Vector2Int[] pairSecond) NewPairBuffers()
    {
        int pairs = haiData.Length / 2 + 1;
        return (new int[stageyMax, stagexMax], new Vector2Int[pairs], new Vector2Int[pairs]);
    }

    /// <summary>
    /// Walks the unordered pairs of distinct cells that hold tiles of one kind, each pair once: the first
    /// cell row by row, and for each its partners after it in walking order, until <paramref name="visit"/>
    /// returns false. Returns whether the walk was stopped that way.
    /// <para>
    /// Whether a line joins two cells does not depend on which is named first (the line search is
    /// complete, and a line read backwards is a line), so a pair need never be met from both ends.
    /// </para>
    /// </summary>
    public bool ForEachSameKindPair(Func<Vector2Int, Vector2Int, bool> visit)
    {
        kindIndex.Sync(this);
        for (int y = 0; y < stageyMax; y++)
        {
            for (int x = 0; x < stagexMax; x++)
            {
                int kind = haiData[y, x];
                if (kind < 0)
                {
                    continue;
                }

                var first = new Vector2Int(x, y);
                int self = Pack(x, y);
                foreach (int packed in kindIndex.Cells(kind))
                {
                    if (packed > self && !visit(first, Unpack(packed)))
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    /// <summary>Every pair a line joins now, each once, in walking order, into <paramref name="pairs"/> (cleared first).</summary>
    public void RemovablePairs(List<(Vector2Int first, Vector2Int second)> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        pairs.Clear();
        ForEachSameKindPair((first, second) =>
        {
            if (Joins(first, second))
            {
                pairs.Add((first, second));
            }
            return true;
        });
    }

    /// <summary>The cells holding <paramref name="kind"/>, packed (<see cref="Pack"/>) and in walking order.</summary>
    internal ReadOnlySpan<int> CellsOf(int kind)
    {
        kindIndex.Sync(this);
        return kindIndex.Cells(kind);
    }

    /// <summary>Exchanges the contents of two cells.</summary>
    public void Swap(int x1, int y1, int x2, int y2)
    {
        int first = haiData[y1, x1];
        Set(x1, y1, haiData[y2, x2]);
        Set(x2, y2, first);
    }

    /// <summary>
    /// Cells of <paramref name="num"/> whose tap area is enlarged while <paramref name="selected"/> is the
    /// first selection: off its row and column, not next to the grid's edge, with no neighbour of that kind.
    /// </summary>
    public void TapAreaCells(int num, Vector2Int selected, List<Vector2Int> result)
    {
        result.Clear();
        for (int y = 2; y <= stageyMax - 2; y++)
        {
            for (int x = 2; x <= stagexMax - 2; x++)
            {
                if (haiData[y, x] == num && x != selected.x && y != selected.y
                    && haiData[y, x + 1] != num && haiData[y, x - 1] != num
                    && haiData[y - 1, x] != num && haiData[y + 1, x] != num)
                {
                    result.Add(new Vector2Int(x, y));
                }
            }
        }
    }

    /// <summary>
    /// Bounding box of the remaining tiles in layout units (y grows upwards): minY is the top edge,
    /// maxY the bottom edge. With no tile left the box is inverted, as the zoom expects.
    /// </summary>
    public (float minX, float maxX, float minY, float maxY) GetAreaMax(float w, float h, Vector2 nowLeftUp)
    {
        int top = stageyMax - 1, bottom = 0, left = stagexMax - 1, right = 0;
        for (int y = 0; y < stageyMax; y++)
        {
            for (int x = 0; x < stagexMax; x++)
            {
                if (haiData[y, x] != -1)
                {
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
        }
        return (w * left + nowLeftUp.X, w * right + w + nowLeftUp.X, -h * top + nowLeftUp.Y, -h * bottom + nowLeftUp.Y - h);
    }

    private readonly KindIndex kindIndex = new();

    internal int Pack(int x, int y) => y * stagexMax + x;

    internal Vector2Int Unpack(int packed) => new(packed % stagexMax, packed / stagexMax);

    /// <summary>
    /// The cells of each kind in walking order. Writes made through the board update it in place, and a
    /// shadow of the grid as the index last saw it tells of any other write: a differing grid is indexed
    /// again from scratch before use, so the index is never stale. The comparison is one vectorised pass.
    /// </summary>
    private sealed class KindIndex
    {
        private int[][] cells = [];
        private int[] counts = [];
        private int[] shadow = [];
        private bool built;

        public ReadOnlySpan<int> Cells(int kind) =>
            kind < counts.Length ? cells[kind].AsSpan(0, counts[kind]) : [];

        /// <summary>Brings the index up to the grid's contents.</summary>
        public void Sync(Board board)
        {
            ReadOnlySpan<int> grid = MemoryMarshal.CreateReadOnlySpan(ref board.haiData[0, 0], board.haiData.Length);
            if (built && grid.SequenceEqual(shadow))
            {
                return;
            }

            if (shadow.Length != grid.Length)
            {
                shadow = new int[grid.Length];
            }
            grid.CopyTo(shadow);
            Array.Clear(counts);
            for (int packed = 0; packed < grid.Length; packed++)
            {
                if (grid[packed] >= 0)
                {
                    Append(grid[packed], packed);
                }
            }
            built = true;
        }

        /// <summary>A write through the board: cell <paramref name="packed"/> went from <paramref name="old"/> to <paramref name="value"/>.</summary>
        public void Changed(int packed, int old, int value)
        {
            if (!built)
            {
                return;
            }
            // A grid written behind the index's back is indexed again anyway; leave it to that.
            if (shadow[packed] != old)
            {
                built = false;
                return;
            }

            shadow[packed] = value;
            if (old >= 0)
            {
                Span<int> list = cells[old].AsSpan(0, counts[old]);
                int at = list.BinarySearch(packed);
                list[(at + 1)..].CopyTo(list[at..]);
                counts[old]--;
            }
            if (value >= 0)
            {
                Insert(value, packed);
            }
        }

        private void Append(int kind, int packed)
        {
            Reserve(kind);
            cells[kind][counts[kind]++] = packed;
        }

        private void Insert(int kind, int packed)
        {
            Reserve(kind);
            Span<int> list = cells[kind].AsSpan(0, counts[kind] + 1);
            int at = ~list[..^1].BinarySearch(packed);
            list[at..^1].CopyTo(list[(at + 1)..]);
            list[at] = packed;
            counts[kind]++;
        }

        private void Reserve(int kind)
        {
            if (kind >= counts.Length)
            {
                int size = Math.Max(kind + 1, PictureCount);
                Array.Resize(ref counts, size);
                Array.Resize(ref cells, size);
            }
            int[]? list = cells[kind];
            if (list is null || list.Length == counts[kind])
            {
                Array.Resize(ref cells[kind], Math.Max(4, counts[kind] * 2));
            }
        }
    }
}
