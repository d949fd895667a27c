using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// Packs pictures into one texture, so that a frame drawing many of them stays one batch. Pictures sit in
/// rows on a grid of <see cref="Align"/> pixels with a transparent gutter, so the mipmap levels the game
/// uses never blend a picture with its neighbour. Adding pictures only lays them out; <see cref="Paint"/>
/// makes the pixels, so a cached atlas never runs its painting code.
/// </summary>
/// <param name="name">Names the atlas's cache file.</param>
/// <param name="fontCharacters">The characters the pictures paint as glyphs, if any.</param>
internal sealed class AtlasBuilder(string name, int width, int gutter = 16, string? fontCharacters = null)
{
    private const int Align = 16;

    private readonly List<(string Name, Rectangle Place, float Slice, float SliceLimit)> entries = [];
    private readonly List<SpritePainter.Cell> painted = [];
    private readonly List<(Rectangle Place, Func<byte[]> Pixels, bool Under)> computed = [];
    private int x, y, rowHeight;

    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height => RoundUp(y + rowHeight);

    /// <summary>
    /// A picture painted with shapes, <paramref name="unitsWide"/> design units across, optionally over a
    /// computed <paramref name="underlay"/> of the same size (composited afterwards, keeping the painting in one batch).
    /// </summary>
    public void Paint(string name, int w, int h, float unitsWide, Action<SpritePainter> paint, Func<byte[]>? underlay = null)
    {
        Rectangle place = Place(name, w, h, 0, float.PositiveInfinity);
        painted.Add(new SpritePainter.Cell(place, unitsWide, paint));
        if (underlay != null)
        {
            computed.Add((place, underlay, true));
        }
    }

    /// <summary>A picture computed per pixel (premultiplied RGBA, top row first).</summary>
    public void Pixels(string name, int w, int h, Func<byte[]> rgba, float slice = 0, float sliceLimit = float.PositiveInfinity) =>
        computed.Add((Place(name, w, h, slice, sliceLimit), rgba, false));

    /// <summary>
    /// What the pixels depend on: the painting code (its <see cref="ArtFingerprint"/>), the size, every
    /// picture's place and the font file. Any change gives another key, so a cached atlas never lands under
    /// sprites painted or laid out differently.
    /// </summary>
    public string Key(ulong art, long fontLength)
    {
        var key = new StringBuilder().Append(CultureInfo.InvariantCulture, $"art {art:x16}; {Name} {Width}x{Height}");
        if (fontCharacters != null)
        {
            key.Append(CultureInfo.InvariantCulture, $"; font {fontLength} {fontCharacters}");
        }
        foreach ((string picture, Rectangle place, float slice, float sliceLimit) in entries)
        {
            key.Append(CultureInfo.InvariantCulture, $"; {picture} {place.X},{place.Y},{place.Width},{place.Height} {slice} {sliceLimit}");
        }
        return key.ToString();
    }

    /// <summary>Paints the atlas (on the window's thread) and returns it with its mipmaps.</summary>
    public MipChain Paint(string fontPath)
    {
        var chain = new MipChain(Width, Height);
        using (ArtFont? font = fontCharacters != null && painted.Count > 0 ? new ArtFont(fontPath, fontCharacters) : null)
        {
            SpritePainter.Paint(Width, Height, painted, font, chain.Base);
        }
        Span<byte> sheet = chain.Base.Span;
        foreach ((Rectangle place, Func<byte[]> pixels, bool under) in computed)
        {
            Composite(sheet, Width, place, pixels(), under);
        }
        return chain.FillMipmaps();
    }

    /// <summary>Adds every picture as a sprite of <paramref name="texture"/>, this atlas uploaded.</summary>
    public void AddSprites(Texture2D texture, IDictionary<string, Sprite> into)
    {
        foreach ((string picture, Rectangle place, float slice, float sliceLimit) in entries)
        {
            into.Add(picture, new Sprite(texture, place, slice, sliceLimit));
        }
    }

    /// <summary>Copies premultiplied pixels into their place, or slides them under what is painted there.</summary>
    private static void Composite(Span<byte> sheet, int sheetWidth, Rectangle place, byte[] pixels, bool under)
    {
        int w = (int)place.Width;
        for (int row = 0; row < (int)place.Height; row++)
        {
            int from = row * w * 4, to = (((int)place.Y + row) * sheetWidth + (int)place.X) * 4;
            if (!under)
            {
                pixels.AsSpan(from, w * 4).CopyTo(sheet[to..]);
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
        if (x > 0 && x + w > Width)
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
