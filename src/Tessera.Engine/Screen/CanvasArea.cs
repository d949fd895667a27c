using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// The canvas as the window shows it, per world: 960 units high, 540 wide in a portrait window and wider in a
/// landscape one (the host sets it every frame), and the space the banner takes at its bottom.
/// </summary>
public static class CanvasArea
{
    private static readonly PerWorld<State> States = new(() => new State());

    /// <summary>Whole canvas, in units (the host sets it: <c>World.CanvasSize</c>).</summary>
    public static Vector2 size => States.Value.size;

    /// <summary>True when the canvas is wider than the portrait one: the game screen lays out side by side.</summary>
    public static bool landscape => size.X >= LandscapeWidth;

    /// <summary>The canvas width from which screens lay out for landscape (a little wider than square).</summary>
    public const float LandscapeWidth = 1100;

    /// <summary>Units at the bottom of the canvas taken by the banner; what is anchored to the bottom sits above it.</summary>
    public static float bottomInset
    {
        get => States.Value.bottomInset;
        set => States.Value.bottomInset = Math.Max(0, value);
    }

    extension(World world)
    {
        /// <summary>The canvas the window shows (<see cref="CanvasFit.canvasSize"/>): 960 high, at least 540 wide.</summary>
        public Vector2 CanvasSize
        {
            get => Of(world).size;
            set => Of(world).size = new Vector2(Math.Max(value.X, CanvasFit.CanvasSize.X), CanvasFit.CanvasHeight);
        }
    }

    internal static State Of(World world) => States.Of(world);

    internal sealed class State
    {
        public Vector2 size = CanvasFit.CanvasSize;
        public float bottomInset;
    }
}

/// <summary>
/// Keeps its object as wide as the canvas and centred on it across; with <see cref="height"/> also as high and
/// centred (a dim, a full-screen cover), else at its own height (a strip along an edge).
/// </summary>
public sealed class FillCanvas : Component
{
    public bool height = true;

    internal override void ApplyLayout()
    {
        Vector2 scale = Vector2.Abs(gameObject.parent?.worldScale ?? Vector2.One);
        Vector2 canvas = CanvasArea.Of(world).size;
        Vector2 at = gameObject.position;
        float width = scale.X == 0 ? 0 : canvas.X / scale.X;
        gameObject.size = height ? new Vector2(width, scale.Y == 0 ? 0 : canvas.Y / scale.Y) : new Vector2(width, gameObject.size.Y);
        gameObject.position = new Vector2(0, height ? 0 : at.Y);
    }
}

/// <summary>
/// Keeps its object at its authored height above the bottom of the canvas plus <see cref="CanvasArea.bottomInset"/>:
/// the bottom bar, its buttons and the panels over it all make room for the banner by one rule.
/// </summary>
public sealed class AboveBanner : Component
{
    private float appliedInset;

    /// <summary>Puts the object at <paramref name="withoutBanner"/>, raised by the banner's room as it stands.</summary>
    public void Place(Vector2 withoutBanner) => gameObject.localPosition = withoutBanner + new Vector2(0, appliedInset);

    internal override void ApplyLayout()
    {
        float inset = CanvasArea.Of(world).bottomInset;
        if (inset != appliedInset)
        {
            // Moves by the change only, so a position other code sets along x (a row layout) stays.
            gameObject.localPosition += new Vector2(0, inset - appliedInset);
            appliedInset = inset;
        }
    }
}
