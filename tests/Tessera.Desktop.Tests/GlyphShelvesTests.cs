/*
 * Packs boxes with GlyphShelves and checks the result by geometry: no box too near another or an
 * edge, little space wasted, and a refusal that leaves the state as it was. Clear is the empty
 * band, in texels, handed to the packer and used again in the expected positions.
 */
namespace Tessera.Desktop.Tests;

public sealed class GlyphShelvesTests
{
    private const int Clear = 2;

    [Theory]
    [InlineData(1, 24)]
    [InlineData(2, 48)]
    [InlineData(3, 96)]
    public void GlyphsPlacedTallestFirstKeepClearOfEachOtherAndTheEdgesAndFillMostOfTheAtlas(int seed, int size)
    {
        // The fixed seed makes each case repeatable. For size 24 the widths run from 1 to 23 and
        // the heights from 8 to 26, as the upper bounds are exclusive.
        var random = new Random(seed);
        (int W, int H)[] sizes = [.. Enumerable.Range(0, 800).Select(_ => (random.Next(1, size), random.Next(size / 3, size + size / 8)))];
        var shelves = new GlyphShelves(GlyphShelves.WidthFor(sizes, Clear), Clear);
        var boxes = new List<(int X, int Y, int W, int H)>();
        foreach ((int w, int h) in sizes.OrderByDescending(s => s.H))
        {
            Assert.True(shelves.TryPlace(w, h, int.MaxValue, out (int X, int Y) at));
            boxes.Add((at.X, at.Y, w, h));
        }

        Assert.Equal(0, shelves.Width % 4);
        foreach ((int x, int y, int w, int h) in boxes)
        {
            Assert.True(x >= Clear && y >= Clear && x + w + Clear <= shelves.Width && y + h + Clear <= shelves.Height, $"({x}, {y}) {w} x {h} is too near an edge");
        }
        // Sorted by row, so each box need only be checked against those that may share rows with it.
        for (int a = 0; a < boxes.Count; a++)
        {
            // Stopping at the first box below the band is right only while rows never go back up
            // in the order of placing.
            for (int b = a + 1; b < boxes.Count && boxes[b].Y < boxes[a].Y + boxes[a].H + Clear; b++)
            {
                Assert.False(Near(boxes[a], boxes[b]), $"{boxes[a]} and {boxes[b]} are closer than {Clear} texels");
            }
        }
        long inked = sizes.Sum(s => (long)s.W * s.H), area = (long)shelves.Width * shelves.Height;
        Assert.True(inked > area * 0.6, $"{inked} of {area} texels hold glyphs");
        Assert.InRange(shelves.Width / (double)shelves.Height, 0.7, 1.5);
    }

    [Fact]
    public void AGlyphThatDoesNotFitAboveTheLimitIsRefusedAndChangesNothing()
    {
        var shelves = new GlyphShelves(64, Clear);
        Assert.True(shelves.TryPlace(30, 20, 48, out (int X, int Y) first));
        Assert.Equal((Clear, Clear), first);
        // The second box starts at 2 + 30 + 2 = 34 and ends with its band at 34 + 28 + 2 = 64,
        // which fills the row exactly.
        Assert.True(shelves.TryPlace(28, 10, 48, out (int X, int Y) beside));
        Assert.Equal((Clear + 30 + Clear, Clear), beside);

        // A new row would start at 24 and end (with its clear band) at 50, past the limit.
        Assert.False(shelves.TryPlace(20, 24, 48, out _));
        // Too wide for any row, whatever the limit: 2 + 61 + 2 = 65 against a width of 64.
        Assert.False(shelves.TryPlace(61, 5, 1000, out _));
        Assert.Equal(Clear + 20 + Clear, shelves.Height);

        // The new row starts at 24 and ends at 24 + 20 + 2 = 46, within 48. The original must keep
        // its height of 24, so a trial on the copy does not reach it.
        GlyphShelves trial = shelves.Copy();
        Assert.True(trial.TryPlace(20, 20, 48, out (int X, int Y) below));
        Assert.Equal((Clear, Clear + 20 + Clear), below);
        Assert.Equal(Clear + 20 + Clear, shelves.Height);
    }

    /// <summary>
    /// Two boxes are near when the gap is under Clear on both axes. A box at 2 of width 30 and one
    /// at 34 are not, since 34 &lt; 2 + 30 + 2 is false.
    /// </summary>
    private static bool Near((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b) =>
        a.X < b.X + b.W + Clear && b.X < a.X + a.W + Clear && a.Y < b.Y + b.H + Clear && b.Y < a.Y + a.H + Clear;
}
