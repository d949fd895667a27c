using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// Pictures computed per pixel from distance functions: exact anti-aliased edges and smooth falloffs
/// (discs, glows, shadows), which raylib's shapes cannot draw.
/// </summary>
internal static class SoftImage
{
    /// <summary>A pixel's straight colour (r, g, b) and coverage (a), each 0–1.</summary>
    public delegate Vector4 Shader(Vector2 p);

    /// <summary>Evaluates <paramref name="shade"/> (a pure function: rows run in parallel) at every pixel centre; returns premultiplied RGBA bytes.</summary>
    public static byte[] Pixels(int width, int height, Shader shade)
    {
        var rgba = new byte[width * height * 4];
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                Vector4 c = Vector4.Clamp(shade(new Vector2(x + 0.5f, y + 0.5f)), Vector4.Zero, Vector4.One);
                int i = (y * width + x) * 4;
                rgba[i] = ToByte(c.X * c.W);
                rgba[i + 1] = ToByte(c.Y * c.W);
                rgba[i + 2] = ToByte(c.Z * c.W);
                rgba[i + 3] = ToByte(c.W);
            }
        });
        return rgba;
    }

    /// <summary>Signed distance from <paramref name="p"/> to a rounded box: negative inside.</summary>
    public static float RoundedBox(Vector2 p, Vector2 center, Vector2 halfSize, float radius)
    {
        Vector2 q = Vector2.Abs(p - center) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>Coverage of a shape's pixel from its signed distance (in pixels): a one-pixel soft edge.</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0, 1);

    /// <summary>1 at or inside <paramref name="inner"/>, easing to 0 at <paramref name="outer"/>.</summary>
    public static float Falloff(float distance, float inner, float outer)
    {
        float t = Math.Clamp((distance - inner) / (outer - inner), 0, 1);
        return 1 - t * t * (3 - 2 * t);
    }

    public static Vector4 Rgb(Color c, float alpha) => new(c.R / 255f, c.G / 255f, c.B / 255f, alpha);

    private static byte ToByte(float v) => (byte)MathF.Round(v * 255);
}
