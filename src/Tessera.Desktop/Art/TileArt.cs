/*
 * Paints each tile picture from constants that fix one body, side strip and face centre, so that
 * the layers of different pictures line up. Face and Back lay the body with Body and then draw on
 * it through a SpritePainter in design units; DrawFace picks the motif and passes dots to Circles
 * and Pins, and sticks to Bamboo, Sticks and Stick. Later shapes cover earlier ones, so the order
 * of the calls is part of each picture. Shadow and Mark need no painter: they compute pixels from
 * the distance to the body's outline, scaled from units to sprite pixels. Pictures with characters
 * need a painter that has a font, since Glyph throws without one.
 */
using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// The tile pictures: a raised ivory tile with one of the 34 faces, the tile back, and the selection and
/// hint marks that lie over a tile. Design units: the tile is 100 × 125 (4 wide to 5 high), y down.
/// </summary>
internal static class TileArt
{
    /// <summary>Sprite size: three times the largest tile shown (about 60 × 75 canvas units).</summary>
    public const int Width = 180;
    /// <summary>
    /// Must stay 1.25 times Width (180 × 1.25 = 225): the scale is taken from the width alone and
    /// used for y too, so another ratio would cut off the picture's bottom or leave a gap there.
    /// </summary>
    public const int Height = 225;

    /// <summary>The glyphs the faces and their corner labels paint.</summary>
    public const string Characters = "一二三四五六七八九萬東南西北發中123456789ESWNCFP";

    /// <summary>The corner label's sprite: a box of <see cref="IndexUnits"/> design units, painted as sharp as the tiles.</summary>
    public const float IndexUnits = 34;
    /// <summary>
    /// The cast drops the fraction: 34 × 180 / 100 = 61.2 gives 61 pixels, so a label is painted at
    /// about 1.794 pixels per unit against the tile's 1.8.
    /// </summary>
    public const int IndexSize = (int)(IndexUnits * Width / Units);

    // The tile body, its side strip (about 8 % of the size) on the right and bottom, and the face above it.
    private const float BodyX = 2.5f, BodyY = 1.5f, BodyW = 94, BodyH = 119;
    private const float SideRight = 7.5f, SideBottom = 9.5f;
    /// <summary>
    /// The face is what the strip leaves of the body: 94 - 7.5 = 86.5 wide and 119 - 9.5 = 109.5
    /// high.
    /// </summary>
    private const float FaceW = BodyW - SideRight, FaceH = BodyH - SideBottom;
    private const float Radius = 12;
    /// <summary>
    /// Centre of the face, not of the sprite or the body: 2.5 + 43.25 = 45.75 and 1.5 + 54.75 =
    /// 56.25. The motifs are placed relative to it, so they move along when the body or strip
    /// changes.
    /// </summary>
    private const float Cx = BodyX + FaceW / 2, Cy = BodyY + FaceH / 2;

    /// <summary>
    /// Indexed directly by kind 0–8; a character used here must also be in Characters.
    /// </summary>
    private static readonly string[] Numerals = ["一", "二", "三", "四", "五", "六", "七", "八", "九"];
    private static readonly string[] Winds = ["東", "南", "西", "北"];

    /// <summary>
    /// Design width of a whole tile sprite. It is a float so that Width / Units gives 1.8; with two
    /// integers the division would yield 1.
    /// </summary>
    public const float Units = 100;

    /// <summary>The tile, raised, with face <paramref name="kind"/> (0–33) on it.</summary>
    public static void Face(SpritePainter p, int kind)
    {
        Body(p, Palette.Ivory);
        DrawFace(p, kind);
    }

    /// <summary>
    /// A face's corner label: <paramref name="label"/> in ivory on a dark chip with an ivory rim, so that it reads
    /// over any part of the picture it covers and stays sharp where the tile is small.
    /// </summary>
    public static void Index(SpritePainter p, string label)
    {
        // The chip is 32 of the 34 units, leaving a clear margin of 1 on each side. The ivory
        // square spans 1 to 33 and the dark one 3 to 31, which makes the rim 2 units wide.
        const float c = IndexUnits / 2, chip = IndexUnits - 2;
        p.RoundRect(c - chip / 2, c - chip / 2, chip, chip, 8, Palette.Ivory);
        p.RoundRect(c - chip / 2 + 2, c - chip / 2 + 2, chip - 4, chip - 4, 6.5f, Palette.Ink);
        p.Glyph(label, c, c + 0.5f, 25, Palette.Ivory, 1.4f);
    }

    /// <summary>The tile's back: green with a gold inner line and three diamonds.</summary>
    public static void Back(SpritePainter p)
    {
        Body(p, Palette.Green);
        p.RoundRectLines(BodyX + 6, BodyY + 6, FaceW - 12, FaceH - 12, Radius - 5, 1.6f, Palette.Gold);
        for (int i = -1; i <= 1; i++)
        {
            // Centres are 30 apart and a diamond is 28 high, so neighbours stay 2 units apart.
            Diamond(p, Cx, Cy + i * 30, 11, 14, Palette.GreenDark);
            Diamond(p, Cx, Cy + i * 30, 5, 6.5f, Palette.Gold.WithAlpha(0.8f));
        }
    }

    /// <summary>The soft shadow below a tile, offset down and to the right.</summary>
    public static byte[] Shadow() => SoftImage.Pixels(Width, Height, q =>
    {
        // Pixels per design unit, 1.8. The sample point q is in sprite pixels, so every length
        // below is multiplied by it.
        float k = Width / Units;
        var center = new Vector2(BodyX + BodyW / 2 + 1.2f, BodyY + BodyH / 2 + 2.2f) * k;
        // The same box as the body, moved by 1.2 and 2.2 units, so the shadow shows beyond the
        // tile mainly at the right and bottom.
        float d = SoftImage.RoundedBox(q, center, new Vector2(BodyW, BodyH) * k / 2, Radius * k);
        return new Vector4(0, 0, 0, 0.45f * SoftImage.Falloff(d, -1.5f * k, 3f * k));
    });

    /// <summary>A border of <paramref name="color"/> lying just inside the tile's edge, glowing inwards and outwards.</summary>
    public static byte[] Mark(Color color, float ring, float glow) => SoftImage.Pixels(Width, Height, q =>
    {
        float k = Width / Units;
        var center = new Vector2(BodyX + BodyW / 2, BodyY + BodyH / 2) * k;
        float d = SoftImage.RoundedBox(q, center, new Vector2(BodyW, BodyH) * k / 2, Radius * k);
        // Zero or less inside the bracket means within the border, which runs from the outline to
        // ring units inside it. With ring 4 the half width is 3.6 pixels, so d from -7.2 to 0 is
        // covered.
        float band = SoftImage.Coverage(MathF.Abs(d + ring * k / 2) - ring * k / 2);
        // Strongest, at glow, on the border's middle line, and falling by a factor of e for every
        // 3.5 units to either side.
        float halo = glow * MathF.Exp(-MathF.Abs(d + ring * k / 2) / (3.5f * k));
        // Taking the larger value instead of the sum keeps the glow from adding to the solid
        // border.
        return SoftImage.Rgb(color, MathF.Max(band, halo));
    });

    /// <summary>
    /// Four boxes share the top-left corner and shrink, so each leaves a strip of the one below at
    /// the right and bottom. On the right the widths 94, 93.1, 87.7 and 86.5 leave a 0.9 dark edge,
    /// 5.4 of side and a 1.2 bevel.
    /// </summary>
    private static void Body(SpritePainter p, Color face)
    {
        p.RoundRect(BodyX, BodyY, BodyW, BodyH, Radius, Palette.SideDark);
        p.RoundRect(BodyX, BodyY, BodyW - 0.9f, BodyH - 1.1f, Radius, Palette.Side);
        p.RoundRect(BodyX, BodyY, FaceW + 1.2f, FaceH + 1.4f, Radius, Palette.Hex("#E2D3AE"));
        p.RoundRect(BodyX, BodyY, FaceW, FaceH, Radius, face);
    }

    private static void DrawFace(SpritePainter p, int kind)
    {
        // The first matching case wins, so each bound implies the ones before it. Kinds 9–17
        // become 1–9 dots and 18–26 become 1–9 sticks; a negative kind would reach Numerals and
        // throw.
        switch (kind)
        {
            case < 9:
                p.Glyph(Numerals[kind], Cx, Cy - 24, 54, Palette.Ink, 2.6f);
                p.Glyph("萬", Cx, Cy + 27, 44, Palette.Red, 1.6f);
                break;
            case < 18:
                Circles(p, kind - 8);
                break;
            case < 27:
                Bamboo(p, kind - 17);
                break;
            case < 31:
                p.Glyph(Winds[kind - 27], Cx, Cy, 66, Palette.Black, 2.6f);
                break;
            case 31:
                p.RoundRectLines(Cx - 29, Cy - 38, 58, 76, 7, 4.5f, Palette.Blue);
                p.RoundRectLines(Cx - 22, Cy - 31, 44, 62, 3, 1.8f, Palette.Blue);
                break;
            case 32:
                p.Glyph("發", Cx, Cy, 66, Palette.Green, 2.4f);
                break;
            // Kind 33, and also any larger number.
            default:
                p.Glyph("中", Cx, Cy, 70, Palette.Red, 2.8f);
                break;
        }
    }

    /// <summary>
    /// Offsets are from the face's centre, y down. A new layout has to keep offset plus radius
    /// within 43.25 across and 54.75 down; the eight dots reach 38 + 10.5 = 48.5.
    /// </summary>
    private static void Circles(SpritePainter p, int n)
    {
        Color b = Palette.Blue, g = Palette.Green, r = Palette.Red;
        switch (n)
        {
            case 1:
                p.Disc(Cx, Cy, 33, b);
                p.Disc(Cx, Cy, 29, Palette.Ivory);
                p.Ring(Cx, Cy, 20, 26, g);
                // Twelve dots, 30 degrees apart, on radius 23, the middle of the 20–26 ring; with
                // radius 2.2 they stay inside its green.
                for (int i = 0; i < 12; i++)
                {
                    float a = i * MathF.Tau / 12;
                    p.Disc(Cx + MathF.Cos(a) * 23, Cy + MathF.Sin(a) * 23, 2.2f, Palette.Ivory);
                }
                p.Disc(Cx, Cy, 15, r);
                p.Disc(Cx, Cy, 8, Palette.Ivory);
                p.Disc(Cx, Cy, 4, r);
                break;
            case 2:
                Pins(p, 18, (0, -23, g), (0, 23, b));
                break;
            case 3:
                Pins(p, 14, (-20, -31, b), (0, 0, r), (20, 31, g));
                break;
            case 4:
                Pins(p, 14.5f, (-16, -22, b), (16, -22, g), (-16, 22, g), (16, 22, b));
                break;
            case 5:
                Pins(p, 12.5f, (-19, -30, b), (19, -30, g), (0, 0, r), (-19, 30, g), (19, 30, b));
                break;
            case 6:
                Pins(p, 11.5f, (-15, -31, g), (15, -31, g), (-15, 6, r), (15, 6, r), (-15, 32, r), (15, 32, r));
                break;
            case 7:
                Pins(p, 10.5f, (-21, -37, g), (0, -27, g), (21, -17, g), (-14, 12, r), (14, 12, r), (-14, 36, r), (14, 36, r));
                break;
            case 8:
                Pins(p, 10.5f, (-15, -37, b), (15, -37, b), (-15, -12, b), (15, -12, b), (-15, 13, b), (15, 13, b), (-15, 38, b), (15, 38, b));
                break;
            default:
                Pins(p, 10.5f, (-23, -31, b), (0, -31, b), (23, -31, b), (-23, 0, r), (0, 0, r), (23, 0, r), (-23, 31, g), (0, 31, g), (23, 31, g));
                break;
        }
    }

    /// <summary>
    /// Each pin is three discs painted from large to small, so the ivory one turns the first into a
    /// ring. Radius 10 gives a ring from 6.6 to 10 and a core of 4.2.
    /// </summary>
    private static void Pins(SpritePainter p, float radius, params (float dx, float dy, Color color)[] pins)
    {
        foreach ((float dx, float dy, Color color) in pins)
        {
            float x = Cx + dx, y = Cy + dy;
            p.Disc(x, y, radius, color);
            p.Disc(x, y, radius * 0.66f, Palette.Ivory);
            p.Disc(x, y, radius * 0.42f, color);
        }
    }

    private static void Bamboo(SpritePainter p, int n)
    {
        Color g = Palette.Green, r = Palette.Red;
        switch (n)
        {
            case 1:
                Stick(p, Cx, Cy + 4, 82, 20, 0, g);
                Diamond(p, Cx, Cy + 4, 12, 14, r);
                // Centred on the stick's top end: the stick's middle is at Cy + 4 and half its
                // length is 41.
                p.Disc(Cx, Cy - 37, 6, r);
                break;
            case 2:
                Sticks(p, 40, 14, (0, -22, 0, g), (0, 22, 0, g));
                break;
            case 3:
                Sticks(p, 40, 14, (0, -22, 0, g), (-16, 22, 0, g), (16, 22, 0, g));
                break;
            case 4:
                Sticks(p, 40, 14, (-16, -22, 0, g), (16, -22, 0, g), (-16, 22, 0, g), (16, 22, 0, g));
                break;
            case 5:
                Sticks(p, 38, 12.5f, (-19, -23, 0, g), (19, -23, 0, g), (0, 0, 0, r), (-19, 23, 0, g), (19, 23, 0, g));
                break;
            case 6:
                Sticks(p, 40, 12.5f, (-22, -22, 0, g), (0, -22, 0, g), (22, -22, 0, g), (-22, 22, 0, g), (0, 22, 0, g), (22, 22, 0, g));
                break;
            case 7:
                Sticks(p, 27, 12, (0, -32, 0, r), (-22, 0, 0, g), (0, 0, 0, g), (22, 0, 0, g), (-22, 32, 0, g), (0, 32, 0, g), (22, 32, 0, g));
                break;
            case 8:
                // The tilted inner sticks mirror each other: the upper pair stands closer at the
                // bottom and the lower pair closer at the top, so together they suggest an X.
                Sticks(p, 38, 10.5f,
                    (-26, -22, 0, g), (-10, -22, 17, g), (10, -22, -17, g), (26, -22, 0, g),
                    (-26, 22, 0, g), (-10, 22, -17, g), (10, 22, 17, g), (26, 22, 0, g));
                break;
            default:
                Sticks(p, 27, 12,
                    (-22, -32, 0, g), (0, -32, 0, r), (22, -32, 0, g),
                    (-22, 0, 0, g), (0, 0, 0, r), (22, 0, 0, g),
                    (-22, 32, 0, g), (0, 32, 0, r), (22, 32, 0, g));
                break;
        }
    }

    private static void Sticks(SpritePainter p, float length, float width, params (float dx, float dy, float tilt, Color color)[] sticks)
    {
        foreach ((float dx, float dy, float tilt, Color color) in sticks)
        {
            Stick(p, Cx + dx, Cy + dy, length, width, tilt, color);
        }
    }

    /// <summary>A bamboo stick of three segments; <paramref name="tilt"/> in degrees leans its top to the left.</summary>
    private static void Stick(SpritePainter p, float cx, float cy, float length, float width, float tilt, Color color)
    {
        // Only exactly Palette.Red selects the red shades; any other colour gets the green dark
        // and light ones.
        bool red = color.Equals(Palette.Red);
        Color dark = red ? Palette.RedDark : Palette.GreenDark;
        Color light = red ? Palette.RedLight : Palette.GreenLight;
        float a = tilt * MathF.PI / 180;
        // Points from top to bottom, since y runs down. At tilt 0 it is (0, 1) and across is (1,
        // 0), to the right.
        var axis = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var across = new Vector2(axis.Y, -axis.X);
        var c = new Vector2(cx, cy);
        // Capsule adds a round end of half the width beyond each point, so this makes the whole
        // stick exactly length long: for 40 × 14, 13 + 7 = 20 each way.
        float half = length / 2 - width / 2;
        p.Capsule(c - axis * half, c + axis * half, width, dark);
        p.Capsule(c - axis * half, c + axis * half, width * 0.78f, color);
        for (int s = -1; s <= 1; s++)
        {
            Vector2 mid = c + axis * (s * length / 3);
            // Shortened so that the highlight and its round ends stay clear of the joints. It must
            // remain positive; the tightest layout, 27 × 12, leaves 4.5 - 3.84 = 0.66.
            float run = length / 6 - width * 0.32f;
            p.Capsule(mid - axis * run + across * width * 0.12f, mid + axis * run + across * width * 0.12f, width * 0.2f, light);
        }
        foreach (int s in (ReadOnlySpan<int>)[-1, 1])
        {
            Vector2 node = c + axis * (s * length / 6);
            // With its round ends a joint reaches 0.42 + 0.15 = 0.57 of the width to each side,
            // slightly beyond the stick's 0.5. Drawn last, it lies over body and highlights.
            p.Capsule(node - across * width * 0.42f, node + across * width * 0.42f, width * 0.3f, dark);
        }
    }

    /// <summary>
    /// The corners go round the outline, as Polygon's fan of triangles from the first point
    /// requires. Sizes are halves: 11 and 14 make a diamond 22 wide and 28 high.
    /// </summary>
    private static void Diamond(SpritePainter p, float cx, float cy, float halfWidth, float halfHeight, Color color) =>
        p.Polygon([new(cx, cy - halfHeight), new(cx + halfWidth, cy), new(cx, cy + halfHeight), new(cx - halfWidth, cy)], color);
}
