namespace Tessera.Desktop;

/// <summary>
/// Places glyph bitmaps in an atlas row by row, each with at least <c>clear</c> empty texels between it and
/// its neighbours and the atlas's edges. Rows fill left to right and a new row starts below the tallest
/// bitmap of the last, so bitmaps given tallest first waste little; later ones go after them.
/// </summary>
internal sealed class GlyphShelves
{
    /// <summary>A texture size every GL 3.3 driver in use accepts.</summary>
    public const int MaxWidth = 4096;

    private readonly int clear;
    private int x, y, rowHeight;

    public GlyphShelves(int width, int clear)
    {
        Width = width;
        this.clear = clear;
        x = y = clear;
    }

    public int Width { get; }

    /// <summary>The height used so far, the clear band below the last row included.</summary>
    public int Height => y + rowHeight + clear;

    /// <summary>
    /// The width for bitmaps of these sizes: about that of a square holding them, at least the widest one's,
    /// at most <see cref="MaxWidth"/>, a multiple of 4 (rows of one-byte texels then meet any unpack alignment).
    /// </summary>
    public static int WidthFor(IEnumerable<(int Width, int Height)> sizes, int clear)
    {
        long area = 0;
        int widest = 0;
        foreach ((int w, int h) in sizes)
        {
            area += (long)(w + clear) * (h + clear);
            widest = Math.Max(widest, w);
        }
        int width = Math.Max((int)Math.Ceiling(Math.Sqrt(area)) + clear, widest + 2 * clear);
        return Math.Min((width + 3) / 4 * 4, MaxWidth);
    }

    /// <summary>A shelf at the same point, to try placements on.</summary>
    public GlyphShelves Copy() => (GlyphShelves)MemberwiseClone();

    /// <summary>Places a <paramref name="w"/> × <paramref name="h"/> bitmap; false, placing nothing, when it would not fit above <paramref name="limit"/>.</summary>
    public bool TryPlace(int w, int h, int limit, out (int X, int Y) place)
    {
        int px = x, py = y, row = rowHeight;
        if (px > clear && px + w + clear > Width)
        {
            px = clear;
            py += row + clear;
            row = 0;
        }
        if (px + w + clear > Width || py + h + clear > limit)
        {
            place = default;
            return false;
        }
        place = (px, py);
        x = px + w + clear;
        y = py;
        rowHeight = Math.Max(row, h);
        return true;
    }
}
