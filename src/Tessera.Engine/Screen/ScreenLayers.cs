using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// The layers of a screen, bottom to top. A node in a layer is drawn, and hit, after everything of the lower
/// layers wherever it sits in the tree; within a layer the tree order holds. A subtree stays in its ancestor's
/// layer unless one of its nodes names a higher one (a lower one counts as its ancestor's).
/// </summary>
public enum ScreenLayer
{
    /// <summary>The screen itself: background, board, lists.</summary>
    Content,

    /// <summary>The header and bottom bars and the controls on them.</summary>
    Bars,

    /// <summary>The banner strip along the bottom.</summary>
    Banner,

    /// <summary>Panels over the screen (the record's stepping bar, pause); those at the bottom sit above the banner.</summary>
    Panels,

    /// <summary>Developer panels (debug mode): over everything of the screen, under its dialogs.</summary>
    Tools,

    /// <summary>Modal dialogs, each on a dim over the whole canvas.</summary>
    Dialogs,

    /// <summary>Full-screen ads, over everything of the screen.</summary>
    Ads,

    /// <summary>A scene change's cover (the fade): over everything, ads too, and taking every press while it stands.</summary>
    Transition,
}

/// <summary>Puts its object and its subtree in <see cref="layer"/>.</summary>
public sealed class Layer : Component
{
    public ScreenLayer layer;

    /// <summary>Adds a layer to <paramref name="node"/> (or changes the one it has); returns the node.</summary>
    public static GameObject Set(GameObject node, ScreenLayer layer)
    {
        ArgumentNullException.ThrowIfNull(node);
        (node.GetComponent<Layer>() ?? node.AddComponent<Layer>()).layer = layer;
        return node;
    }
}

/// <summary>
/// The canvas as the window shows it, per world: 960 units high, 540 wide in a portrait window and wider in a
/// landscape one (the host sets it every frame), and the space the banner takes at its bottom.
/// </summary>
public static class CanvasArea
{
    /// <summary>Whole canvas, in units (the host sets it: <see cref="World.CanvasSize"/>).</summary>
    public static Vector2 size => World.Current.canvasSize;

    /// <summary>True when the canvas is wider than the portrait one: the game screen lays out side by side.</summary>
    public static bool landscape => size.X >= LandscapeWidth;

    /// <summary>The canvas width from which screens lay out for landscape (a little wider than square).</summary>
    public const float LandscapeWidth = 1100;

    /// <summary>Units at the bottom of the canvas taken by the banner; what is anchored to the bottom sits above it.</summary>
    public static float bottomInset
    {
        get => World.Current.bottomInset;
        set => World.Current.bottomInset = Math.Max(0, value);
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
        Vector2 canvas = world.canvasSize;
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
        float inset = world.bottomInset;
        if (inset != appliedInset)
        {
            // Moves by the change only, so a position other code sets along x (a row layout) stays.
            gameObject.localPosition += new Vector2(0, inset - appliedInset);
            appliedInset = inset;
        }
    }
}

/// <summary>Shows its object's children only inside its rectangle, as a scroll list does (a carousel's window).</summary>
public sealed class ClipChildren : Component
{
}
