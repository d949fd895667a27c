using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// Packs pictures into one texture, so that a frame drawing many of them stays one batch. Pictures sit in
/// rows on a grid of <see cref="Align"/> pixels with a transparent gutter, so the mipmap levels the game
/// uses never blend a picture with its neighbour.
/// </summary>
internal sealed class AtlasBuilder(int width, int gutter = 16)
{
    private const int Align = 16;

    private readonly List<(string Name, Rectangle Place, float Slice, float SliceLimit)> entries = [];
    private readonly List<SpritePainter.Cell> painted = [];
    private readonly List<(Rectangle Place, byte[] Pixels, bool Under)> computed = [];
    private int x, y, rowHeight;

    /// <summary>
    /// A picture painted with shapes, <paramref name="unitsWide"/> design units across, optionally over a
    /// computed <paramref name="underlay"/> of the same size (composited afterwards, keeping the painting in one batch).
    /// </summary>
    public void Paint(string name, int w, int h, float unitsWide, Action<SpritePainter> paint, byte[]? underlay = null)
    {
        Rectangle place = Place(name, w, h, 0, float.PositiveInfinity);
        painted.Add(new SpritePainter.Cell(place, unitsWide, paint));
        if (underlay != null)
        {
            computed.Add((place, underlay, true));
        }
    }

    /// <summary>A picture computed per pixel (premultiplied RGBA, top row first).</summary>
    public void Pixels(string name, int w, int h, byte[] rgba, float slice = 0, float sliceLimit = float.PositiveInfinity) =>
        computed.Add((Place(name, w, h, slice, sliceLimit), rgba, false));

    /// <summary>Paints and uploads the atlas; the caller owns the texture.</summary>
    public Texture2D Build(ArtFont? font, IDictionary<string, Sprite> into)
    {
        int height = RoundUp(y + rowHeight);
        byte[] sheet = SpritePainter.Paint(width, height, painted, font);
        foreach ((Rectangle place, byte[] pixels, bool under) in computed)
        {
            Composite(sheet, width, place, pixels, under);
        }
        Texture2D texture = Textures.Upload(sheet, width, height);
        foreach ((string name, Rectangle place, float slice, float sliceLimit) in entries)
        {
            into.Add(name, new Sprite(texture, place, slice, sliceLimit));
        }
        return texture;
    }

    /// <summary>Copies premultiplied pixels into their place, or slides them under what is painted there.</summary>
    private static void Composite(byte[] sheet, int sheetWidth, Rectangle place, byte[] pixels, bool under)
    {
        int w = (int)place.Width;
        for (int row = 0; row < (int)place.Height; row++)
        {
            int from = row * w * 4, to = (((int)place.Y + row) * sheetWidth + (int)place.X) * 4;
            if (!under)
            {
                Array.Copy(pixels, from, sheet, to, w * 4);
                continue;
            }
            for (int i = 0; i < w * 4; i += 4)
            {
                int uncovered = 255 - sheet[to + i + 3];
                for (int c = 0; c < 4; c++)
                {
                    sheet[to + i + c] += (byte)((pixels[from + i + c] * uncovered + 127) / 255);
                }
            }
        }
    }

    private Rectangle Place(string name, int w, int h, float slice, float sliceLimit)
    {
        if (x > 0 && x + w > width)
        {
            x = 0;
            y = RoundUp(y + rowHeight + gutter);
            rowHeight = 0;
        }
        var place = new Rectangle(x, y, w, h);
        entries.Add((name, place, slice, sliceLimit));
        x = RoundUp(x + w + gutter);
        rowHeight = Math.Max(rowHeight, h);
        return place;
    }

    private static int RoundUp(int v) => (v + Align - 1) / Align * Align;
}
