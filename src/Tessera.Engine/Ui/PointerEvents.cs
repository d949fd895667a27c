using System.Numerics;

namespace Tessera.Engine;

/// <summary>What a pointer handler is told, in canvas units.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>The move since the last event.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>The node the press hit.</summary>
    public GameObject? pressHit { get; internal set; }
}

/// <summary>Told when a press hits this object or a node below it (the nearest handler gets it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Told when the pointer that pressed this handler is released (or the press turned into another's drag).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Told when a press and the following release both hit this handler and no drag of another handler came between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Told when the pointer, pressed on this handler or a node below it, moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Told of each move of a drag; the nearest drag handler of the pressed node owns the drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>
/// This frame's input, from the world's queue, turned into pointer events for the interface, typing for the focused
/// field and keys for the keyboard focus.
/// One gesture at a time: down goes to the nearest down handler of the node hit, up to the nearest up handler, and
/// a click to the nearest click handler when the release hits the same one. Once the pointer moves
/// <see cref="DragThreshold"/> units, the nearest drag handler takes the drag; when that is another object than the
/// pressed one (a list under a button), the pressed one is released and gets no click.
/// </summary>
internal sealed class InputRouter(World world)
{
    public const float DragThreshold = 10;

    private readonly PointerEventData data = new();

    private bool gesture, dragging, eligibleForClick;
    private IPointerDownHandler? downHandler;
    private IPointerUpHandler? upHandler;
    private IPointerClickHandler? clickHandler;
    private IDragHandler? dragHandler;
    private GameObject? pressedObject;

    /// <summary>Once buttons that acted and are not ready again yet (rarely more than one).</summary>
    private readonly List<Button> spent = [];

    /// <summary>Buttons, the focus ring and the back key's dialog.</summary>
    public KeyboardFocus Keyboard { get; } = new(world);

    /// <summary>Sends this frame's events, in the order they came, to the UI.</summary>
    public void Dispatch()
    {
        ReadySpent();
        foreach (InputEvent e in world.input.ThisFrame)
        {
            InputField? field = Keyboard.FocusedField;
            switch (e.kind)
            {
                case InputKind.Press:
                    Press(e.position);
                    break;
                case InputKind.Move:
                    Move(e.position);
                    break;
                case InputKind.Release:
                    Move(e.position);
                    Release(e.position);
                    break;
                case InputKind.Text:
                    field?.Type(e.text!);
                    break;
                case InputKind.Key when field is not null && e.key is KeyCode.Backspace:
                    field.DeleteLast();
                    break;
                case InputKind.Key when field is null || e.key is KeyCode.Tab or KeyCode.Escape or KeyCode.Return:
                    if (Keyboard.Handle(e.key, e.modifiers))
                    {
                        // Used by the focus: the screen's own code does not see it.
                        world.input.Consume(e.key);
                    }
                    break;
                case InputKind.Scroll:
                    Handler<ScrollList>(world.HitTest(e.position))?.ScrollBy(e.amount);
                    break;
            }
        }
    }

    /// <summary>Keeps <paramref name="button"/> spent until a frame finds it out of reach or another control is pressed.</summary>
    public void Spend(Button button)
    {
        if (!spent.Contains(button))
        {
            spent.Add(button);
        }
    }

    /// <summary>The player pressed another control (chose another level, say): a spent button other than <paramref name="pressed"/> takes a press again.</summary>
    public void ReadySpentBut(Button? pressed)
    {
        for (int i = spent.Count - 1; i >= 0; i--)
        {
            if (spent[i] != pressed)
            {
                spent[i].Ready();
                spent.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// A spent button that the last frame left out of reach (its dialog closed or covered, a fade over it, gone) takes
    /// a press again; one still in reach stays spent, so its effect, once on its way, is not asked for twice.
    /// </summary>
    private void ReadySpent()
    {
        for (int i = spent.Count - 1; i >= 0; i--)
        {
            Button button = spent[i];
            if (!button.spent || !button.isActiveAndEnabled || !Keyboard.Reachable(button))
            {
                button.Ready();
                spent.RemoveAt(i);
            }
        }
    }

    private void Press(Vector2 position)
    {
        data.position = data.pressPosition = position;
        data.delta = Vector2.Zero;
        GameObject? hit = world.HitTest(position);
        data.pressHit = hit;
        // A press takes the focus away, but for a press in the field being typed into.
        if (Keyboard.FocusedField is not { } field || hit is null || !hit.IsInside(field.gameObject))
        {
            Keyboard.Clear();
        }

        downHandler = Handler<IPointerDownHandler>(hit);
        upHandler = Handler<IPointerUpHandler>(hit);
        clickHandler = Handler<IPointerClickHandler>(hit);
        dragHandler = Handler<IDragHandler>(hit);
        pressedObject = (downHandler as Component ?? clickHandler as Component)?.gameObject;
        if (pressedObject is not null)
        {
            ReadySpentBut(clickHandler as Button);
        }
        (gesture, dragging, eligibleForClick) = (true, false, clickHandler is not null);
        downHandler?.OnPointerDown(data);
    }

    private void Move(Vector2 position)
    {
        if (!gesture || position == data.position)
        {
            return;
        }
        data.delta = position - data.position;
        data.position = position;
        if (!Alive(dragHandler))
        {
            return;
        }
        if (!dragging)
        {
            if (Vector2.Distance(position, data.pressPosition) < DragThreshold)
            {
                return;
            }
            // The first drag event carries the whole move since the press, so dragged content keeps up with the pointer.
            data.delta = position - data.pressPosition;
            dragging = true;
            (dragHandler as IBeginDragHandler)?.OnBeginDrag(data);
            if (((Component)dragHandler!).gameObject != pressedObject)
            {
                ReleasePressed();
                eligibleForClick = false;
            }
        }
        if (Alive(dragHandler))
        {
            dragHandler!.OnDrag(data);
        }
    }

    private void Release(Vector2 position)
    {
        if (!gesture)
        {
            return;
        }
        gesture = false;
        ReleasePressed();
        if (dragging && dragHandler is IEndDragHandler end && Alive(end))
        {
            end.OnEndDrag(data);
        }
        if (eligibleForClick && Alive(clickHandler) && Handler<IPointerClickHandler>(world.HitTest(position)) == clickHandler)
        {
            clickHandler!.OnPointerClick(data);
        }
        downHandler = null;
        upHandler = null;
        clickHandler = null;
        dragHandler = null;
        pressedObject = null;
    }

    private void ReleasePressed()
    {
        if (Alive(upHandler))
        {
            upHandler!.OnPointerUp(data);
        }
        upHandler = null;
    }

    private static bool Alive(object? handler) => handler is Component { isActiveAndEnabled: true };

    /// <summary>The nearest enabled component that is a <typeparamref name="T"/>, on the node or above it.</summary>
    internal static T? Handler<T>(GameObject? node) where T : class
    {
        for (; node is not null; node = node.parent)
        {
            foreach (Component component in node.components)
            {
                if (component.isActiveAndEnabled && component is T handler)
                {
                    return handler;
                }
            }
        }
        return null;
    }
}
