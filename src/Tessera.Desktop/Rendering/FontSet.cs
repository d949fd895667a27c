using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// The game's font, rasterized at a few pixel sizes. Each text is drawn from the smallest size at least as
/// large as wanted (scaled down a little, bilinear filtered), or from the largest. The smaller sizes start
/// with ASCII, kana, Japanese punctuation and symbols, full-width forms and the JIS level-1 kanji; the largest
/// starts without the kanji (its atlas would need 64 MB) and, like any size, is reloaded with the missing
/// characters when a text needs them. Creating it starts reading and rasterizing on worker threads and
/// touches no GL state, so create it early, before InitWindow; a size's atlas is uploaded when first drawn
/// (on the window's thread). Dispose of it before CloseWindow.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>The shipped font beside the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "VL-PGothic-Regular.ttf");

    /// <summary>Pixel sizes loaded; the last starts without kanji.</summary>
    public static readonly IReadOnlyList<int> Sizes = [24, 48, 96];

    static FontSet() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    private readonly Task<byte[]> file;
    private readonly Action<string>? log;
    private readonly Level[] levels;

    public FontSet(string path, Action<string>? log = null)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("the font file is missing", path);
        }
        this.log = log;
        file = Task.Run(() => File.ReadAllBytes(path));
        levels = [.. Sizes.Select((size, i) => new Level(size, withKanji: i < Sizes.Count - 1, file, log))];
    }

    /// <summary>
    /// ASCII, the JIS symbol rows (Japanese punctuation, brackets, arrows, shapes), hiragana, katakana with the
    /// long vowel mark, full-width forms and, optionally, the 2,965 kanji of JIS level 1 (EUC-JP rows 16–47).
    /// </summary>
    public static int[] StartCodepoints(bool withKanji)
    {
        var set = new SortedSet<int>();
        AddRange(set, 0x20, 0x7E);
        AddRange(set, 0x3000, 0x30FF);
        AddRange(set, 0xFF01, 0xFF5E);
        AddJisRows(set, 1, 2);
        if (withKanji)
        {
            AddJisRows(set, 16, 47);
        }
        return [.. set];
    }

    /// <summary>Width and height (the line height) in pixels of one line at <paramref name="pixelSize"/>.</summary>
    public Vector2 Measure(string text, float pixelSize)
    {
        Level level = LevelFor(text, pixelSize);
        float k = pixelSize / level.Size;
        float width = 0;
        foreach (Rune rune in text.EnumerateRunes())
        {
            width += level.GlyphOf(rune.Value).Advance * k;
        }
        return new Vector2(width, pixelSize);
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/> (pixels), blending premultiplied.</summary>
    public void Draw(string text, Vector2 topLeft, float pixelSize, Color color)
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        color = QuadPainter.Premultiply(color);
        Level level = LevelFor(text, pixelSize);
        Texture2D atlas = level.Texture;
        float k = pixelSize / level.Size;
        // Whole pixels keep glyphs drawn at their loaded size crisp.
        float x = MathF.Round(topLeft.X), y = MathF.Round(topLeft.Y);
        foreach (Rune rune in text.EnumerateRunes())
        {
            Glyph glyph = level.GlyphOf(rune.Value);
            if (glyph.Source.Width > 0)
            {
                var destination = new Rectangle(x + glyph.Offset.X * k, y + glyph.Offset.Y * k, glyph.Source.Width * k, glyph.Source.Height * k);
                Raylib.DrawTexturePro(atlas, glyph.Source, destination, Vector2.Zero, 0, color);
            }
            x += glyph.Advance * k;
        }
    }

    public void Dispose()
    {
        foreach (Level level in levels)
        {
            level.Unload();
        }
    }

    /// <summary>The level for this size, rasterized again first if it lacks some of the text's characters.</summary>
    private Level LevelFor(string text, float pixelSize)
    {
        Level level = levels[^1];
        foreach (Level candidate in levels)
        {
            if (candidate.Size >= pixelSize)
            {
                level = candidate;
                break;
            }
        }
        HashSet<int>? missing = null;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (!level.Requested.Contains(rune.Value))
            {
                (missing ??= []).Add(rune.Value);
            }
        }
        if (missing != null)
        {
            var watch = Stopwatch.StartNew();
            level.Add(missing, file.GetAwaiter().GetResult());
            log?.Invoke($"fonts: reloaded {level.Size} px for {missing.Count} more characters ({string.Concat(missing.Select(char.ConvertFromUtf32))}) in {watch.ElapsedMilliseconds} ms");
        }
        return level;
    }

    private static void AddRange(SortedSet<int> set, int first, int last)
    {
        for (int c = first; c <= last; c++)
        {
            set.Add(c);
        }
    }

    /// <summary>Adds the characters of JIS X 0208 rows <paramref name="firstRow"/>–<paramref name="lastRow"/>, read through EUC-JP.</summary>
    private static void AddJisRows(SortedSet<int> set, int firstRow, int lastRow)
    {
        Encoding eucJp = Encoding.GetEncoding(20932, EncoderFallback.ExceptionFallback, new DecoderReplacementFallback("\uFFFD"));
        var bytes = new byte[2];
        for (int row = firstRow; row <= lastRow; row++)
        {
            for (int cell = 1; cell <= 94; cell++)
            {
                bytes[0] = (byte)(0xA0 + row);
                bytes[1] = (byte)(0xA0 + cell);
                string s = eucJp.GetString(bytes);
                if (s.Length == 1 && s[0] != '\uFFFD')
                {
                    set.Add(s[0]);
                }
            }
        }
    }

    private readonly record struct Glyph(Rectangle Source, Vector2 Offset, float Advance);

    /// <summary>A size rasterized but not yet uploaded: its atlas (premultiplied grey and alpha), glyph table and characters.</summary>
    private sealed record Raster(byte[] Atlas, int Width, int Height, Dictionary<int, Glyph> Glyphs, HashSet<int> Codepoints, long Milliseconds);

    /// <summary>
    /// One size: its atlas and a lookup from codepoint to glyph (raylib's own lookup is a linear search). It
    /// is rasterized on a worker from the start; the first use waits for that, and the first draw uploads it.
    /// </summary>
    private sealed class Level
    {
        private const int Padding = 4;

        private readonly Action<string>? log;
        private Task<Raster>? rasterizing;
        private Raster? unuploaded;
        private Dictionary<int, Glyph> glyphs = [];
        private Glyph fallback;
        private Texture2D texture;
        private HashSet<int> requested = [];

        public Level(int size, bool withKanji, Task<byte[]> file, Action<string>? log)
        {
            Size = size;
            this.log = log;
            rasterizing = Task.Run(async () => Rasterize(await file.ConfigureAwait(false), StartCodepoints(withKanji)));
        }

        public int Size { get; }

        public HashSet<int> Requested
        {
            get
            {
                WaitForRaster();
                return requested;
            }
        }

        /// <summary>The atlas, uploaded first if it is new; on the window's thread.</summary>
        public Texture2D Texture
        {
            get
            {
                WaitForRaster();
                if (unuploaded != null)
                {
                    Upload(unuploaded);
                    unuploaded = null;
                }
                return texture;
            }
        }

        public Glyph GlyphOf(int codepoint)
        {
            WaitForRaster();
            return glyphs.TryGetValue(codepoint, out Glyph g) ? g : fallback;
        }

        /// <summary>Rasterizes the size again with <paramref name="more"/> characters, here and now.</summary>
        public void Add(HashSet<int> more, byte[] file) => Take(Rasterize(file, [.. Requested.Union(more)]));

        public void Unload()
        {
            if (texture.Id != 0)
            {
                Raylib.UnloadTexture(texture);
                texture = default;
            }
        }

        private void WaitForRaster()
        {
            if (rasterizing != null)
            {
                Raster raster = rasterizing.GetAwaiter().GetResult();
                rasterizing = null;
                Take(raster);
            }
        }

        private void Take(Raster raster)
        {
            requested = raster.Codepoints;
            glyphs = raster.Glyphs;
            fallback = glyphs.TryGetValue('?', out Glyph q) ? q : default;
            unuploaded = raster;
        }

        private unsafe void Upload(Raster raster)
        {
            var watch = Stopwatch.StartNew();
            bool first = texture.Id == 0;
            // Draws already batched use the old atlas: send them before it goes.
            Rlgl.DrawRenderBatchActive();
            Unload();
            fixed (byte* data = raster.Atlas)
            {
                var image = new Image { Data = data, Width = raster.Width, Height = raster.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            if (first)
            {
                log?.Invoke($"fonts: {Size} px, {raster.Codepoints.Count} characters loaded in {raster.Milliseconds} ms on a worker, {raster.Width} x {raster.Height} uploaded in {watch.ElapsedMilliseconds} ms");
            }
        }

        /// <summary>Rasterizes <paramref name="wanted"/> into an atlas; touches no GL state, so any thread may run it.</summary>
        private unsafe Raster Rasterize(byte[] file, int[] wanted)
        {
            var watch = Stopwatch.StartNew();
            var table = new Dictionary<int, Glyph>(wanted.Length);
            Image atlas;
            int usedHeight = 0;
            fixed (byte* data = file)
            fixed (int* points = wanted)
            {
                GlyphInfo* infos = Raylib.LoadFontData(data, file.Length, Size, points, wanted.Length, FontType.Default);
                if (infos == null)
                {
                    throw new InvalidOperationException("could not read the font");
                }
                Rectangle* recs = null;
                atlas = Raylib.GenImageFontAtlas(infos, &recs, wanted.Length, Size, Padding, 0);
                for (int i = 0; i < wanted.Length; i++)
                {
                    GlyphInfo info = infos[i];
                    Rectangle ink = recs[i];
                    usedHeight = Math.Max(usedHeight, (int)(ink.Y + ink.Height) + Padding);
                    if (info.AdvanceX == 0 && ink.Width == 0)
                    {
                        continue; // not in the font: drawn as the fallback
                    }
                    float advance = info.AdvanceX > 0 ? info.AdvanceX : ink.Width;
                    Rectangle source = ink.Width > 0 ? new Rectangle(ink.X - Padding, ink.Y - Padding, ink.Width + 2 * Padding, ink.Height + 2 * Padding) : default;
                    table[info.Value] = new Glyph(source, new Vector2(info.OffsetX - Padding, info.OffsetY - Padding), advance);
                }
                Raylib.UnloadFontData(infos, wanted.Length);
                Raylib.MemFree(recs);
            }
            // Raylib fills its square atlas from the top: the rows below the last glyph are left out.
            int height = Math.Min(usedHeight, atlas.Height);
            byte[] pixels = Premultiplied(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * height * 2));
            int width = atlas.Width;
            Raylib.UnloadImage(atlas);
            return new Raster(pixels, width, height, table, [.. wanted], watch.ElapsedMilliseconds);
        }

        /// <summary>
        /// Raylib's atlas is white with coverage as alpha: premultiplied, its grey equals its alpha. Read as
        /// little-endian 16-bit texels, grey is the low byte and alpha the high one.
        /// </summary>
        private static byte[] Premultiplied(ReadOnlySpan<byte> greyAlpha)
        {
            var result = new byte[greyAlpha.Length];
            ReadOnlySpan<ushort> from = MemoryMarshal.Cast<byte, ushort>(greyAlpha);
            Span<ushort> to = MemoryMarshal.Cast<byte, ushort>(result.AsSpan());
            var alpha = new Vector<ushort>(0xFF00);
            int i = 0;
            for (; i <= from.Length - Vector<ushort>.Count; i += Vector<ushort>.Count)
            {
                var texels = new Vector<ushort>(from[i..]);
                ((texels & alpha) | Vector.ShiftRightLogical(texels, 8)).CopyTo(to[i..]);
            }
            for (; i < from.Length; i++)
            {
                to[i] = (ushort)((from[i] & 0xFF00) | (from[i] >> 8));
            }
            return result;
        }
    }
}
