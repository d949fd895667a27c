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
/// Every picture the game draws, painted by code when created and owned by name: "hai/0" … "hai/33",
/// "hai/back", "mark/select", "mark/hint", "effect/burst", "line/0" … "line/2", "ui/circle", "ui/shadow",
/// "ui/felt" (the background) and the "icon/…" set. The tile-sized pictures share one atlas and the rest
/// another, so a board draws in one batch. Create it after InitWindow and dispose of it before CloseWindow.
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

    /// <summary>Paints every sprite; <paramref name="fontPath"/> is the font for the tile characters.</summary>
    public static SpriteLibrary Create(string fontPath, Action<string>? log = null)
    {
        var watch = Stopwatch.StartNew();
        var library = new SpriteLibrary();
        using (var font = new ArtFont(fontPath, TileArt.Characters))
        {
            byte[] shadow = TileArt.Shadow();
            var tiles = new AtlasBuilder(8 * 192, gutter: 12);
            for (int kind = 0; kind < 34; kind++)
            {
                int k = kind;
                tiles.Paint($"hai/{kind}", TileArt.Width, TileArt.Height, TileArt.Units, p => TileArt.Face(p, k), shadow);
            }
            tiles.Paint("hai/back", TileArt.Width, TileArt.Height, TileArt.Units, TileArt.Back, shadow);
            tiles.Pixels("mark/select", TileArt.Width, TileArt.Height, TileArt.Mark(Palette.Gold, 5, 0.6f));
            tiles.Pixels("mark/hint", TileArt.Width, TileArt.Height, TileArt.Mark(Palette.Cyan, 4, 0.5f));
            library.owned.Add(tiles.Build(font, library.sprites));
        }

        var ui = new AtlasBuilder(1024, gutter: 32);
        ui.Pixels("ui/circle", SoftArt.DiscSize, SoftArt.DiscSize, SoftArt.Circle());
        ui.Pixels("effect/burst", SoftArt.BurstSize, SoftArt.BurstSize, SoftArt.Burst());
        foreach (string icon in IconArt.Names)
        {
            ui.Paint($"icon/{icon}", IconArt.Size, IconArt.Size, IconArt.Units, p => IconArt.Paint(p, icon));
        }
        for (int turns = 0; turns < Palette.Lines.Length; turns++)
        {
            ui.Pixels($"line/{turns}", SoftArt.SliceSize, SoftArt.SliceSize, SoftArt.Line(Palette.Lines[turns]), SoftArt.SliceBorder);
        }
        ui.Pixels("ui/shadow", SoftArt.SliceSize, SoftArt.SliceSize, SoftArt.Shadow(), SoftArt.SliceBorder, SoftArt.ShadowSpread);
        library.owned.Add(ui.Build(null, library.sprites));

        Texture2D felt = SoftArt.Felt();
        library.owned.Add(felt);
        library.sprites.Add("ui/felt", new Sprite(felt, new Rectangle(0, 0, felt.Width, felt.Height)));
        log?.Invoke($"sprites: {library.sprites.Count} painted in {watch.ElapsedMilliseconds} ms");
        return library;
    }

    public bool TryGet(string name, out Sprite sprite) => sprites.TryGetValue(name, out sprite);

    public Sprite this[string name] => sprites[name];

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
