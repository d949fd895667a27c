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

/// <summary>Shows its object's children only inside its rectangle, as a scroll list does (a carousel's window).</summary>
public sealed class ClipChildren : Component
{
}
