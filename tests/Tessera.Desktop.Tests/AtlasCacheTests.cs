/*
 * Loads the sprite atlases through a cache folder and checks when a cached picture is used, when
 * it is passed over and what is painted instead. Nearly every load goes through Load, which runs
 * the sprite library on the window's thread, gives it to a check and returns the logged lines, and
 * the tests read from those lines which atlases came from the cache. A test therefore loads at
 * least twice when it needs a filled cache: the first load paints and writes, the next one reads.
 * AssertSamePictures compares a loaded library with the window's own sprites. The remaining tests
 * take the atlas key and the art fingerprint on their own, without loading anything.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Shares one window with the other tests of the collection. The tests only read its sprites, which
/// serve as the expected pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AtlasCacheTests(Window window) : IDisposable
{
    private static readonly string[] Atlases = ["tiles", "ui", "felt"];

    /// <summary>
    /// xUnit creates a new instance for each test case, so each case starts with an empty folder
    /// and its first default load has to paint.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-cache-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void CachedAtlasesLoadPixelIdenticalToPaintedOnesMipmapsIncluded()
    {
        // Fills the empty folder. Without this load the next one would paint too, and the
        // comparison would say nothing about cached files.
        Load();
        List<string> log = Load(cached => AssertSamePictures(window.Sprites, cached, Atlases));
        Assert.Contains(log, line => line.Contains("(tiles cached, ui cached, felt cached)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("empty", "tiles painted, ui cached, felt cached")]
    [InlineData("cut in half", "tiles painted, ui cached, felt cached")]
    [InlineData("one byte short", "tiles painted, ui cached, felt cached")]
    [InlineData("garbage", "tiles painted, ui cached, felt cached")]
    [InlineData("one pixel changed", "tiles painted, ui cached, felt cached")]
    [InlineData("painted by other code", "tiles painted, ui painted, felt painted")]
    public void ADamagedOrOutdatedCacheFileIsPassedOverPaintedAgainAndReplaced(string damage, string sources)
    {
        // This case leaves the files whole but has them written under another layout method, so
        // all three atlases are stale. The other cases damage the tiles file alone, which is why
        // ui and felt must still come from the cache.
        if (damage == "painted by other code")
        {
            Load(layout: OtherCode);
        }
        else
        {
            Load();
            string tiles = AtlasCache.PathOf(folder, "tiles");
            File.WriteAllBytes(tiles, Damaged(File.ReadAllBytes(tiles), damage));
        }

        // Only tiles is compared, as the atlas that every case forces to be painted again.
        List<string> log = Load(repainted => AssertSamePictures(window.Sprites, repainted, ["tiles"]));
        Assert.Contains(log, line => line.Contains("the cached tiles atlas is not used", StringComparison.Ordinal));
        Assert.Contains(log, line => line.Contains($"({sources})", StringComparison.Ordinal));
        // A further load finds all three in the cache, which shows that the repainted atlases
        // replaced the unusable files and were not just used once.
        Assert.Contains(Load(), line => line.Contains("(tiles cached, ui cached, felt cached)", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnusableCacheFolderOnlyCostsThePainting()
    {
        // A plain file stands where a folder is expected, so nothing can be stored beneath it,
        // whatever rights the user running the tests has.
        string notAFolder = Path.Combine(folder, "file");
        File.WriteAllText(notAFolder, "");
        List<string> log = Load(sprites => AssertSamePictures(window.Sprites, sprites, Atlases), cacheFolder: notAFolder);
        Assert.Contains(log, line => line.Contains("could not cache the tiles atlas", StringComparison.Ordinal));
    }

    [Fact]
    public void AtlasKeysChangeWithTheArtTheFontAndTheLayout()
    {
        // Each comparison changes one thing only: the first argument, then the second, then the
        // atlas content under the first arguments again. The key is taken before "b" is added, so
        // it describes the atlas with "a" alone.
        var atlas = new AtlasBuilder("test", 256, fontCharacters: "中");
        atlas.Pixels("a", 16, 16, () => new byte[16 * 16 * 4]);
        string key = atlas.Key(1, 1000);
        Assert.NotEqual(key, atlas.Key(2, 1000));
        Assert.NotEqual(key, atlas.Key(1, 1001));
        atlas.Pixels("b", 16, 16, () => new byte[16 * 16 * 4]);
        Assert.NotEqual(key, atlas.Key(1, 1000));
    }

    [Fact]
    public void AnAtlasWhosePainterChangedIsPassedOverAndPaintedAgain()
    {
        // The same names, sizes and places: only the painting code tells the two apart.
        Assert.Equal(DotAtLeft()[0].Key(0, 0), DotAtRight()[0].Key(0, 0));

        // The second load with the same layout proves that the stored file is usable. When
        // DotAtRight then misses, the changed painter is the only possible cause.
        Assert.Contains(Load(layout: DotAtLeft), line => line.Contains("(dot painted)", StringComparison.Ordinal));
        Assert.Contains(Load(layout: DotAtLeft), line => line.Contains("(dot cached)", StringComparison.Ordinal));
        List<string> log = Load(sprites =>
        {
            // The sprite is two pixels by one and DotAtRight fills the unit at x = 1. The first
            // four bytes therefore stay transparent and the last four are white; a stale picture
            // from DotAtLeft would have them the other way round.
            Pixels dot = window.Run(() => Pixels.Of(sprites["dot"]));
            byte[] rightPixelWhite = [0, 0, 0, 0, 255, 255, 255, 255];
            Assert.Equal(rightPixelWhite, dot.Rgba);
        }, layout: DotAtRight);
        Assert.Contains(log, line => line.Contains("the cached dot atlas is not used: made by another version of the art", StringComparison.Ordinal));
        Assert.Contains(log, line => line.Contains("(dot painted)", StringComparison.Ordinal));
        Assert.Contains(Load(layout: DotAtRight), line => line.Contains("(dot cached)", StringComparison.Ordinal));
    }

    /// <summary>Layouts of the one-dot atlas in pairs (each a Func&lt;AtlasBuilder[]&gt;), and whether their painting is the same.</summary>
    public static TheoryData<string, Delegate, Delegate, bool> Painters => new()
    {
        { "the same code", () => Dot(p => p.Rect(0, 0, 1, 1, Palette.White)), () => Dot(p => p.Rect(0, 0, 1, 1, Palette.White)), true },
        { "a number", () => Dot(p => p.Rect(0, 0, 1, 1, Palette.White)), () => Dot(p => p.Rect(1, 0, 1, 1, Palette.White)), false },
        { "a field read", () => Dot(p => p.Rect(0, 0, 1, 1, Palette.White)), () => Dot(p => p.Rect(0, 0, 1, 1, Palette.Gold)), false },
        { "a method called", () => Dot(p => p.Rect(0, 0, MathF.Sin(1), 1, Palette.White)), () => Dot(p => p.Rect(0, 0, MathF.Cos(1), 1, Palette.White)), false },
        { "a string", () => Dot(p => p.Glyph("中", 1, 0.5f, 1, Palette.White)), () => Dot(p => p.Glyph("發", 1, 0.5f, 1, Palette.White)), false },
        {
            "a constant array",
            () => Dot(p =>
            {
                // The two boxes differ only in their first number, 0 against 1. Such constants are
                // kept as data outside the method's instructions, so a fingerprint of the
                // instructions alone could miss the change.
                ReadOnlySpan<float> box = [0, 0, 1, 1];
                p.Rect(box[0], box[1], box[2], box[3], Palette.White);
            }),
            () => Dot(p =>
            {
                ReadOnlySpan<float> box = [1, 0, 1, 1];
                p.Rect(box[0], box[1], box[2], box[3], Palette.White);
            }),
            false
        },
        {
            "a helper's code",
            () => Dot(p =>
            {
                // Both painters make the same call to a helper of the same name, and only the
                // helper's body differs. The fingerprint has to follow the call to see it.
                Helper(p);
                static void Helper(SpritePainter p) => p.Rect(0, 0, 1, 1, Palette.White);
            }),
            () => Dot(p =>
            {
                Helper(p);
                static void Helper(SpritePainter p) => p.Rect(1, 0, 1, 1, Palette.White);
            }),
            false
        },
    };

    [Theory]
    [MemberData(nameof(Painters))]
    public void ArtFingerprintsDifferWithWhatThePaintingCodeDoesNotWithWhatItIsCalled(string change, Delegate one, Delegate other, bool same)
    {
        // The table holds plain delegates, so the cast restores the type the lambdas were made
        // with and throws for any other. Comparing with same lets one test cover both directions.
        bool equal = ArtFingerprint.Of((Func<AtlasBuilder[]>)one) == ArtFingerprint.Of((Func<AtlasBuilder[]>)other);
        Assert.True(equal == same, $"{change}: the fingerprints are {(equal ? "equal" : "different")}");
    }

    [Theory]
    [InlineData(typeof(TileArt), true)]
    [InlineData(typeof(IconArt), true)]
    [InlineData(typeof(SoftArt), true)]
    [InlineData(typeof(SoftImage), true)]
    [InlineData(typeof(Palette), true)]
    [InlineData(typeof(SpritePainter), true)]
    [InlineData(typeof(ArtFont), true)]
    [InlineData(typeof(Textures), true)]
    [InlineData(typeof(NativeBytes), true)]
    [InlineData(typeof(AtlasCache), false)]
    [InlineData(typeof(SpriteLibrary.Loading), false)]
    [InlineData(typeof(TileSheet), false)]
    [InlineData(typeof(Xxh64), false)]
    [InlineData(typeof(WindowIcon), false)]
    public void TheArtFingerprintHashesAllThePaintingCodeAndNoOther(Type type, bool paints)
    {
        // DeclaredOnly leaves out inherited members, which would otherwise be counted against a
        // type that does not define them.
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        // Yields the type itself and then its nested types at any depth. Lambda bodies can live in
        // nested types, so without them much of the painting code would go unchecked.
        static IEnumerable<Type> WithNested(Type t) => t.GetNestedTypes(declared).SelectMany(WithNested).Prepend(t);

        // A method counts as wrong when its presence in this set disagrees with paints: one that
        // is missing from a painting type, or one that is present from any other type.
        IReadOnlyCollection<MethodBase> hashed = ArtFingerprint.Code(SpriteLibrary.Layout);
        // What the compiler writes for records and properties runs only if called, so it need not all be hashed.
        string[] wrong = [.. WithNested(type)
            .SelectMany(t => t.GetMethods(declared).Concat<MethodBase>(t.GetConstructors(declared)))
            .Where(method => !method.IsDefined(typeof(CompilerGeneratedAttribute), false) && hashed.Contains(method) != paints)
            .Select(method => $"{method.DeclaringType}::{method}")];
        // Comparing a list of names with empty makes a failure show which methods are wrong.
        Assert.Empty(wrong);
    }

    [Fact]
    public void ALayoutThatCapturesVariablesHasNoFingerprint()
    {
        // The lambda below captures this variable. Its code would stay the same whatever the array
        // held, so a fingerprint of code cannot stand for its result and the call must throw.
        AtlasBuilder[] atlases = DotAtLeft();
        Assert.Throws<ArgumentException>(() => ArtFingerprint.Of(() => atlases));
    }

    /// <summary>The game's atlases, laid out through a method of their own and so keyed as painted by other code.</summary>
    private static AtlasBuilder[] OtherCode() => SpriteLibrary.Layout();

    private static AtlasBuilder[] DotAtLeft() => Dot(p => p.Rect(0, 0, 1, 1, Palette.White));

    private static AtlasBuilder[] DotAtRight() => Dot(p => p.Rect(1, 0, 1, 1, Palette.White));

    /// <summary>An atlas of one sprite two pixels wide, painted by <paramref name="paint"/> at a pixel a unit.</summary>
    private static AtlasBuilder[] Dot(Action<SpritePainter> paint)
    {
        // Each call makes a new builder, so successive loads with the same layout share nothing
        // but the cache folder.
        var atlas = new AtlasBuilder("dot", 16);
        atlas.Paint("dot", 2, 1, 2, paint);
        return [atlas];
    }

    /// <summary>
    /// Loads the sprites through the cache folder on the window's thread, hands them to <paramref name="check"/>,
    /// disposes of them and returns what loading logged.
    /// </summary>
    private List<string> Load(Action<SpriteLibrary>? check = null, Func<AtlasBuilder[]>? layout = null, string? cacheFolder = null)
    {
        var log = new List<string>();
        // Starting and finishing happen in one call on the window's thread, and the library is
        // handed back to the test's thread. A check runs there, so it must use the window itself
        // for anything that touches textures.
        SpriteLibrary sprites = window.Run(() => SpriteLibrary.Start(FontSet.DefaultPath, cacheFolder ?? folder, layout ?? SpriteLibrary.Layout).Finish(log.Add));
        try
        {
            check?.Invoke(sprites);
        }
        finally
        {
            // Runs even when the check fails, so a failed assertion does not leave the textures
            // behind for later tests. The returned 0 only gives the lambda a result.
            window.Run(() =>
            {
                sprites.Dispose();
                return 0;
            });
        }
        return log;
    }

    /// <summary>
    /// Returns the bytes to write back for one kind of damage. The first three change the length;
    /// the last two keep it, so a length check alone cannot detect them.
    /// </summary>
    private static byte[] Damaged(byte[] file, string damage)
    {
        switch (damage)
        {
            case "empty":
                return [];
            case "cut in half":
                return file[..(file.Length / 2)];
            case "one byte short":
                return file[..^1];
            case "garbage":
                // The fixed seed gives the same garbage on each run, so a failure can be repeated.
                new Random(7).NextBytes(file);
                return file;
            default:
                // Flips one bit of the byte 1000 places before the end, for example 0x00 to 0x40,
                // so the value is sure to change. The file must have at least 1000 bytes or the
                // index throws.
                file[^1000] ^= 0x40;
                return file;
        }
    }

    /// <summary>Both libraries' atlases hold the same pixels, and a tile drawn small (through the mipmaps) looks the same.</summary>
    private void AssertSamePictures(SpriteLibrary expected, SpriteLibrary actual, string[] atlases)
    {
        // One sprite stands for its whole atlas, because its texture is the atlas. A name other
        // than tiles or ui is taken as felt.
        foreach (string name in atlases.Select(atlas => atlas switch { "tiles" => "hai/7", "ui" => "icon/home", _ => "ui/felt" }))
        {
            (Pixels want, Pixels got) = window.Run(() => (Pixels.Of(expected[name].Texture, flip: false), Pixels.Of(actual[name].Texture, flip: false)));
            // With equal widths, the equal byte counts that the next check requires also mean
            // equal heights.
            Assert.Equal(want.Width, got.Width);
            Assert.True(want.Rgba.AsSpan().SequenceEqual(got.Rgba), $"the atlas of {name} differs");
            // Equal atlas pixels are not enough: a sprite cut from another place would still look
            // wrong.
            Assert.Equal(expected[name].Source, actual[name].Source);
            Assert.Equal(DrawnSmall(expected[name]).Rgba, DrawnSmall(actual[name]).Rgba);
        }
    }

    /// <summary>
    /// Draws the sprite at 36 by 45 inside a 40 by 50 target, which leaves a margin of background,
    /// so pixels spilling over the edge would also show in the comparison.
    /// </summary>
    private Pixels DrawnSmall(Sprite sprite) => window.Render(40, 50, () =>
    {
        Raylib.ClearBackground(new Color(31, 77, 58, 255));
        QuadPainter.Sprite(sprite, new Rectangle(2, 2, 36, 45), 0, new Color(255, 255, 255, 255), 1);
        // Goes back to raylib's default blending, so that a mode set while drawing the sprite does
        // not carry over into the next render.
        Raylib.EndBlendMode();
    });
}
