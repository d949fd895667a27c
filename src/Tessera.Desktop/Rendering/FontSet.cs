using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// The game's font, rasterized at a few pixel sizes. Each text is drawn from the smallest size at least as
/// large as wanted (scaled down a little, bilinear filtered), or from the largest. The smaller sizes start
/// with ASCII, kana, Japanese punctuation and symbols, full-width forms and the JIS level-1 kanji; the largest
/// starts without the kanji (they would take some 30 MB) and, like any size, is reloaded with the missing
/// characters when a text needs them. Atlases hold coverage alone, one byte a texel where the context
/// allows (<see cref="CoverageTexture"/>), and are packed to what they hold; their pixels are freed once
/// uploaded. Creating it starts reading and rasterizing on worker threads and touches no GL state, so
/// create it early, before InitWindow; a size's atlas is uploaded when first drawn (on the window's
/// thread). Dispose of it before CloseWindow.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>The shipped font beside the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "VL-PGothic-Regular.ttf");

    /// <summary>Pixel sizes loaded; the last starts without kanji.</summary>
    public static readonly IReadOnlyList<int> Sizes = [24, 48, 96];

    static FontSet() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    private readonly string path;
    private readonly Action<string>? log;
    private readonly Level[] levels;

    public FontSet(string path, Action<string>? log = null)
        : this(path, log, singleChannel: true)
    {
    }

    /// <param name="singleChannel">False uploads every atlas as grey and alpha, as where one channel cannot be sampled as alpha.</param>
    internal FontSet(string path, Action<string>? log, bool singleChannel)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("the font file is missing", path);
        }
        this.path = path;
        this.log = log;
        Task<NativeBytes> file = Task.Run(() => ReadFile(path));
        levels = [.. Sizes.Select((size, i) => new Level(size, withKanji: i < Sizes.Count - 1, file, singleChannel, log))];
        // The file is kept only while the start sets are rasterized; characters added later read it again.
        Task.WhenAll(levels.Select(level => level.Started)).ContinueWith(
            _ =>
            {
                if (file.IsCompletedSuccessfully)
                {
                    ((IDisposable)file.Result).Dispose();
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    /// <summary>The uploaded atlases' textures, smallest size first (none for a size not drawn yet).</summary>
    internal IEnumerable<Texture2D> Atlases => levels.Select(level => level.Uploaded).Where(texture => texture.Id != 0);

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
            bool added;
            using (NativeBytes file = ReadFile(path))
            {
                added = level.Add(missing, file);
            }
            log?.Invoke($"fonts: reloaded {level.Size} px for {missing.Count} more characters ({string.Concat(missing.Select(char.ConvertFromUtf32))}) in {watch.ElapsedMilliseconds} ms{(added ? "" : ", its atlas made anew")}");
        }
        return level;
    }

    /// <summary>The whole file in native memory, so it is freed the moment it is no longer needed.</summary>
    private static NativeBytes ReadFile(string path)
    {
        using Microsoft.Win32.SafeHandles.SafeFileHandle handle = File.OpenHandle(path);
        var bytes = new NativeBytes(checked((int)RandomAccess.GetLength(handle)));
        Span<byte> rest = bytes.GetSpan();
        for (long offset = 0; !rest.IsEmpty;)
        {
            int read = RandomAccess.Read(handle, rest, offset);
            if (read == 0)
            {
                ((IDisposable)bytes).Dispose();
                throw new EndOfStreamException($"{path} ended early");
            }
            rest = rest[read..];
            offset += read;
        }
        return bytes;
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

    /// <summary>
    /// A size rasterized but not yet uploaded: its atlas (coverage, one byte a texel, with free rows below the
    /// glyphs for characters added later), where the next glyph goes, its glyph table and characters.
    /// </summary>
    private sealed record Raster(NativeBytes Coverage, GlyphShelves Shelves, int Height, Dictionary<int, Glyph> Glyphs, HashSet<int> Codepoints, long Milliseconds)
    {
        public int Width => Shelves.Width;

        public void Free() => ((IDisposable)Coverage).Dispose();
    }

    /// <summary>
    /// One size: its atlas and a lookup from codepoint to glyph (raylib's own lookup is a linear search). It
    /// is rasterized on a worker from the start; the first use waits for that, and the first draw uploads it.
    /// Characters added later go into the atlas's free space, written before the upload or patched into the
    /// texture at the next draw; only when they do not fit is the whole size rasterized again.
    /// </summary>
    private sealed class Level
    {
        /// <summary>
        /// Empty texels drawn around each glyph's ink, so that its soft edge is drawn whole. Bilinear sampling
        /// at a quad's edge also reads the texel beyond, so glyphs keep one more clear texel between them and
        /// from the atlas's edges.
        /// </summary>
        private const int Padding = 1;
        private const int Clear = Padding + 1;
        private const int IdeographicSpace = 0x3000;

        private readonly bool singleChannel;
        private readonly Action<string>? log;
        private readonly List<(Rectangle Place, byte[] Coverage)> patches = [];
        private Task<Raster>? rasterizing;
        private Raster? unuploaded;
        private GlyphShelves? shelves;
        private int atlasHeight;
        private Dictionary<int, Glyph> glyphs = [];
        private Glyph fallback;
        private Texture2D texture;
        private HashSet<int> requested = [];

        public Level(int size, bool withKanji, Task<NativeBytes> file, bool singleChannel, Action<string>? log)
        {
            Size = size;
            this.singleChannel = singleChannel;
            this.log = log;
            rasterizing = Task.Run(async () => Rasterize(await file.ConfigureAwait(false), StartCodepoints(withKanji)));
            Started = rasterizing;
        }

        public int Size { get; }

        /// <summary>The rasterizing of the start set.</summary>
        public Task Started { get; }

        /// <summary>The atlas as last uploaded, or none.</summary>
        public Texture2D Uploaded => texture;

        public HashSet<int> Requested
        {
            get
            {
                WaitForRaster();
                return requested;
            }
        }

        /// <summary>The atlas, uploaded or patched first if it has changed; on the window's thread.</summary>
        public Texture2D Texture
        {
            get
            {
                WaitForRaster();
                if (unuploaded != null)
                {
                    Upload(unuploaded);
                    unuploaded.Free();
                    unuploaded = null;
                }
                foreach ((Rectangle place, byte[] coverage) in patches)
                {
                    CoverageTexture.Patch(texture, place, coverage);
                }
                patches.Clear();
                return texture;
            }
        }

        public Glyph GlyphOf(int codepoint)
        {
            WaitForRaster();
            return glyphs.TryGetValue(codepoint, out Glyph g) ? g : fallback;
        }

        /// <summary>
        /// Rasterizes <paramref name="more"/> characters, here and now: into the atlas's free space, or (false)
        /// when they do not fit there, the whole size again with them.
        /// </summary>
        public bool Add(HashSet<int> more, NativeBytes file)
        {
            WaitForRaster();
            if (TryAddToAtlas([.. more], file))
            {
                return true;
            }
            Take(Rasterize(file, [.. requested.Union(more)]));
            return false;
        }

        public void Unload()
        {
            UnloadTexture();
            unuploaded?.Free();
            unuploaded = null;
            patches.Clear();
            // A start set still being rasterized is freed when done.
            rasterizing?.ContinueWith(
                done =>
                {
                    if (done.IsCompletedSuccessfully)
                    {
                        done.Result.Free();
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
            rasterizing = null;
        }

        private void UnloadTexture()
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
            shelves = raster.Shelves;
            atlasHeight = raster.Height;
            fallback = glyphs.TryGetValue('?', out Glyph q) ? q : default;
            unuploaded?.Free();
            unuploaded = raster;
            patches.Clear();
        }

        private void Upload(Raster raster)
        {
            var watch = Stopwatch.StartNew();
            bool first = texture.Id == 0;
            // Draws already batched use the old atlas: send them before it goes.
            Rlgl.DrawRenderBatchActive();
            UnloadTexture();
            bool oneChannel = singleChannel && CoverageTexture.SingleChannel;
            texture = CoverageTexture.Upload(raster.Coverage.GetSpan(), raster.Width, raster.Height, oneChannel);
            if (first)
            {
                log?.Invoke($"fonts: {Size} px, {raster.Codepoints.Count} characters loaded in {raster.Milliseconds} ms on a worker, {raster.Width} x {raster.Height} {(oneChannel ? "coverage" : "grey and alpha")} uploaded in {watch.ElapsedMilliseconds} ms");
            }
        }

        /// <summary>Places the new glyphs in the free space and writes them there; false, changing nothing, when they do not all fit.</summary>
        private unsafe bool TryAddToAtlas(int[] wanted, NativeBytes file)
        {
            if (shelves == null)
            {
                return false;
            }
            GlyphInfo* infos = LoadGlyphs(file, wanted);
            try
            {
                (int Width, int Height)[] inks = Inks(infos, wanted.Length);
                var trial = shelves.Copy();
                var places = new (int X, int Y)[wanted.Length];
                foreach (int i in TallestFirst(inks))
                {
                    if (!trial.TryPlace(inks[i].Width, inks[i].Height, atlasHeight, out places[i]))
                    {
                        return false;
                    }
                }
                shelves = trial;
                for (int i = 0; i < wanted.Length; i++)
                {
                    if (Enter(infos[i], inks[i], places[i], Size, requested, glyphs) is not { } place)
                    {
                        continue;
                    }
                    var ink = new ReadOnlySpan<byte>(infos[i].Image.Data, inks[i].Width * inks[i].Height);
                    if (unuploaded != null)
                    {
                        CopyInk(ink, inks[i].Width, unuploaded.Coverage.GetSpan(), unuploaded.Width, place);
                    }
                    else
                    {
                        // Whole rows of 4 texels (the clear band leaves room): GL then reads them at any unpack alignment.
                        int w = (inks[i].Width + 3) / 4 * 4;
                        var patch = new byte[w * inks[i].Height];
                        CopyInk(ink, inks[i].Width, patch, w, (0, 0));
                        patches.Add((new Rectangle(place.X, place.Y, w, inks[i].Height), patch));
                    }
                }
                return true;
            }
            finally
            {
                Raylib.UnloadFontData(infos, wanted.Length);
            }
        }

        /// <summary>Rasterizes <paramref name="wanted"/> into an atlas; touches no GL state, so any thread may run it.</summary>
        private unsafe Raster Rasterize(NativeBytes file, int[] wanted)
        {
            var watch = Stopwatch.StartNew();
            GlyphInfo* infos = LoadGlyphs(file, wanted);
            try
            {
                (int Width, int Height)[] inks = Inks(infos, wanted.Length);
                var packing = new GlyphShelves(GlyphShelves.WidthFor(inks, Clear), Clear);
                var places = new (int X, int Y)[wanted.Length];
                foreach (int i in TallestFirst(inks))
                {
                    packing.TryPlace(inks[i].Width, inks[i].Height, int.MaxValue, out places[i]);
                }
                // Two rows' worth of free space for characters added later.
                int height = packing.Height + 2 * (Size + Clear);
                var coverage = new NativeBytes(packing.Width * height);
                var table = new Dictionary<int, Glyph>(wanted.Length);
                var codepoints = new HashSet<int>(wanted.Length);
                for (int i = 0; i < wanted.Length; i++)
                {
                    if (Enter(infos[i], inks[i], places[i], Size, codepoints, table) is { } place)
                    {
                        CopyInk(new ReadOnlySpan<byte>(infos[i].Image.Data, inks[i].Width * inks[i].Height), inks[i].Width, coverage.GetSpan(), packing.Width, place);
                    }
                }
                return new Raster(coverage, packing, height, table, codepoints, watch.ElapsedMilliseconds);
            }
            finally
            {
                Raylib.UnloadFontData(infos, wanted.Length);
            }
        }

        private unsafe GlyphInfo* LoadGlyphs(NativeBytes file, int[] wanted)
        {
            GlyphInfo* infos;
            fixed (byte* data = file.GetSpan())
            fixed (int* points = wanted)
            {
                infos = Raylib.LoadFontData(data, file.Length, Size, points, wanted.Length, FontType.Default);
            }
            return infos != null ? infos : throw new InvalidOperationException("could not read the font");
        }

        /// <summary>Each glyph's ink: its image, coverage in one byte a pixel (none for a glyph without one).</summary>
        private static unsafe (int Width, int Height)[] Inks(GlyphInfo* infos, int count)
        {
            var inks = new (int Width, int Height)[count];
            for (int i = 0; i < count; i++)
            {
                Image image = infos[i].Image;
                inks[i] = image.Data != null && image.Width > 0 && image.Height > 0 ? (image.Width, image.Height) : (0, 0);
            }
            return inks;
        }

        private static IEnumerable<int> TallestFirst((int Width, int Height)[] inks) =>
            Enumerable.Range(0, inks.Length).Where(i => inks[i].Width > 0).OrderByDescending(i => inks[i].Height).ThenByDescending(i => inks[i].Width);

        /// <summary>Enters the glyph in the tables; where its ink goes, or null when it has none to copy.</summary>
        private static (int X, int Y)? Enter(GlyphInfo info, (int Width, int Height) ink, (int X, int Y) place, int em, HashSet<int> codepoints, Dictionary<int, Glyph> table)
        {
            codepoints.Add(info.Value);
            (int w, int h) = ink;
            float advance = info.AdvanceX > 0 ? info.AdvanceX : w;
            if (advance == 0 && info.Value == IdeographicSpace)
            {
                advance = em; // the loader gives the full-width space no advance: it is one em wide, with no ink
            }
            if (advance == 0)
            {
                return null; // not in the font: drawn as the fallback
            }
            Rectangle source = w > 0 ? new Rectangle(place.X - Padding, place.Y - Padding, w + 2 * Padding, h + 2 * Padding) : default;
            table[info.Value] = new Glyph(source, new Vector2(info.OffsetX - Padding, info.OffsetY - Padding), advance);
            return w > 0 ? place : null;
        }

        private static void CopyInk(ReadOnlySpan<byte> ink, int inkWidth, Span<byte> atlas, int atlasWidth, (int X, int Y) place)
        {
            for (int row = 0; row < ink.Length / Math.Max(inkWidth, 1); row++)
            {
                ink.Slice(row * inkWidth, inkWidth).CopyTo(atlas[((place.Y + row) * atlasWidth + place.X)..]);
            }
        }
    }
}
