/*
 * Compares two ways to reach the same picture: drawing a frame over an older one within the
 * changed area, and drawing it whole on a fresh target. Game builds the draw lists, ChangedArea
 * finds where they differ, and Differing counts the pixels that do not match.
 */
using System.Numerics;
using Tessera.Engine;
using Color = Tessera.Engine.Color;

namespace Tessera.Desktop.Tests;

/// <summary>The window's kept picture: a frame that draws only what changed ends as the whole frame drawn afresh.</summary>
[Collection(WindowCollection.Name)]
public sealed class FrameTargetTests(Window window)
{
    /// <summary>
    /// The three parameters are the only things that vary, so two lists differ just where a test
    /// case asks for it.
    /// </summary>
    private static DrawList Game(string clock, Color tile, Vector2 moved)
    {
        var list = new DrawList();
        list.Quad(new(0, 380), new(540, 120), Color.FromHex("#20304A"));
        list.Text(clock, new(-40, 400), 36, Color.White);
        for (int i = 0; i < 6; i++)
        {
            list.Quad(new(-150 + 60 * i, 0), new(50, 70), Color.White, "hai/" + (i + 1), cornerRadius: 4);
        }
        list.Quad(new(0, -200), new(80, 80), tile, cornerRadius: 10);
        list.Quad(moved, new(60, 60), Color.FromHex("#FF8800"), rotation: 30);
        return list;
    }

    [Theory]
    [InlineData("the clock", 540, 960)]
    [InlineData("the clock", 1000, 600)]
    [InlineData("a tile's colour", 540, 960)]
    [InlineData("a turned tile moved", 540, 960)]
    [InlineData("all three", 1000, 600)]
    public void APictureRedrawnWhereItChangedIsTheWholeNewFrame(string change, int width, int height)
    {
        bool all = change == "all three";
        DrawList before = Game("00:01", Color.White, new(100, -300));
        DrawList after = Game(all || change == "the clock" ? "00:02" : "00:01", all || change == "a tile's colour" ? Color.FromHex("#3366FF") : Color.White,
            all || change == "a turned tile moved" ? new(-120, -320) : new(100, -300));
        // The area is worked out from the two lists alone, before anything is drawn.
        var renderer = new RaylibRenderer(window.Sprites, window.Fonts, window.Log);
        (Vector2 Min, Vector2 Max)? changed = after.ChangedArea(before);
        Assert.NotNull(changed);

        // Draws the frames in turn on one target, so a later frame with an area builds on what the
        // earlier one left; a null area goes with a frame drawn whole.
        Pixels Kept(params (DrawList List, (Vector2, Vector2)? Changed)[] frames) => window.Run(() =>
        {
            using var frame = new FrameTarget();
            foreach ((DrawList list, (Vector2, Vector2)? area) in frames)
            {
                frame.Draw(renderer, list, width, height, area);
            }
            return Pixels.Of(frame.Picture, flip: true);
        });
        Pixels partly = Kept((before, null), (after, changed)), afresh = Kept((after, null)), old = Kept((before, null));

        Assert.Equal(0, Differing(partly, afresh));
        // Guards against an empty proof: if the change did not show, the comparison above would
        // pass even with nothing redrawn.
        Assert.True(Differing(old, afresh) > 50, "the two frames differ");
    }

    private static int Differing(Pixels a, Pixels b)
    {
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            // Sums the red, green and blue differences and leaves out alpha. Differences of 8, 8
            // and 8 make 24 and are let through; 9, 8 and 8 make 25 and count as one pixel.
            n += Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 24 ? 1 : 0;
        }
        return n;
    }
}
