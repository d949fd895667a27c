/*
 * Checks the game's pictures as pixels, through a window that the tests share. Sprites and
 * textures are read back inside window.Run, and scenes are drawn by window.Render, both of which
 * return Pixels with four bytes per pixel. Colours are then probed at chosen points with a
 * tolerance, or counted over the whole picture. DrawnAt and CountDiffering serve the two tests
 * that compare one rendering with another.
 */
using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so no two of them draw in the shared
/// window at the same time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ArtTests(Window window)
{
    [Fact]
    public void EveryNamedSpriteExists()
    {
        string[] expected =
        [
            .. Enumerable.Range(0, 34).Select(k => $"hai/{k}"), "hai/back", "mark/select", "mark/hint", "effect/burst",
            "line/0", "line/1", "line/2", "ui/circle", "ui/shadow",
            .. new[] { "hint", "undo", "giveup", "pause", "play", "home", "retry", "next", "settings", "ranking", "calendar", "rules", "transfer", "gold", "star", "close" }.Select(i => $"icon/{i}"),
        ];
        foreach (string name in expected)
        {
            Assert.True(window.Sprites.TryGet(name, out Sprite sprite), name);
            // More than one mipmap level means that smaller versions exist beside the full-size
            // picture, which the tests at reduced size rely on.
            Assert.True(sprite.Source.Width > 0 && sprite.Source.Height > 0 && sprite.Texture.Mipmaps > 1, $"{name} is part of a mipmapped texture");
        }
    }

    [Fact]
    public void TilesAreRaisedIvoryTilesFourWideToFiveHigh()
    {
        for (int kind = 0; kind < 34; kind++)
        {
            Pixels tile = window.Run(() => Pixels.Of(window.Sprites[$"hai/{kind}"]));
            // Cross-multiplied so that integer division cannot hide a wrong ratio: 120 x 150 gives
            // 600 on both sides, while 121 x 150 gives 600 against 605.
            Assert.Equal(4 * tile.Height, 5 * tile.Width);
            // Near the face's top-left corner, on the right side strip, and outside the rounded corner.
            Assert.True(tile.Is(tile.Width * 12 / 100, tile.Height * 5 / 100, "#F7F1E3", 6), $"hai/{kind}: ivory face");
            Assert.True(tile.Is(tile.Width * 93 / 100, tile.Height / 2, "#C8A96A", 10), $"hai/{kind}: side strip");
            Assert.True(tile[1, 1].a < 40, $"hai/{kind}: rounded corner");
        }
    }

    [Fact]
    public void All34FacesDifferClearlyEvenAtTheSmallestSizeShown()
    {
        // Drawn as a board draws them at its smallest, through the mipmaps.
        const int w = 36, h = 45;
        // The size keeps the 4:5 shape of the tiles. Each face is drawn over the same felt colour,
        // so transparent corners are equal in all 34 pictures and add nothing to the difference.
        Pixels[] faces = [.. Enumerable.Range(0, 34).Select(kind => window.Render(w, h, () =>
        {
            Raylib.ClearBackground(new Color(31, 77, 58, 255));
            QuadPainter.Sprite(window.Sprites[$"hai/{kind}"], new Rectangle(0, 0, w, h), 0, new Color(255, 255, 255, 255), 1);
            // Returns raylib to its default alpha blending, so that no other blend mode carries
            // over into later drawing.
            Raylib.EndBlendMode();
        }))];
        for (int a = 0; a < faces.Length; a++)
        {
            // Starting after a compares each pair once and no face with itself: 34 * 33 / 2 = 561
            // pairs.
            for (int b = a + 1; b < faces.Length; b++)
            {
                int differing = CountDiffering(faces[a], faces[b]);
                // A picture has 36 * 45 = 1620 pixels, so 30 is just under 2% of them.
                Assert.True(differing >= 30, $"hai/{a} and hai/{b} differ in only {differing} pixels");
            }
        }
    }

    [Fact]
    public void TheTileSheetHasItsLayoutSizeAndShowsEveryTile()
    {
        // The random name keeps test runs at the same time from writing to one file.
        string path = Path.Combine(Path.GetTempPath(), $"tessera-sheet-{Guid.NewGuid():N}.png");
        try
        {
            Pixels sheet = window.Run(() =>
            {
                TileSheet.Write(path);
                return Pixels.Load(path);
            });
            Assert.Equal(TileSheet.Width, sheet.Width);
            Assert.Equal(TileSheet.Height, sheet.Height);
            int ivory = 0;
            for (int y = 0; y < sheet.Height; y++)
            {
                for (int x = 0; x < sheet.Width; x++)
                {
                    ivory += sheet.Is(x, y, "#F7F1E3", 4) ? 1 : 0;
                }
            }
            // 35 large tiles of 120 x 150 with mostly ivory faces, and more small ones.
            Assert.True(ivory > 35 * 120 * 150 / 3, $"{ivory} ivory pixels");
            Assert.True(sheet.CountUnlike(0, 0, sheet.Width, sheet.Height, "#1F4D3A", 4) > sheet.Width * sheet.Height / 4, "mostly felt");
        }
        finally
        {
            // File.Delete accepts a missing file, so if the sheet was never written the first
            // failure is still the one reported.
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("icon/pause")]
    [InlineData("icon/close")]
    [InlineData("icon/home")]
    [InlineData("ui/circle")]
    public void WhitePicturesAreWhiteWhereTheyAreOpaque(string name)
    {
        Pixels icon = window.Run(() => Pixels.Of(window.Sprites[name]));
        int opaque = 0;
        for (int i = 0; i < icon.Rgba.Length; i += 4)
        {
            // Partly transparent edge pixels are passed over; the colour rule holds for full
            // alpha.
            if (icon.Rgba[i + 3] == 255)
            {
                opaque++;
                Assert.True(icon.Rgba[i] == 255 && icon.Rgba[i + 1] == 255 && icon.Rgba[i + 2] == 255, $"{name} has a coloured opaque pixel");
            }
        }
        // Without this floor a fully transparent picture would pass, as the loop would have
        // checked nothing.
        Assert.True(opaque > icon.Width * icon.Height / 10, $"{name} has {opaque} opaque pixels");
    }

    [Fact]
    public void ALineStretchedThinAndLongStaysSoftAcrossAndSolidAlong()
    {
        var list = new Tessera.Engine.DrawList();
        // The position is the quad's centre, measured from the middle of the view (270, 480): 400
        // x 16 reaches 200 to each side and 8 up and down.
        list.Quad(Vector2.Zero, new Vector2(400, 16), Tessera.Engine.Color.White, "line/0");
        var renderer = new RaylibRenderer(window.Sprites, window.Fonts, window.Log);
        Pixels pixels = window.Render(540, 960, () => renderer.Draw(list, 540, 960));
        // The quad spans x 70–470 and y 472–488.
        Assert.True(pixels.Is(100, 482, "#4FC3F7", 12) && pixels.Is(440, 482, "#4FC3F7", 12), "solid along its length near both ends");
        // The tolerance of 100 still rules out the plain line colour, whose red 0x4F is 176 below
        // white.
        Assert.True(pixels.Is(270, 480, "#FFFFFF", 100), "a lighter core");
        (byte r, byte g, byte b, _) = pixels[270, 484];
        // Row 484 is halfway from the centre line to the edge at 488. Its blue must lie strictly
        // between 96 and 224, below the 247 of the solid line.
        Assert.True(b > 0x60 && b < 0xE0, $"soft edge ({r}, {g}, {b})");
        Assert.False(pixels.Is(270, 495, "#4FC3F7", 60), "nothing beyond its thickness");
    }

    [Fact]
    public void AMipmapChainUploadedWholeSamplesLikeOneUploadedLevelByLevel()
    {
        using var chain = new MipChain(SoftArt.BurstSize, SoftArt.BurstSize);
        SoftArt.Burst().CopyTo(chain.Base.Span);
        // The smaller levels are made from the base picture, so it must be copied in first.
        chain.FillMipmaps();
        (Texture2D whole, Texture2D byLevel) = window.Run(() => (chain.Upload(), chain.Upload(allAtOnce: false)));
        try
        {
            Assert.Equal((byLevel.Width, byLevel.Height, byLevel.Mipmaps, byLevel.Format), (whole.Width, whole.Height, whole.Mipmaps, whole.Format));
            Assert.Equal(8, whole.Mipmaps);
            Assert.Equal(window.Run(() => Pixels.Of(byLevel, flip: false)).Rgba, window.Run(() => Pixels.Of(whole, flip: false)).Rgba);
            // Drawn smaller and smaller, through every level.
            foreach (int size in new[] { 150, 77, 40, 19, 9, 3 })
            {
                Assert.Equal(DrawnAt(byLevel, size).Rgba, DrawnAt(whole, size).Rgba);
            }
        }
        finally
        {
            // Textures are not freed by garbage collection, so both are unloaded even when a
            // comparison fails. The 0 is there because this call takes a function with a result.
            window.Run(() =>
            {
                Raylib.UnloadTexture(whole);
                Raylib.UnloadTexture(byLevel);
                return 0;
            });
        }
    }

    private Pixels DrawnAt(Texture2D texture, int size) => window.Render(160, 160, () =>
    {
        Raylib.ClearBackground(new Color(31, 77, 58, 255));
        var sprite = new Sprite(texture, new Rectangle(0, 0, texture.Width, texture.Height));
        // The fractional position makes the sampling fall between pixels, where a wrong level or
        // filter would show. The second copy is smaller still: size 150 draws 150 x 120 and 75 x
        // 75, size 3 draws 3 x 2.4 and 1.5 x 1.5.
        QuadPainter.Sprite(sprite, new Rectangle(2.25f, 3.5f, size, size * 0.8f), 0, new Color(255, 255, 255, 255), 1);
        QuadPainter.Sprite(sprite, new Rectangle(80, 80, size * 0.5f, size * 0.5f), 30, new Color(255, 255, 255, 255), 1);
        Raylib.EndBlendMode();
    });

    private static int CountDiffering(Pixels a, Pixels b)
    {
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            // Sums the red, green and blue distances and ignores alpha. A shift of 20 in each
            // channel gives 60 and does not count; 21 gives 63 and does. Both pictures must have
            // the same size, since one index walks both arrays.
            int d = Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
            n += d > 60 ? 1 : 0;
        }
        return n;
    }
}
