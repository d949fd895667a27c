using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// How the 540 × 960 canvas sits in a window: scaled uniformly to the largest size that fits, centred, with bars
/// (letterbox or pillarbox) filling the rest. Window pixels have their origin at the top left and y down; canvas
/// points have theirs at the canvas centre and y up.
/// </summary>
public readonly record struct CanvasFit
{
    public static readonly Vector2 CanvasSize = new(540, 960);

    public CanvasFit(float windowWidth, float windowHeight)
    {
        windowSize = new Vector2(windowWidth, windowHeight);
        scale = Math.Max(0, Math.Min(windowWidth / CanvasSize.X, windowHeight / CanvasSize.Y));
        offset = (windowSize - CanvasSize * scale) / 2;
    }

    public Vector2 windowSize { get; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float scale { get; }

    /// <summary>The width of the left bar and the height of the top bar, in pixels (the right and bottom ones match).</summary>
    public Vector2 offset { get; }

    /// <summary>The canvas's size in pixels.</summary>
    public Vector2 canvasPixels => CanvasSize * scale;

    public Vector2 ToCanvas(Vector2 windowPixel)
    {
        if (scale == 0)
        {
            return Vector2.Zero;
        }
        Vector2 fromCorner = (windowPixel - offset) / scale;
        return new Vector2(fromCorner.X - CanvasSize.X / 2, CanvasSize.Y / 2 - fromCorner.Y);
    }

    public Vector2 ToWindow(Vector2 canvasPoint) =>
        offset + new Vector2(canvasPoint.X + CanvasSize.X / 2, CanvasSize.Y / 2 - canvasPoint.Y) * scale;

    /// <summary>A canvas box, given by its centre and size, in window pixels: its top-left corner and its size.</summary>
    public (Vector2 topLeft, Vector2 size) ToWindow(Vector2 canvasCenter, Vector2 canvasSize)
    {
        Vector2 size = canvasSize * scale;
        return (ToWindow(canvasCenter) - size / 2, size);
    }

    /// <summary>True when the pixel lies on the canvas, not on a bar.</summary>
    public bool OnCanvas(Vector2 windowPixel)
    {
        Vector2 point = ToCanvas(windowPixel);
        return scale > 0 && MathF.Abs(point.X) <= CanvasSize.X / 2 && MathF.Abs(point.Y) <= CanvasSize.Y / 2;
    }
}
