using System.Numerics;

namespace Tessera.Engine;

/// <summary>What drawing and hit testing know of a node: its transform and what its CanvasGroups and clips say.</summary>
internal struct NodeState
{
    public NodeTransform transform;
    public float alpha;
    public bool blocksRaycasts;
    public bool clipped;
    public Vector2 clipMin, clipMax;

    public static NodeState Root => new() { transform = NodeTransform.Identity, alpha = 1, blocksRaycasts = true };

    public readonly bool InsideClip(Vector2 point) =>
        !clipped || (point.X >= clipMin.X && point.X <= clipMax.X && point.Y >= clipMin.Y && point.Y <= clipMax.Y);
}

internal interface INodeVisitor
{
    /// <summary>A visible node, before its children; <paramref name="clips"/> when its children are clipped to it.</summary>
    void Enter(GameObject node, in NodeState state, bool clips);

    void Exit(GameObject node, in NodeState state, bool clips);
}

/// <summary>
/// Walks the active tree in drawing order: a node, then its children in order (later ones on top), layer by
/// layer (<see cref="ScreenLayer"/>): a subtree in a higher layer than its parent's waits until every lower
/// layer is walked. Layers are not meant inside scroll lists (their clip would be over by then).
/// </summary>
internal static class CanvasWalker
{
    /// <summary>Pressed buttons draw this much smaller, children included.</summary>
    public const float PressedScale = 0.96f;

    /// <summary>A subtree put off to its layer, with what its parent's walk knew.</summary>
    internal readonly record struct Deferred(GameObject node, NodeState parent, ScreenLayer layer);

    /// <summary>Every root of <paramref name="scenes"/>, in order, layer by layer; <paramref name="pending"/> is scratch space.</summary>
    public static void Walk(Scene[] scenes, INodeVisitor visitor, List<Deferred> pending)
    {
        pending.Clear();
        foreach (Scene scene in scenes)
        {
            for (int i = 0; i < scene.roots.Count; i++)
            {
                Walk(scene.roots[i], NodeState.Root, visitor, ScreenLayer.Content, pending, deferred: false);
            }
        }
        while (pending.Count > 0)
        {
            // The lowest layer next; among equals, the first put off (tree order).
            int next = 0;
            for (int i = 1; i < pending.Count; i++)
            {
                if (pending[i].layer < pending[next].layer)
                {
                    next = i;
                }
            }
            Deferred item = pending[next];
            pending.RemoveAt(next);
            Walk(item.node, item.parent, visitor, item.layer, pending, deferred: true);
        }
    }

    private static void Walk(GameObject node, in NodeState parent, INodeVisitor visitor, ScreenLayer layer, List<Deferred> pending, bool deferred)
    {
        if (!node.activeSelf || node.destroyed)
        {
            return;
        }

        NodeState state = parent;
        float extraScale = 1;
        bool clips = false;
        List<Component> components = node.components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { enabled: true } group:
                    state.alpha *= group.alpha;
                    state.blocksRaycasts &= group.blocksRaycasts;
                    break;
                case Button { isPressed: true }:
                    extraScale = PressedScale;
                    break;
                case ScrollList { enabled: true }:
                case ClipChildren { enabled: true }:
                    clips = true;
                    break;
                case Layer { enabled: true } own when own.layer > layer:
                    if (!deferred)
                    {
                        pending.Add(new Deferred(node, parent, own.layer));
                        return;
                    }
                    break;
            }
        }
        state.transform = parent.transform.Child(node, extraScale);

        visitor.Enter(node, state, clips);
        if (clips)
        {
            Vector2 half = Vector2.Abs(node.size * state.transform.scale) / 2;
            Vector2 min = state.transform.position - half, max = state.transform.position + half;
            state.clipMin = state.clipped ? Vector2.Max(state.clipMin, min) : min;
            state.clipMax = state.clipped ? Vector2.Min(state.clipMax, max) : max;
            state.clipped = true;
        }
        for (int i = 0; i < node.children.Count; i++)
        {
            Walk(node.children[i], state, visitor, layer, pending, deferred: false);
        }
        visitor.Exit(node, state, clips);
    }
}

/// <summary>Emits the graphics of each node, and a clip around the children of scroll lists.</summary>
internal sealed class DrawVisitor(DrawList list, List<Text> texts) : INodeVisitor
{
    /// <summary>The node of the control with the keyboard focus: its ring is drawn under its own pictures.</summary>
    public GameObject? focus;

    /// <summary>The node of the control under the pointer: its face is lightened, under its label.</summary>
    public GameObject? hover;

    public DrawList List => list;

    /// <summary>The texts drawn, in drawing order.</summary>
    public List<Text> Texts => texts;

    public void Enter(GameObject node, in NodeState state, bool clips)
    {
        List<Component> components = node.components;
        if (node == focus)
        {
            KeyboardFocus.DrawRing(list, state.transform.position, FaceSize(node, state), FaceRadius(node, state));
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { enabled: true } graphic)
            {
                graphic.Draw(this, state);
            }
        }
        if (node == hover)
        {
            list.Quad(state.transform.position, FaceSize(node, state), KeyboardFocus.HoverColor, cornerRadius: FaceRadius(node, state));
        }
        if (clips)
        {
            list.PushClip(state.transform.position, Vector2.Abs(node.size * state.transform.scale));
        }
    }

    public void Exit(GameObject node, in NodeState state, bool clips)
    {
        if (clips)
        {
            list.PopClip();
        }
    }

    private static Vector2 FaceSize(GameObject node, in NodeState state) => node.size * Vector2.Abs(state.transform.scale);

    /// <summary>The corner radius of the control's face as drawn: the focus ring and the hover follow its shape.</summary>
    private static float FaceRadius(GameObject node, in NodeState state)
    {
        Vector2 scale = Vector2.Abs(state.transform.scale);
        return (node.GetComponent<Image>()?.cornerRadius ?? 0) * MathF.Min(scale.X, scale.Y);
    }
}

/// <summary>Keeps the last node drawn under the point that has a raycast-target graphic and lets rays stop on it.</summary>
internal sealed class HitVisitor : INodeVisitor
{
    private Vector2 point;

    public GameObject? Hit { get; private set; }

    public void Begin(Vector2 canvasPoint)
    {
        point = canvasPoint;
        Hit = null;
    }

    public void Enter(GameObject node, in NodeState state, bool clips)
    {
        if (!state.blocksRaycasts || !state.InsideClip(point) || !state.transform.Covers(node.size, point))
        {
            return;
        }
        List<Component> components = node.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { enabled: true, raycastTarget: true })
            {
                Hit = node;
                return;
            }
        }
    }

    public void Exit(GameObject node, in NodeState state, bool clips)
    {
    }
}

/// <summary>Lists the nodes in the order they are drawn.</summary>
internal sealed class OrderVisitor : INodeVisitor
{
    public readonly List<GameObject> nodes = [];

    public void Enter(GameObject node, in NodeState state, bool clips) => nodes.Add(node);

    public void Exit(GameObject node, in NodeState state, bool clips)
    {
    }
}
