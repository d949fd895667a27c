using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// The game's font, rasterized at a few pixel sizes. Each text is drawn from the smallest size at least as
/// large as wanted (scaled down a little, bilinear filtered), or from the largest. The smaller sizes start
/// with ASCII, kana, Japanese punctuation and symbols, full-width forms and the JIS level-1 kanji; the largest
/// starts without the kanji (its atlas would need 64 MB) and, like any size, is reloaded with the missing
/// characters when a text needs them. Create it after InitWindow and dispose of it before CloseWindow.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>The shipped font beside the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "VL-PGothic-Regular.ttf");

    /// <summary>Pixel sizes loaded; the last starts without kanji.</summary>
    public static readonly IReadOnlyList<int> Sizes = [24, 48, 96];

    static FontSet() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    private readonly byte[] file;
    private readonly Action<string>? log;
    private readonly Level[] levels;

    public FontSet(string path, Action<string>? log = null)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("the font file is missing", path);
        }
        this.log = log;
        var watch = Stopwatch.StartNew();
        file = File.ReadAllBytes(path);
        int[] all = StartCodepoints(withKanji: true);
        int[] noKanji = StartCodepoints(withKanji: false);
        levels = [.. Sizes.Select((size, i) => new Level(size, i < Sizes.Count - 1 ? all : noKanji))];
        // Rasterizing is plain CPU work: all sizes at once, then upload here, where the GL context is.
        Task<Raster>[] rasters = [.. levels.Select(level => Task.Run(() => level.Rasterize(file)))];
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i].Upload(rasters[i].GetAwaiter().GetResult());
        }
        log?.Invoke($"fonts: sizes {string.Join(", ", Sizes)} loaded in {watch.ElapsedMilliseconds} ms");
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
        float k = pixelSize / level.Size;
        // Whole pixels keep glyphs drawn at their loaded size crisp.
        float x = MathF.Round(topLeft.X), y = MathF.Round(topLeft.Y);
        foreach (Rune rune in text.EnumerateRunes())
        {
            Glyph glyph = level.GlyphOf(rune.Value);
            if (glyph.Source.Width > 0)
            {
                var destination = new Rectangle(x + glyph.Offset.X * k, y + glyph.Offset.Y * k, glyph.Source.Width * k, glyph.Source.Height * k);
                Raylib.DrawTexturePro(level.Texture, glyph.Source, destination, Vector2.Zero, 0, color);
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

    /// <summary>The level for this size, reloaded first if it lacks some of the text's characters.</summary>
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
            // Draws already batched still use the old atlas: send them before it goes.
            Rlgl.DrawRenderBatchActive();
            level.Requested.UnionWith(missing);
            level.Unload();
            level.Upload(level.Rasterize(file));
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

    /// <summary>A size rasterized but not yet uploaded: its atlas image (premultiplied grey and alpha) and glyph table.</summary>
    private sealed record Raster(Image Atlas, Dictionary<int, Glyph> Glyphs);

    /// <summary>One loaded size: its atlas and a lookup from codepoint to glyph (raylib's own lookup is a linear search).</summary>
    private sealed class Level(int size, int[] codepoints)
    {
        private const int Padding = 4;

        private Dictionary<int, Glyph> glyphs = [];
        private Glyph fallback;

        public int Size { get; } = size;

        public HashSet<int> Requested { get; } = [.. codepoints];

        public Texture2D Texture { get; private set; }

        public Glyph GlyphOf(int codepoint) => glyphs.TryGetValue(codepoint, out Glyph g) ? g : fallback;

        /// <summary>Rasterizes the requested characters into an atlas; touches no GL state, so any thread may run it.</summary>
        public unsafe Raster Rasterize(byte[] file)
        {
            int[] wanted = [.. Requested];
            var table = new Dictionary<int, Glyph>(wanted.Length);
            Image atlas;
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
            // The atlas is white with coverage as alpha; premultiplied, its grey equals its alpha.
            var pixels = new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
            for (int i = 0; i < pixels.Length; i += 2)
            {
                pixels[i] = pixels[i + 1];
            }
            return new Raster(atlas, table);
        }

        public void Upload(Raster raster)
        {
            Texture = Raylib.LoadTextureFromImage(raster.Atlas);
            Raylib.UnloadImage(raster.Atlas);
            Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
            glyphs = raster.Glyphs;
            fallback = glyphs.TryGetValue('?', out Glyph q) ? q : default;
        }

        public void Unload() => Raylib.UnloadTexture(Texture);
    }
}
