using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// Where the 540 × 960 canvas (origin at its centre, y up) lands in a target of a given pixel size: scaled
/// uniformly to fit and centred, with bars on the two sides left over.
/// </summary>
public readonly record struct CanvasViewport(float Scale, Vector2 Offset)
{
    public const float CanvasWidth = 540;
    public const float CanvasHeight = 960;

    public static CanvasViewport Fit(int targetWidth, int targetHeight)
    {
        float scale = MathF.Min(targetWidth / CanvasWidth, targetHeight / CanvasHeight);
        return new CanvasViewport(scale, new Vector2((targetWidth - CanvasWidth * scale) / 2, (targetHeight - CanvasHeight * scale) / 2));
    }

    /// <summary>The canvas in target pixels.</summary>
    public Rectangle Bounds => new(Offset.X, Offset.Y, CanvasWidth * Scale, CanvasHeight * Scale);

    public Vector2 ToPixels(Vector2 canvas) => Offset + new Vector2(canvas.X + CanvasWidth / 2, CanvasHeight / 2 - canvas.Y) * Scale;

    /// <summary>The canvas point under a target pixel (the pointer), possibly outside the canvas.</summary>
    public Vector2 ToCanvas(Vector2 pixels)
    {
        Vector2 p = (pixels - Offset) / Scale;
        return new Vector2(p.X - CanvasWidth / 2, CanvasHeight / 2 - p.Y);
    }

    /// <summary>A canvas box (centre and size) in target pixels.</summary>
    public Rectangle ToPixels(Vector2 center, Vector2 size)
    {
        Vector2 c = ToPixels(center);
        Vector2 s = size * Scale;
        return new Rectangle(c.X - s.X / 2, c.Y - s.Y / 2, s.X, s.Y);
    }
}
