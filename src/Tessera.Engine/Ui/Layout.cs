namespace Tessera.Engine;

/// <summary>Where a layout puts its run of children when they do not fill it.</summary>
public enum LayoutAlignment
{
    Start,
    Center,
    End,
}

/// <summary>
/// Places its active children one after another with <see cref="spacing"/> between them, at the end of each frame;
/// each child takes its size × scale along the axis. Only positions along the axis are set.
/// </summary>
public abstract class LayoutGroup : Component
{
    public float spacing;

    /// <summary>Space before the first child and after the last.</summary>
    public float padding;

    public LayoutAlignment alignment;

    /// <summary>Resizes this object along the axis to its children (a scroll list's content does this).</summary>
    public bool fitContent;

    private protected abstract bool Vertical { get; }

    internal override void ApplyLayout()
    {
        int axis = Vertical ? 1 : 0;
        // Vertical runs top to bottom (y falls), horizontal left to right.
        float direction = Vertical ? -1 : 1;
        List<GameObject> children = gameObject.children;

        float total = 2 * padding;
        int count = 0;
        foreach (GameObject child in children)
        {
            if (child.activeSelf)
            {
                total += Extent(child, axis) + (count++ > 0 ? spacing : 0);
            }
        }
        if (fitContent)
        {
            gameObject.size[axis] = total;
        }

        float length = gameObject.size[axis];
        float free = length - total;
        float lead = alignment switch
        {
            LayoutAlignment.Center => free / 2,
            LayoutAlignment.End => free,
            _ => 0,
        };
        float cursor = direction * (padding + lead - length / 2);
        foreach (GameObject child in children)
        {
            if (child.activeSelf)
            {
                float extent = Extent(child, axis);
                child.localPosition[axis] = cursor + direction * extent / 2;
                cursor += direction * (extent + spacing);
            }
        }
    }

    private static float Extent(GameObject child, int axis) => MathF.Abs(child.size[axis] * child.localScale[axis]);
}

/// <summary>Children from top to bottom.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    private protected override bool Vertical => true;
}

/// <summary>Children from left to right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    private protected override bool Vertical => false;
}
