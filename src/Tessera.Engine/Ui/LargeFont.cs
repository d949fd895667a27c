using System.Numerics;

namespace Tessera.Engine;

/// <summary>The player's large-font setting and the components that follow it.</summary>
public static class ScreenSettings
{
    /// <summary>Text boxes and fonts grow by this factor with large fonts on.</summary>
    public const float LargeFontFactor = 1.3f;

    private static readonly PerWorld<bool> Large = new(() => false);

    /// <summary>Off by default. Kept per world (like <see cref="Time"/>); setting it refreshes every element at once.</summary>
    public static bool LargeFont
    {
        get => Large.Value;
        set
        {
            if (Large.Value != value)
            {
                Large.Value = value;
                Refresh();
            }
        }
    }

    internal static bool IsLarge(World world) => Large.Of(world);

    /// <summary>Recomputes every <see cref="LargeFontElement"/> of the loaded scenes, inactive ones included.</summary>
    public static void Refresh()
    {
        foreach (LargeFontElement element in World.Current.FindAll<LargeFontElement>(includeInactive: true))
        {
            element.Apply();
        }
    }
}

/// <summary>Something that grows with large fonts. The sizes it had when it first applied are its authored ones.</summary>
public abstract class LargeFontElement : Component
{
    private bool captured;

    internal void Apply()
    {
        if (!captured)
        {
            captured = true;
            Capture();
        }
        Apply(ScreenSettings.IsLarge(world));
    }

    protected override void Awake() => Apply();

    private protected abstract void Capture();

    private protected abstract void Apply(bool large);
}

/// <summary>
/// Makes its Text's box 1.3 × as high and its font 1.3 × as large with large fonts on. A box of text set
/// against its top (or bottom) edge keeps that edge and grows away from it, so a page of text stays where it
/// starts; other boxes grow about their centre.
/// </summary>
public sealed class LargeFontText : LargeFontElement
{
    private float authoredHeight, authoredFontSize, shift;

    private protected override void Capture()
    {
        authoredHeight = gameObject.size.Y;
        authoredFontSize = GetComponent<Text>()?.fontSize ?? 0;
    }

    private protected override void Apply(bool large)
    {
        float factor = large ? ScreenSettings.LargeFontFactor : 1;
        gameObject.size.Y = authoredHeight * factor;
        Text? label = GetComponent<Text>();
        if (label is not null)
        {
            label.fontSize = authoredFontSize * factor;
        }

        // Moves by the change of the shift only, so a position set by other code since stays as it was.
        float edge = label?.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => -1,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1,
            _ => 0,
        };
        float wanted = edge * (gameObject.size.Y - authoredHeight) / 2;
        gameObject.localPosition += new Vector2(0, wanted - shift);
        shift = wanted;
    }
}

/// <summary>
/// Scales its object (an image, a layout element) by <see cref="factor"/> with large fonts on. An animation that
/// scales the object too (a dialog's opening) scales <see cref="restScale"/>, so the two compose.
/// </summary>
public sealed class LargeFontScale : LargeFontElement
{
    private Vector2 authoredScale;

    public float factor = ScreenSettings.LargeFontFactor;

    /// <summary>The scale the object has at rest: the authored one, grown with large fonts on.</summary>
    public Vector2 restScale { get; private set; } = Vector2.One;

    /// <summary>
    /// Makes <paramref name="node"/> grow by <paramref name="by"/>, taking its present scale as the authored one
    /// at once, even while it is inactive (so a scale an animation gives it later is never taken for it).
    /// </summary>
    public static LargeFontScale Grow(GameObject node, float by)
    {
        ArgumentNullException.ThrowIfNull(node);
        LargeFontScale grows = node.AddComponent<LargeFontScale>();
        grows.factor = by;
        grows.Apply();
        return grows;
    }

    private protected override void Capture() => authoredScale = gameObject.localScale;

    private protected override void Apply(bool large)
    {
        restScale = authoredScale * (large ? factor : 1);
        gameObject.localScale = restScale;
    }
}
