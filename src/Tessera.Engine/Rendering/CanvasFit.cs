using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// How the canvas sits in a window. The canvas is always <see cref="CanvasHeight"/> units high. A window narrower
/// than 9:16 shows the 540 × 960 canvas scaled to its width, centred between bars above and below; a wider one
/// widens the canvas to the window's shape (<see cref="canvasSize"/>), so nothing is left over at the sides.
/// Window pixels have their origin at the top left and y down; canvas points have theirs at the canvas centre
/// and y up.
/// </summary>
public readonly record struct CanvasFit
{
    /// <summary>The portrait canvas every screen is designed on.</summary>
    public static readonly Vector2 CanvasSize = new(540, 960);

    public const float CanvasHeight = 960;

    public CanvasFit(float windowWidth, float windowHeight)
    {
        windowSize = new Vector2(windowWidth, windowHeight);
        float width = windowWidth > 0 && windowHeight > 0 ? Math.Max(CanvasSize.X, CanvasHeight * windowWidth / windowHeight) : CanvasSize.X;
        canvasSize = new Vector2(width, CanvasHeight);
        scale = Math.Max(0, Math.Min(windowWidth / canvasSize.X, windowHeight / canvasSize.Y));
        offset = (windowSize - canvasSize * scale) / 2;
    }

    public Vector2 windowSize { get; }

    /// <summary>The canvas in units: 960 high, 540 wide or, in a window wider than 9:16, as wide as the window's shape.</summary>
    public Vector2 canvasSize { get; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float scale { get; }

    /// <summary>The width of the left bar and the height of the top bar, in pixels (the right and bottom ones match).</summary>
    public Vector2 offset { get; }

    /// <summary>The canvas's size in pixels.</summary>
    public Vector2 canvasPixels => canvasSize * scale;

    public Vector2 ToCanvas(Vector2 windowPixel)
    {
        if (scale == 0)
        {
            return Vector2.Zero;
        }
        Vector2 fromCorner = (windowPixel - offset) / scale;
        return new Vector2(fromCorner.X - canvasSize.X / 2, canvasSize.Y / 2 - fromCorner.Y);
    }

    public Vector2 ToWindow(Vector2 canvasPoint) =>
        offset + new Vector2(canvasPoint.X + canvasSize.X / 2, canvasSize.Y / 2 - canvasPoint.Y) * scale;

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
        return scale > 0 && MathF.Abs(point.X) <= canvasSize.X / 2 && MathF.Abs(point.Y) <= canvasSize.Y / 2;
    }
}
