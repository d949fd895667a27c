using System.Numerics;

namespace Tessera.Engine;

/// <summary>Something drawn on its object's rectangle: an <see cref="Image"/> or a <see cref="Text"/>.</summary>
public abstract class Graphic : Component
{
    /// <summary>The tint or colour; its alpha is multiplied by every CanvasGroup above.</summary>
    public Color color = Color.White;

    /// <summary>Whether presses stop on this node (and go to its handlers); a clear full-screen image with it blocks what lies below.</summary>
    public bool raycastTarget = true;

    internal abstract void Draw(DrawVisitor draw, in NodeState state);

    /// <summary>The colour to draw with under <paramref name="state"/>; null when it is fully transparent.</summary>
    private protected Color? DrawColor(in NodeState state)
    {
        float alpha = color.a * state.alpha;
        return alpha > 0 ? color.WithAlpha(alpha) : null;
    }
}

/// <summary>A rectangle filled with a sprite (tinted) or, without one, with the colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite's name, resolved by the host (for example "hai/12"); null for a plain rectangle.</summary>
    public string? sprite;

    /// <summary>In the object's own units; scaled with it.</summary>
    public float cornerRadius;

    internal override void Draw(DrawVisitor draw, in NodeState state)
    {
        if (DrawColor(state) is not { } drawColor)
        {
            return;
        }
        Vector2 scale = Vector2.Abs(state.transform.scale);
        draw.List.Quad(state.transform.position, gameObject.size * scale, drawColor, sprite, state.transform.rotation,
            cornerRadius * MathF.Min(scale.X, scale.Y));
    }
}

/// <summary>Where text sits in its box.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
