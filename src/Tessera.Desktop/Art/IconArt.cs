/*
 * Draws each button icon from simple shapes, chosen by name in Paint, which hands the larger ones
 * to a helper method. The class keeps no changing state: a picture depends only on the name and on
 * the order of calls to the painter. Later shapes cover earlier ones, and Erase cuts holes into
 * what is already there, so moving a call can fill a hole or hide a detail. Coordinates are
 * literals with y running downwards, so angles grow clockwise and -90 degrees points up.
 */
using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>The round buttons' icons: white pictures (tinted when drawn) in 100 × 100 design units; gold and star are coloured.</summary>
internal static class IconArt
{
    public const int Size = 128;

    /// <summary>
    /// Must match the cases in Paint: a name listed here without a case there makes Paint throw.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
        ["hint", "undo", "giveup", "pause", "play", "home", "retry", "next", "settings", "ranking", "calendar", "rules", "transfer", "gold", "star", "close"];

    private static readonly Color W = Palette.White;

    /// <summary>
    /// The shapes' coordinates are written for this width, so changing it alone does not rescale
    /// them.
    /// </summary>
    public const float Units = 100;

    /// <summary>
    /// Names are matched exactly, including case; an unknown one throws ArgumentException.
    /// </summary>
    public static void Paint(SpritePainter p, string name)
    {
        switch (name)
        {
            case "hint": Bulb(p); break;
            case "undo": CurvedArrow(p, 185, 400, false); break;
            case "giveup": Flag(p); break;
            case "pause":
                p.RoundRect(28, 22, 15, 56, 4, W);
                p.RoundRect(57, 22, 15, 56, 4, W);
                break;
            case "play": RoundTriangle(p, new(34, 22), new(34, 78), new(80, 50), 5); break;
            case "home": Home(p); break;
            case "retry": CurvedArrow(p, -60, 235, true); break;
            case "next":
                Arrow(p, new(18, 50), new(80, 50), 11);
                break;
            case "settings": Gear(p); break;
            case "ranking": Crown(p); break;
            case "calendar": Calendar(p); break;
            case "rules": Book(p); break;
            case "transfer":
                // The second arrow is the first turned half a circle about (50, 50): (16, 34)
                // becomes (84, 66).
                Arrow(p, new(16, 34), new(80, 34), 9);
                Arrow(p, new(84, 66), new(20, 66), 9);
                break;
            case "gold": Coin(p); break;
            case "star":
                // The centre lies at 53 because a star of radius 44 reaches 44 up but only about
                // 36 down. The smaller gold star leaves the dark one showing as a rim.
                Star(p, 50, 53, 44, Palette.GoldDark);
                Star(p, 50, 53, 38, Palette.Gold);
                Star(p, 45, 47, 14, Palette.GoldLight.WithAlpha(0.7f));
                break;
            case "close":
                p.Capsule(new(27, 27), new(73, 73), 13, W);
                p.Capsule(new(73, 27), new(27, 73), 13, W);
                break;
            default: throw new ArgumentException($"no icon {name}", nameof(name));
        }
    }

    private static void Bulb(SpritePainter p)
    {
        p.Disc(50, 42, 25, W);
        p.Polygon([new(36, 55), new(64, 55), new(60, 70), new(40, 70)], W);
        p.RoundRect(38, 73, 24, 6, 3, W);
        p.RoundRect(41, 82, 18, 6, 3, W);
        // A glint in the glass: 195 to 255 degrees is the upper left.
        p.Erase(() => p.Ring(50, 42, 13, 17, W, 195, 255));
        for (int i = 0; i < 5; i++)
        {
            // Five rays at -165, -127.5, -90, -52.5 and -15 degrees, a fan symmetric about
            // straight up.
            float a = (-165 + i * 37.5f) * MathF.PI / 180;
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Capsule(new Vector2(50, 42) + u * 33, new Vector2(50, 42) + u * 41, 5, W);
        }
    }

    /// <summary>An arc from <paramref name="from"/> to <paramref name="to"/> degrees (clockwise on screen) with a head at one end.</summary>
    private static void CurvedArrow(SpritePainter p, float from, float to, bool headAtEnd)
    {
        var c = new Vector2(52, 54);
        const float r = 27, thick = 11;
        p.Ring(c.X, c.Y, r - thick / 2, r + thick / 2, W, from, to);
        float a = (headAtEnd ? to : from) * MathF.PI / 180;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The tangent points the way the arrow travels: clockwise for a head at the end,
        // anticlockwise for one at the start. For "undo" the head sits at 185 degrees, on the
        // left, and points down.
        var tangent = headAtEnd ? new Vector2(-radial.Y, radial.X) : new Vector2(radial.Y, -radial.X);
        Vector2 at = c + radial * r;
        // The base lies 2 units behind the arc's end so that head and arc overlap, and is 30 wide
        // against the arc's 11.
        p.Triangle(at + tangent * 17, at + radial * 15 - tangent * 2, at - radial * 15 - tangent * 2, W);
        float b = (headAtEnd ? from : to) * MathF.PI / 180;
        p.Disc(c.X + MathF.Cos(b) * r, c.Y + MathF.Sin(b) * r, thick / 2, W);
    }

    private static void Arrow(SpritePainter p, Vector2 from, Vector2 to, float thick)
    {
        // The two points must differ, as normalizing a zero vector gives NaN.
        Vector2 u = Vector2.Normalize(to - from);
        var n = new Vector2(-u.Y, u.X);
        p.Capsule(from, to - u * 4, thick, W);
        // Each barb runs from the tip 22 back and 20 to the side: for "next", from (80, 50) to
        // (58, 70) and (58, 30).
        p.Capsule(to, to - u * 22 + n * 20, thick, W);
        p.Capsule(to, to - u * 22 - n * 20, thick, W);
    }

    private static void Flag(SpritePainter p)
    {
        p.Capsule(new(28, 16), new(28, 86), 7, W);
        p.Polygon([new(31, 18), new(50, 13), new(55, 44), new(31, 50)], W);
        // Shares the edge from (50, 13) to (55, 44) with the first half, so the cloth bends there
        // without a gap.
        p.Polygon([new(50, 13), new(80, 22), new(80, 50), new(55, 44)], W);
        p.RoundRect(18, 84, 20, 6, 3, W);
    }

    private static void RoundTriangle(SpritePainter p, Vector2 a, Vector2 b, Vector2 c, float round)
    {
        // The capsules round the corners and also push the outline out by round: the "play"
        // triangle, with 5, spans x 29 to 85 instead of 34 to 80.
        p.Triangle(a, b, c, W);
        p.Capsule(a, b, round * 2, W);
        p.Capsule(b, c, round * 2, W);
        p.Capsule(c, a, round * 2, W);
    }

    private static void Home(SpritePainter p)
    {
        p.RoundRect(64, 20, 10, 22, 2, W);
        RoundTriangle(p, new(50, 14), new(12, 50), new(88, 50), 4);
        p.RoundRect(23, 46, 54, 40, 4, W);
        // The door reaches y 90, past the wall's bottom at 86, so it is open below and its lower
        // rounded corners fall outside the wall.
        p.Erase(() => p.RoundRect(42, 60, 16, 30, 3, W));
    }

    private static void Gear(SpritePainter p)
    {
        const float cx = 50, cy = 50;
        p.Disc(cx, cy, 31, W);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-u.Y, u.X);
            var c = new Vector2(cx, cy);
            // A tooth starts at radius 26, inside the disc's 31, so no gap shows at its root, and
            // narrows from 17 to 13 units.
            p.Polygon([c + u * 26 - n * 8.5f, c + u * 44 - n * 6.5f, c + u * 44 + n * 6.5f, c + u * 26 + n * 8.5f], W);
        }
        p.Erase(() => p.Disc(cx, cy, 13, W));
    }

    private static void Crown(SpritePainter p)
    {
        p.Polygon([new(18, 30), new(40, 50), new(24, 66), new(18, 66)], W);
        // The left spike mirrored about x = 50.
        p.Polygon([new(82, 30), new(82, 66), new(76, 66), new(60, 50)], W);
        p.Polygon([new(50, 20), new(66, 58), new(34, 58)], W);
        p.Rect(18, 50, 64, 16, W);
        p.Disc(18, 28, 6, W);
        p.Disc(50, 18, 6, W);
        p.Disc(82, 28, 6, W);
        p.RoundRect(18, 71, 64, 11, 3, W);
    }

    private static void Calendar(SpritePainter p)
    {
        p.RoundRect(15, 22, 70, 64, 9, W);
        // Clears the page, leaving a 7 unit border at the sides and bottom, and two slots for the
        // binding rings.
        p.Erase(() =>
        {
            p.Rect(22, 40, 56, 39, W);
            p.Rect(29, 13, 13, 14, W);
            p.Rect(58, 13, 13, 14, W);
        });
        // The rings come after the erasing, which would cut them away. Each leaves 3 units free on
        // either side of its slot and runs 3 below it, into the header.
        p.RoundRect(32, 14, 7, 16, 3.5f, W);
        p.RoundRect(61, 14, 7, 16, 3.5f, W);
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                p.RoundRect(27 + col * 17, 45 + row * 16, 12, 10, 2, W);
            }
        }
    }

    private static void Book(SpritePainter p)
    {
        p.Polygon([new(10, 26), new(46, 32), new(46, 82), new(10, 74)], W);
        p.Polygon([new(54, 32), new(90, 26), new(90, 74), new(54, 82)], W);
        p.Erase(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                float y = 44 + i * 11;
                // The lines slope down towards the spine, much as the pages' top edges do.
                p.Line(new(17, y - 4), new(40, y), 3.5f, W);
                p.Line(new(60, y), new(83, y - 4), 3.5f, W);
            }
        });
    }

    private static void Coin(SpritePainter p)
    {
        p.Disc(50, 52, 42, Palette.GoldDark);
        // Raised 3 units above the dark disc, so the dark shows below as the coin's thickness, up
        // to 4 units, and not at the top.
        p.Disc(50, 49, 41, Palette.Gold);
        p.Ring(50, 49, 29, 33, Palette.GoldDark);
        p.Ring(50, 49, 33, 38, Palette.GoldLight.WithAlpha(0.6f), 200, 290);
        p.Polygon([new(50, 31), new(62, 49), new(50, 67), new(38, 49)], Palette.GoldDark);
        p.Polygon([new(50, 37), new(58, 49), new(50, 61), new(42, 49)], Palette.GoldLight);
    }

    /// <summary>
    /// Even points are tips and odd ones notches at 0.45 of the radius, starting from the top.
    /// </summary>
    private static void Star(SpritePainter p, float cx, float cy, float outer, Color color)
    {
        float inner = outer * 0.45f;
        var c = new Vector2(cx, cy);
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-90 + i * 36) * MathF.PI / 180;
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        for (int i = 0; i < 10; i += 2)
        {
            // A tip and its two neighbouring notches, then the same notches with the centre; (i +
            // 9) % 10 is the previous point, 9 for i = 0. The triangles meet without overlapping,
            // so a translucent colour, as in the star's highlight, stays even.
            p.Triangle(points[i], points[(i + 1) % 10], points[(i + 9) % 10], color);
            p.Triangle(c, points[(i + 1) % 10], points[(i + 9) % 10], color);
        }
    }
}
