/*
 * Draws DrawLists through RaylibRenderer and checks pixels of the picture that comes back. Most
 * tests fill a list, hand it to Draw, which renders it through the shared Window at a given size,
 * and probe the Pixels with Is, CountUnlike or IsFelt. Quads and clips are placed by their centre
 * on a canvas with its origin in the middle and y pointing up, while pixels count from the top
 * left: at 540 x 960, canvas point (x, y) is pixel (270 + x, 480 - y). The xUnit collection keeps
 * tests that share the window from running at the same time.
 */
using System.Numerics;
using Raylib_cs;
using Tessera.Engine;
using Color = Tessera.Engine.Color;

namespace Tessera.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class RendererTests(Window window)
{
    /// <summary>A wider window widens the canvas to its edges; a taller one shows felt, not bars, above and below it.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 600)]
    [InlineData(400, 1000)]
    [InlineData(1080, 1920)]
    public void TheCanvasFillsTheWindowWithItsCornersWhereTheFitPutsThem(int width, int height)
    {
        var fit = new CanvasFit(width, height);
        Vector2 half = fit.canvasSize / 2;
        var list = new DrawList();
        // Each quad is 40 units wide and centred 20 in from its corner, so it touches both edges
        // there, and the probes 10 units in fall inside it. Two colours in opposite corners would
        // show a flipped canvas.
        list.Quad(new Vector2(-half.X + 20, half.Y - 20), new Vector2(40, 40), Color.White);
        list.Quad(new Vector2(half.X - 20, -half.Y + 20), new Vector2(40, 40), Color.FromHex("#FF0000"));
        Pixels pixels = Draw(list, width, height);

        Vector2 topLeft = fit.ToWindow(new Vector2(-half.X + 10, half.Y - 10));
        Vector2 bottomRight = fit.ToWindow(new Vector2(half.X - 10, -half.Y + 10));
        Assert.True(pixels.Is((int)topLeft.X, (int)topLeft.Y, "#FFFFFF", 2), "top-left corner quad");
        Assert.True(pixels.Is((int)bottomRight.X, (int)bottomRight.Y, "#FF0000", 2), "bottom-right corner quad");
        Assert.Equal(0, fit.offset.X);
        Assert.True(IsFelt(pixels, 3, height / 2), "the canvas edge shows the felt");
        // Only a taller window leaves a margin. The probes stand three pixels outside the canvas,
        // so a smaller margin has no room for them.
        if (fit.offset.Y >= 3)
        {
            Assert.True(IsFelt(pixels, width / 2, (int)fit.offset.Y - 3), "felt above the canvas");
            Assert.True(IsFelt(pixels, width / 2, height - (int)fit.offset.Y + 2), "felt below the canvas");
        }
    }

    [Fact]
    public void TheFeltIsLighterInTheMiddleThanAtTheEdges()
    {
        Pixels pixels = Draw(new DrawList(), 540, 960);
        Assert.True(pixels.Is(270, 480, "#2A6A50", 6), "middle");
        Assert.True(pixels.Is(2, 2, "#1F4D3A", 6), "corner");
    }

    [Fact]
    public void NothingIsDrawnOutsideTheCanvas()
    {
        var list = new DrawList();
        // Centred on the canvas's top edge, so the quad's upper half lies outside. In a window
        // 1200 high the canvas of 960 starts at row (1200 - 960) / 2 = 120, and the probes stand
        // three rows to either side of that.
        list.Quad(new Vector2(0, 480), new Vector2(200, 200), Color.White);
        Pixels pixels = Draw(list, 540, 1200);
        Assert.True(pixels.Is(270, 123, "#FFFFFF", 2), "inside the canvas");
        Assert.True(IsFelt(pixels, 270, 117), "above the canvas");
    }

    [Fact]
    public void NestedClipsIntersectAndPoppingThemRestoresTheWholeCanvas()
    {
        var list = new DrawList();
        // In pixels the first clip is columns 0 to 270 and the second is rows 0 to 480. Together
        // they leave the top-left quarter of the white quad, which would otherwise cover the whole
        // canvas.
        list.PushClip(new Vector2(-135, 0), new Vector2(270, 960));
        list.PushClip(new Vector2(0, 240), new Vector2(540, 480));
        list.Quad(Vector2.Zero, new Vector2(540, 960), Color.White);
        list.PopClip();
        // Lands at pixel (70, 880), inside the first clip but below the second, so it shows only
        // if the pop removed the inner clip.
        list.Quad(new Vector2(-200, -400), new Vector2(40, 40), Color.FromHex("#0000FF"));
        list.PopClip();
        // Lands at pixel (470, 880), outside the first clip as well, so it shows only once both
        // are gone.
        list.Quad(new Vector2(200, -400), new Vector2(40, 40), Color.FromHex("#FF0000"));
        Pixels pixels = Draw(list, 540, 960);

        Assert.True(pixels.Is(100, 100, "#FFFFFF", 2), "top left: inside both clips");
        Assert.True(pixels.Is(266, 476, "#FFFFFF", 2), "just inside both clips");
        Assert.False(pixels.Is(274, 100, "#FFFFFF", 40), "top right: outside the first clip");
        Assert.False(pixels.Is(100, 484, "#FFFFFF", 40), "bottom left: outside the second clip");
        Assert.True(pixels.Is(70, 880, "#0000FF", 2), "after one pop the first clip still holds");
        Assert.True(pixels.Is(470, 880, "#FF0000", 2), "after both pops the canvas is open");
    }

    [Fact]
    public void RotationIsCounterClockwiseOnTheCanvas()
    {
        var list = new DrawList();
        list.Quad(Vector2.Zero, new Vector2(200, 200), Color.White, "icon/next", rotation: 90);
        Pixels pixels = Draw(list, 540, 960);
        // The arrow points right; turned a quarter counter-clockwise its wide head is at the top.
        int top = pixels.CountUnlike(170, 380, 370, 440, "#FFFFFF", 40);
        int bottom = pixels.CountUnlike(170, 520, 370, 580, "#FFFFFF", 40);
        // Each band is 200 x 60 = 12000 pixels, the first and the last 60 rows of the quad.
        // CountUnlike counts what is not white, so the area less the count is the arrow's white.
        int area = 200 * 60;
        Assert.True(area - top > 1.5 * (area - bottom), $"white at the top {area - top}, at the bottom {area - bottom}");
    }

    [Fact]
    public void RoundedQuadsHaveRoundCorners()
    {
        var list = new DrawList();
        list.Quad(Vector2.Zero, new Vector2(200, 200), Color.White, cornerRadius: 50);
        Pixels pixels = Draw(list, 540, 960);
        // The quad's corner is pixel (170, 380) and its curve is centred 50 in, at (220, 430).
        // Pixel (173, 383) is about 66 from there, beyond the radius of 50; pixel (190, 400) is
        // about 42, within it.
        Assert.True(IsFelt(pixels, 173, 383), "the corner is cut");
        Assert.True(pixels.Is(270, 383, "#FFFFFF", 2), "the middle of the top edge is filled");
        Assert.True(pixels.Is(270, 480, "#FFFFFF", 2), "the middle is filled");
        Assert.True(pixels.Is(190, 400, "#FFFFFF", 2), "inside the corner's curve");
    }

    [Fact]
    public void SpritesAreTintedAndFaded()
    {
        var list = new DrawList();
        list.Quad(new Vector2(-100, 0), new Vector2(100, 100), Color.FromHex("#FF0000"), "ui/circle");
        list.Quad(new Vector2(100, 0), new Vector2(100, 100), Color.White.WithAlpha(0), "ui/circle");
        Pixels pixels = Draw(list, 540, 960);
        Assert.True(pixels.Is(170, 480, "#FF0000", 2), "tinted red");
        Assert.True(IsFelt(pixels, 370, 480), "fully transparent");
    }

    [Fact]
    public void AnUnknownSpriteDrawsMagentaAndIsLoggedOnce()
    {
        var list = new DrawList();
        list.Quad(new Vector2(-100, 0), new Vector2(50, 50), Color.White, "no/such-sprite");
        list.Quad(new Vector2(100, 0), new Vector2(50, 50), Color.White, "no/such-sprite");
        Pixels pixels = Draw(list, 540, 960);
        Assert.True(pixels.Is(170, 480, "#FF00FF", 2));
        Assert.True(pixels.Is(370, 480, "#FF00FF", 2));
        // The log is the shared window's, so the sprite name must stay unique to this test for
        // Single to hold.
        Assert.Single(window.LogLines, line => line.Contains("no/such-sprite", StringComparison.Ordinal));
    }

    [Fact]
    public void AFullBoardFrameDrawsEveryTile()
    {
        // Its speed is the benchmark's business; here the frame must draw, again and again, the same.
        DrawList list = FullBoardFrame();
        var renderer = new RaylibRenderer(window.Sprites, window.Fonts, window.Log);
        (int colours, bool same) = window.Run(() =>
        {
            RenderTexture2D target = Raylib.LoadRenderTexture(540, 960);
            var frames = new List<byte[]>();
            for (int frame = 0; frame < 3; frame++)
            {
                Raylib.BeginTextureMode(target);
                renderer.Draw(list, 540, 960);
                Raylib.EndTextureMode();
                Raylib_cs.Image image = Raylib.LoadImageFromTexture(target.Texture);
                unsafe
                {
                    // The image's pixels are unmanaged memory that UnloadImage frees, so they are
                    // copied out first, four bytes a pixel.
                    frames.Add(new ReadOnlySpan<byte>(image.Data, 540 * 960 * 4).ToArray());
                }
                Raylib.UnloadImage(image);
            }
            Raylib.UnloadRenderTexture(target);
            int distinct = Enumerable.Range(0, 540 * 960).Select(i => BitConverter.ToInt32(frames[0], i * 4)).Distinct().Count();
            // Comparing the first frame with the third shows state that a renderer carries from
            // one draw into the next.
            return (distinct, frames[0].AsSpan().SequenceEqual(frames[2]));
        });
        Assert.True(colours > 100, $"{colours} colours in a frame of {list.Count} items");
        Assert.True(same);
    }

    /// <summary>170 tiles with marks over two of them, 30 rounded panels and buttons and 30 labels.</summary>
    private static DrawList FullBoardFrame()
    {
        var list = new DrawList();
        list.Quad(new Vector2(0, 432), new Vector2(540, 96), Color.FromHex("#1C2340").WithAlpha(0.92f));
        list.PushClip(new Vector2(0, 20), new Vector2(360, 540));
        for (int i = 0; i < 170; i++)
        {
            // Ten columns and 17 rows: tile 0 is centred at (-170, 250), tile 169 at (154, -470).
            // The clip ends at y = -250, so the lowest rows are in the list but cut away.
            var at = new Vector2(-170 + i % 10 * 36, 250 - i / 10 * 45);
            list.Quad(at, new Vector2(36, 45), Color.White, $"hai/{i % 34}");
        }
        list.Quad(new Vector2(-170, 250), new Vector2(38, 48), Color.White, "mark/select");
        list.Quad(new Vector2(-134, 250), new Vector2(36, 45), Color.White, "mark/hint");
        list.Quad(new Vector2(-150, 250), new Vector2(80, 8), Color.White, "line/1");
        list.PopClip();
        for (int i = 0; i < 30; i++)
        {
            var at = new Vector2(-200 + i % 6 * 80, -300 - i / 6 * 30);
            list.Quad(at, new Vector2(70, 24), Color.FromHex("#D9534F"), cornerRadius: 12);
            // A text is placed by its top-left corner, not its centre: the offset sets it 5 units
            // in from the panel's left edge and 2 below its top.
            list.Text(i % 2 == 0 ? "ヒント" : $"x{i}", at + new Vector2(-30, 10), 18, Color.White);
        }
        return list;
    }

    private Pixels Draw(DrawList list, int width, int height)
    {
        var renderer = new RaylibRenderer(window.Sprites, window.Fonts, window.Log);
        return window.Render(width, height, () => renderer.Draw(list, width, height));
    }

    private static bool IsFelt(Pixels pixels, int x, int y)
    {
        (byte r, byte g, byte b, _) = pixels[x, y];
        // The felt shades from #2A6A50 to #1F4D3A, so a range of dark greens is accepted. For the
        // darker one, green 77 is above 31 + 20, above 58 and between 64 and 112. White, red and
        // blue fail the first comparison.
        return g > r + 20 && g > b && g is > 0x40 and < 0x70;
    }
}
