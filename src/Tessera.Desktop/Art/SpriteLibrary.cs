using System.Diagnostics;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// A named picture: the <see cref="Source"/> part of an atlas texture. A sliced sprite (<see cref="Slice"/> &gt; 0)
/// keeps its corners unstretched: the outer <see cref="Slice"/> texture pixels on each side map to a border of
/// at most <see cref="SliceLimit"/> canvas units and never more than half the drawn quad's shorter side, so a
/// thin long quad gets round ends.
/// </summary>
public readonly record struct Sprite(Texture2D Texture, Rectangle Source, float Slice = 0, float SliceLimit = float.PositiveInfinity);

/// <summary>
/// Every picture the game draws, painted by code (or loaded as painted before, from the cache) and owned by
/// name: "hai/0" … "hai/33", "hai/back", "mark/select", "mark/hint", "effect/burst", "line/0" … "line/2",
/// "ui/circle", "ui/shadow", "ui/felt" (the background) and the "icon/…" set. The tile-sized pictures share
/// one atlas and the UI pictures another, so a board draws in one batch. Create it after InitWindow (or
/// <see cref="Start"/> it before) and dispose of it before CloseWindow.
/// </summary>
public sealed class SpriteLibrary : IDisposable
{
    /// <summary>The icon names after "icon/", each a white picture for a round button (gold and star are coloured).</summary>
    public static readonly IReadOnlyList<string> IconNames = IconArt.Names;

    private readonly Dictionary<string, Sprite> sprites = [];
    private readonly List<Texture2D> owned = [];

    private SpriteLibrary()
    {
    }

    /// <summary>The names of all sprites.</summary>
    public IReadOnlyCollection<string> Names => sprites.Keys;

    /// <summary>The white anti-aliased disc, also used to draw rounded rectangles smoothly.</summary>
    public Sprite Circle => sprites["ui/circle"];

    /// <summary>
    /// Loads every sprite from <paramref name="cacheFolder"/> or, where it holds none that fits, paints it (and
    /// caches it there); <paramref name="fontPath"/> is the font for the tile characters.
    /// </summary>
    public static SpriteLibrary Create(string fontPath, Action<string>? log = null, string? cacheFolder = null) =>
        Start(fontPath, cacheFolder).Finish(log);

    /// <summary>
    /// Starts reading the cached atlases on worker threads. It needs no window: call it before InitWindow,
    /// so the reading overlaps the window's opening, and <see cref="Loading.Finish"/> after.
    /// </summary>
    public static Loading Start(string fontPath, string? cacheFolder) => Start(fontPath, cacheFolder, Layout);

    /// <summary>Loads the atlases <paramref name="layout"/> makes, keyed by the code that paints them (<see cref="ArtFingerprint"/>).</summary>
    internal static Loading Start(string fontPath, string? cacheFolder, Func<AtlasBuilder[]> layout) => new(fontPath, cacheFolder, layout);

    /// <summary>The atlases: the tile-sized pictures, the UI pictures, and the felt (alone, as it is stretched over the canvas).</summary>
    internal static AtlasBuilder[] Layout()
    {
        var shadow = new Lazy<byte[]>(TileArt.Shadow);
        var tiles = new AtlasBuilder("tiles", 8 * 192, gutter: 12, fontCharacters: TileArt.Characters);
        for (int kind = 0; kind < 34; kind++)
        {
            int k = kind;
            tiles.Paint($"hai/{kind}", TileArt.Width, TileArt.Height, TileArt.Units, p => TileArt.Face(p, k), () => shadow.Value);
            if (TileLabels.Of(kind) is { } label)
            {
                tiles.Paint($"hai/index/{kind}", TileArt.IndexSize, TileArt.IndexSize, TileArt.IndexUnits, p => TileArt.Index(p, label));
            }
        }
        tiles.Paint("hai/back", TileArt.Width, TileArt.Height, TileArt.Units, TileArt.Back, () => shadow.Value);
        tiles.Pixels("mark/select", TileArt.Width, TileArt.Height, () => TileArt.Mark(Palette.Gold, 5, 0.6f));
        tiles.Pixels("mark/hint", TileArt.Width, TileArt.Height, () => TileArt.Mark(Palette.Cyan, 4, 0.5f));

        var ui = new AtlasBuilder("ui", 1024, gutter: 32);
        ui.Pixels("ui/circle", SoftArt.DiscSize, SoftArt.DiscSize, SoftArt.Circle);
        ui.Pixels("effect/burst", SoftArt.BurstSize, SoftArt.BurstSize, SoftArt.Burst);
        foreach (string icon in IconArt.Names)
        {
            ui.Paint($"icon/{icon}", IconArt.Size, IconArt.Size, IconArt.Units, p => IconArt.Paint(p, icon));
        }
        for (int turns = 0; turns < Palette.Lines.Length; turns++)
        {
            Color color = Palette.Lines[turns];
            ui.Pixels($"line/{turns}", SoftArt.SliceSize, SoftArt.SliceSize, () => SoftArt.Line(color), SoftArt.SliceBorder);
        }
        ui.Pixels("ui/shadow", SoftArt.SliceSize, SoftArt.SliceSize, SoftArt.Shadow, SoftArt.SliceBorder, SoftArt.ShadowSpread);

        var felt = new AtlasBuilder("felt", SoftArt.FeltWidth, gutter: 0);
        felt.Pixels("ui/felt", SoftArt.FeltWidth, SoftArt.FeltHeight, SoftArt.Felt);
        return [tiles, ui, felt];
    }

    public bool TryGet(string name, out Sprite sprite) => sprites.TryGetValue(name, out sprite);

    public Sprite this[string name] => sprites[name];

    /// <summary>Sprites on their way: the cached atlases being read on worker threads.</summary>
    public sealed class Loading
    {
        private readonly string fontPath;
        private readonly string? cacheFolder;
        private readonly AtlasBuilder[] atlases;
        private readonly Task<string[]> keys;
        private readonly Task<(MipChain? Chain, string? Miss)>[] reads;

        internal Loading(string fontPath, string? cacheFolder, Func<AtlasBuilder[]> layout)
        {
            this.fontPath = fontPath;
            this.cacheFolder = cacheFolder;
            atlases = layout();
            long fontLength = File.Exists(fontPath) ? new FileInfo(fontPath).Length : -1;
            // Hashing the painting code reads its IL through reflection while the window opens, on a thread of its
            // own: queued behind the other start-up work on a machine of few cores, it would hold the reads back.
            keys = cacheFolder == null ? Task.FromResult<string[]>([]) : Task.Factory.StartNew(
                () =>
                {
                    ulong art = ArtFingerprint.Of(layout);
                    return atlases.Select(atlas => atlas.Key(art, fontLength)).ToArray();
                },
                CancellationToken.None,
                TaskCreationOptions.LongRunning,
                TaskScheduler.Default);
            reads = [.. atlases.Select((atlas, i) => cacheFolder == null
                ? Task.FromResult<(MipChain?, string?)>((null, "no cache folder"))
                : Task.Run(async () => Read(AtlasCache.PathOf(cacheFolder, atlas.Name), (await keys)[i], atlas)))];
        }

        /// <summary>Uploads the cached atlases and paints the others, caching them; on the window's thread, after InitWindow.</summary>
        public SpriteLibrary Finish(Action<string>? log = null)
        {
            long started = Stopwatch.GetTimestamp();
            var library = new SpriteLibrary();
            var sources = new List<string>();
            for (int i = 0; i < atlases.Length; i++)
            {
                AtlasBuilder atlas = atlases[i];
                (MipChain? chain, string? miss) = reads[i].GetAwaiter().GetResult();
                if (chain == null)
                {
                    if (cacheFolder != null)
                    {
                        log?.Invoke($"sprites: the cached {atlas.Name} atlas is not used: {miss}");
                    }
                    chain = atlas.Paint(fontPath);
                    string? unwritten = cacheFolder == null ? null : AtlasCache.Write(AtlasCache.PathOf(cacheFolder, atlas.Name), keys.GetAwaiter().GetResult()[i], chain.Base.Span);
                    if (unwritten != null)
                    {
                        log?.Invoke($"sprites: could not cache the {atlas.Name} atlas: {unwritten}");
                    }
                }
                Texture2D texture;
                using (chain)
                {
                    texture = chain.Upload();
                }
                library.owned.Add(texture);
                atlas.AddSprites(texture, library.sprites);
                sources.Add($"{atlas.Name} {(miss == null ? "cached" : "painted")}");
            }
            log?.Invoke($"sprites: {library.sprites.Count} ready in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms ({string.Join(", ", sources)})");
            return library;
        }

        private static (MipChain?, string?) Read(string path, string key, AtlasBuilder atlas)
        {
            var chain = new MipChain(atlas.Width, atlas.Height);
            string? miss = AtlasCache.TryRead(path, key, chain.Base.Span);
            if (miss != null)
            {
                chain.Dispose();
                return (null, miss);
            }
            return (chain.FillMipmaps(), null);
        }
    }

    public void Dispose()
    {
        foreach (Texture2D texture in owned)
        {
            Raylib.UnloadTexture(texture);
        }
        owned.Clear();
        sprites.Clear();
    }
}
