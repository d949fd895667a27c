using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// Draws pictures with raylib's shapes and text in design units (y down, origin at a picture's top-left)
/// into a render texture at twice the pictures' size, then averages 2 × 2 blocks: raylib's shapes have hard
/// edges and render textures get no MSAA, so the supersampling is what smooths them.
/// </summary>
internal sealed class SpritePainter
{
    private const int Supersample = 2;
    private const int GlZero = 0;

    private readonly float pixelsPerUnit;
    private readonly Vector2 origin;
    private readonly ArtFont? font;

    private SpritePainter(float pixelsPerUnit, Vector2 origin, ArtFont? font)
    {
        this.pixelsPerUnit = pixelsPerUnit;
        this.origin = origin;
        this.font = font;
    }

    /// <summary>One picture to paint: its place in the sheet (pixels), its width in design units and what to draw.</summary>
    public readonly record struct Cell(Rectangle Place, float UnitsWide, Action<SpritePainter> Paint);

    /// <summary>
    /// Paints every cell into a <paramref name="width"/> × <paramref name="height"/> sheet, writing its premultiplied
    /// RGBA pixels, top row first, to <paramref name="into"/>.
    /// </summary>
    public static unsafe void Paint(int width, int height, IReadOnlyList<Cell> cells, ArtFont? font, Memory<byte> into)
    {
        if (cells.Count == 0)
        {
            return;
        }
        RenderTexture2D target = Raylib.LoadRenderTexture(width * Supersample, height * Supersample);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        StraightOverPremultiplied();
        foreach (Cell cell in cells)
        {
            var at = new Vector2(cell.Place.X, cell.Place.Y) * Supersample;
            cell.Paint(new SpritePainter(cell.Place.Width * Supersample / cell.UnitsWide, at, font));
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        ReleaseLastTarget();
        try
        {
            using NativeBytes supersampled = NativeBytes.Borrow(image.Data, image.Width * image.Height * 4);
            Textures.Halve(supersampled.Memory, image.Width, image.Height, flip: true, into);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Mesa's software renderer keeps the surfaces of the render texture last drawn into, and so their memory (some
    /// 60 MB for the supersampled tile sheet and its depth buffer), until another one is drawn into, whatever was
    /// unloaded: clearing a 1 × 1 one lets them go now rather than at exit.
    /// </summary>
    private static void ReleaseLastTarget()
    {
        RenderTexture2D tiny = Raylib.LoadRenderTexture(1, 1);
        Raylib.BeginTextureMode(tiny);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(tiny);
    }

    public void RoundRect(float x, float y, float w, float h, float radius, Color color) =>
        Raylib.DrawRectangleRounded(Px(x, y, w, h), Roundness(w, h, radius), CornerSegments(radius), color);

    public void RoundRectLines(float x, float y, float w, float h, float radius, float thickness, Color color)
    {
        // Raylib strokes outside the rectangle; shrink it so the stroke lies inside the given box.
        float t = thickness;
        Raylib.DrawRectangleRoundedLinesEx(Px(x + t, y + t, w - 2 * t, h - 2 * t), Roundness(w - 2 * t, h - 2 * t, MathF.Max(radius - t, 0.5f)), CornerSegments(radius), t * pixelsPerUnit, color);
    }

    public void Rect(float x, float y, float w, float h, Color color) => Raylib.DrawRectangleRec(Px(x, y, w, h), color);

    public void Disc(float cx, float cy, float r, Color color) =>
        Raylib.DrawCircleSector(Px(cx, cy), r * pixelsPerUnit, 0, 360, Segments(r), color);

    /// <summary>A ring, or an arc of one from <paramref name="from"/> to <paramref name="to"/> degrees (clockwise from the right).</summary>
    public void Ring(float cx, float cy, float inner, float outer, Color color, float from = 0, float to = 360) =>
        Raylib.DrawRing(Px(cx, cy), inner * pixelsPerUnit, outer * pixelsPerUnit, from, to, Segments(outer), color);

    /// <summary>A thick line with round ends.</summary>
    public void Capsule(Vector2 a, Vector2 b, float thickness, Color color)
    {
        Raylib.DrawLineEx(Px(a.X, a.Y), Px(b.X, b.Y), thickness * pixelsPerUnit, color);
        Disc(a.X, a.Y, thickness / 2, color);
        Disc(b.X, b.Y, thickness / 2, color);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Raylib.DrawLineEx(Px(a.X, a.Y), Px(b.X, b.Y), thickness * pixelsPerUnit, color);

    /// <summary>A filled convex polygon, its points in either order.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        for (int i = 1; i + 1 < points.Length; i++)
        {
            Triangle(points[0], points[i], points[i + 1], color);
        }
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Raylib culls triangles that are not counter-clockwise on screen.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0)
        {
            (b, c) = (c, b);
        }
        Raylib.DrawTriangle(Px(a.X, a.Y), Px(b.X, b.Y), Px(c.X, c.Y), color);
    }

    /// <summary>Shapes drawn inside <paramref name="cut"/> remove what is below them instead of covering it.</summary>
    public void Erase(Action cut)
    {
        Rlgl.SetBlendFactorsSeparate(GlZero, Rlgl.ONE_MINUS_SRC_ALPHA, GlZero, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        cut();
        StraightOverPremultiplied();
    }

    /// <summary>One character centred (by its ink) on the point; <paramref name="bold"/> thickens its strokes by that many units.</summary>
    public void Glyph(string character, float cx, float cy, float size, Color color, float bold = 0)
    {
        ArtFont art = font ?? throw new InvalidOperationException("this sprite was painted without a font");
        art.Draw(character, Px(cx, cy), size * pixelsPerUnit, color, bold * pixelsPerUnit);
    }

    /// <summary>
    /// Straight-alpha sources composited over premultiplied content: colour scaled by source alpha, alpha
    /// accumulated, so the target holds correct premultiplied pixels even where it started transparent.
    /// </summary>
    private static void StraightOverPremultiplied()
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private Vector2 Px(float x, float y) => origin + new Vector2(x * pixelsPerUnit, y * pixelsPerUnit);

    private Rectangle Px(float x, float y, float w, float h) => new(origin.X + x * pixelsPerUnit, origin.Y + y * pixelsPerUnit, w * pixelsPerUnit, h * pixelsPerUnit);

    private static float Roundness(float w, float h, float radius) => Math.Clamp(2 * radius / MathF.Min(w, h), 0, 1);

    /// <summary>Enough segments that a circle of this radius strays under a fifth of a painting pixel from round.</summary>
    private int Segments(float radius) => Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(1 - 0.2f / MathF.Max(radius * pixelsPerUnit, 1))), 16, 128);

    /// <summary>The same for one rounded corner, a quarter circle.</summary>
    private int CornerSegments(float radius) => Math.Max(Segments(radius) / 4, 4);
}
