using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// Draws quads in target pixels. Sprites and glyphs hold premultiplied pixels, so everything is blended
/// premultiplied (one blend mode for the whole frame, so batches never break on it) with tints premultiplied to match.
/// </summary>
internal static class QuadPainter
{
    /// <summary>A sprite over <paramref name="box"/>, turned by <paramref name="degrees"/> clockwise on screen about the box centre.</summary>
    public static void Sprite(Sprite sprite, Rectangle box, float degrees, Color tint, float canvasScale)
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (sprite.Slice <= 0)
        {
            Piece(sprite.Texture, sprite.Source, box, 0, 0, box.Width, box.Height, degrees, Premultiply(tint));
            return;
        }
        float border = MathF.Min(sprite.SliceLimit * canvasScale, MathF.Min(box.Width, box.Height) / 2);
        Sliced(sprite, sprite.Slice, box, border, degrees, Premultiply(tint));
    }

    /// <summary>A plain quad of one colour; rounded corners come from the anti-aliased disc, sliced.</summary>
    public static void Plain(Sprite disc, Rectangle box, float radius, float degrees, Color color)
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Color premultiplied = Premultiply(color);
        radius = MathF.Min(radius, MathF.Min(box.Width, box.Height) / 2);
        if (radius < 0.5f)
        {
            var center = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
            Raylib.DrawRectanglePro(box with { X = center.X, Y = center.Y }, new Vector2(box.Width / 2, box.Height / 2), degrees, premultiplied);
            return;
        }
        Sliced(disc, disc.Source.Width / 2 - 1, box, radius, degrees, premultiplied);
    }

    public static Color Premultiply(Color c) => new((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);

    /// <summary>Nine pieces: corners of <paramref name="border"/> pixels from the sprite's outer <paramref name="slice"/> pixels, edges and middle stretched.</summary>
    private static void Sliced(Sprite sprite, float slice, Rectangle box, float border, float degrees, Color tint)
    {
        Rectangle s = sprite.Source;
        Span<float> sx = [s.X, s.X + slice, s.X + s.Width - slice, s.X + s.Width];
        Span<float> sy = [s.Y, s.Y + slice, s.Y + s.Height - slice, s.Y + s.Height];
        Span<float> dx = [0, border, box.Width - border, box.Width];
        Span<float> dy = [0, border, box.Height - border, box.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (w > 0.01f && h > 0.01f)
                {
                    var source = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                    Piece(sprite.Texture, source, box, dx[col], dy[row], w, h, degrees, tint);
                }
            }
        }
    }

    /// <summary>One textured piece at (<paramref name="x"/>, <paramref name="y"/>) inside the box, turning with the box about its centre.</summary>
    private static void Piece(Texture2D t, Rectangle source, Rectangle box, float x, float y, float w, float h, float degrees, Color tint)
    {
        if (degrees == 0)
        {
            Raylib.DrawTexturePro(t, source, new Rectangle(box.X + x, box.Y + y, w, h), Vector2.Zero, 0, tint);
            return;
        }
        var center = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        var origin = new Vector2(box.Width / 2 - x, box.Height / 2 - y);
        Raylib.DrawTexturePro(t, source, new Rectangle(center.X, center.Y, w, h), origin, degrees, tint);
    }
}
