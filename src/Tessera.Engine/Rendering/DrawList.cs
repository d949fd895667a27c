using System.Numerics;

namespace Tessera.Engine;

public enum DrawKind
{
    /// <summary>A rectangle filled with a sprite (tinted by the colour) or, without a sprite, with the colour.</summary>
    Quad,

    /// <summary>One line of text; the engine has already fitted, wrapped and aligned it.</summary>
    Text,

    /// <summary>From here on draw only inside <see cref="DrawItem.size"/> at <see cref="DrawItem.center"/> (nested clips intersect).</summary>
    PushClip,

    /// <summary>Ends the innermost clip.</summary>
    PopClip,
}

/// <summary>
/// One drawing step, in canvas units: the 540 × 960 reference canvas with its origin at the centre and
/// y growing upwards. The host maps the canvas to the window (letterboxed) and draws the items in order.
/// </summary>
public struct DrawItem
{
    public DrawKind kind;

    /// <summary>Quad and clip: the centre. Text: the left end of the line's top edge.</summary>
    public Vector2 center;

    /// <summary>Quad and clip: width and height (after scale). Text: unused.</summary>
    public Vector2 size;

    /// <summary>Quad: rotation in degrees, counter-clockwise, about the centre.</summary>
    public float rotation;

    /// <summary>Quad: radius of rounded corners in canvas units; 0 for square corners.</summary>
    public float cornerRadius;

    /// <summary>Tint of the sprite, colour of a plain quad or of the text, alpha included.</summary>
    public Color color;

    /// <summary>Quad: the sprite's name, resolved by the host (for example "hai/12"); null for a plain quad.</summary>
    public string? sprite;

    /// <summary>Text: the line to draw.</summary>
    public string? text;

    /// <summary>Text: the font size in canvas units (the height of a line).</summary>
    public float fontSize;
}

/// <summary>The items of one frame, in drawing order (later items on top).</summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawItem item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[Count++] = item;
    }

    public void Quad(Vector2 center, Vector2 size, Color color, string? sprite = null, float rotation = 0, float cornerRadius = 0) =>
        Add(new DrawItem { kind = DrawKind.Quad, center = center, size = size, color = color, sprite = sprite, rotation = rotation, cornerRadius = cornerRadius });

    public void Text(string text, Vector2 topLeft, float fontSize, Color color) =>
        Add(new DrawItem { kind = DrawKind.Text, center = topLeft, fontSize = fontSize, color = color, text = text });

    public void PushClip(Vector2 center, Vector2 size) => Add(new DrawItem { kind = DrawKind.PushClip, center = center, size = size });

    public void PopClip() => Add(new DrawItem { kind = DrawKind.PopClip });

    /// <summary>True when <paramref name="other"/> holds the same items in the same order: a host need not draw again.</summary>
    public bool SameAs(DrawList other) => ChangedArea(other) is { } area && area.Min.X > area.Max.X;

    /// <summary>
    /// Where this list draws otherwise than <paramref name="shown"/>: the canvas box (lowest and highest corner) that
    /// holds every item that differs, as it was drawn and as it is now; an empty box (Min above Max) when nothing
    /// differs, and null when the items do not line up (another count or kind, a clip that moved), so the whole must
    /// be drawn again. A line of text counts as the canvas's whole width, a line and a half down and half a line up.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? ChangedArea(DrawList shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        if (shown.Count != Count)
        {
            return null;
        }
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < Count; i++)
        {
            ref readonly DrawItem a = ref items[i], b = ref shown.items[i];
            if (Same(a, b))
            {
                continue;
            }
            if (a.kind != b.kind || a.kind is DrawKind.PushClip or DrawKind.PopClip)
            {
                return null;
            }
            foreach ((Vector2 low, Vector2 high) in (ReadOnlySpan<(Vector2, Vector2)>)[Bounds(a), Bounds(b)])
            {
                (min, max) = (Vector2.Min(min, low), Vector2.Max(max, high));
            }
        }
        return (min, max);
    }

    private static bool Same(in DrawItem a, in DrawItem b) =>
        a.kind == b.kind && a.center == b.center && a.size == b.size && a.rotation == b.rotation && a.cornerRadius == b.cornerRadius
        && a.color == b.color && a.fontSize == b.fontSize && string.Equals(a.sprite, b.sprite, StringComparison.Ordinal)
        && string.Equals(a.text, b.text, StringComparison.Ordinal);

    /// <summary>What an item covers on the canvas, generously: a turned quad its whole circle.</summary>
    private static (Vector2 Low, Vector2 High) Bounds(in DrawItem item)
    {
        if (item.kind == DrawKind.Text)
        {
            return (new(float.NegativeInfinity, item.center.Y - 1.5f * item.fontSize), new(float.PositiveInfinity, item.center.Y + item.fontSize / 2));
        }
        Vector2 half = item.rotation == 0 ? Vector2.Abs(item.size) / 2 : new Vector2(item.size.Length() / 2);
        return (item.center - half, item.center + half);
    }

    /// <summary>Makes this list a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(DrawList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (items.Length < other.Count)
        {
            items = new DrawItem[other.items.Length];
        }
        Array.Copy(other.items, items, other.Count);
        Count = other.Count;
    }
}
