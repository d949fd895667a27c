using System.Numerics;

namespace Tessera.Engine;

/// <summary>A rectangle in canvas units: its centre and its width and height.</summary>
public readonly record struct Rect(Vector2 center, Vector2 size)
{
    public Vector2 min => center - size / 2;

    public Vector2 max => center + size / 2;

    public bool Contains(Vector2 point) =>
        point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
}

/// <summary>Where a node's own units land on the canvas: its centre, its scale after every parent's, its rotation.</summary>
internal readonly record struct NodeTransform(Vector2 position, Vector2 scale, float rotation)
{
    public static readonly NodeTransform Identity = new(Vector2.Zero, Vector2.One, 0);

    /// <summary>The transform of <paramref name="child"/> under this one; <paramref name="extraScale"/> shrinks it about its own centre.</summary>
    public NodeTransform Child(GameObject child, float extraScale = 1) =>
        new(ToWorld(child.localPosition), scale * child.localScale * extraScale, rotation + child.rotation);

    public Vector2 ToWorld(Vector2 local) => position + Rotate(scale * local, rotation);

    public Vector2 ToLocal(Vector2 world) => ScaleToLocal(Rotate(world - position, -rotation));

    /// <summary>Divides by this scale; a zero scale maps to zero rather than infinity.</summary>
    public Vector2 ScaleToLocal(Vector2 v) => new(scale.X == 0 ? 0 : v.X / scale.X, scale.Y == 0 ? 0 : v.Y / scale.Y);

    /// <summary>True when <paramref name="world"/> lies on a rectangle of <paramref name="size"/> centred here.</summary>
    public bool Covers(Vector2 size, Vector2 world)
    {
        if (scale.X == 0 || scale.Y == 0)
        {
            return false;
        }
        Vector2 local = ToLocal(world);
        return MathF.Abs(local.X) <= size.X / 2 && MathF.Abs(local.Y) <= size.Y / 2;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }
        (float sin, float cos) = MathF.SinCos(degrees * (MathF.PI / 180));
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
