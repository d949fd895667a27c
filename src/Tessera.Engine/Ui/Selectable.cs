namespace Tessera.Engine;

/// <summary>A control the pointer works: it responds only while <see cref="IsInteractable"/>.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;

    /// <summary>Pressed and not yet released (nor dragged away from).</summary>
    public bool isPressed { get; private set; }

    /// <summary>Interactable, enabled on an active object, and under no CanvasGroup that is not interactable.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled)
        {
            return false;
        }
        for (GameObject? node = gameObject; node is not null; node = node.parent)
        {
            if (node.GetComponent<CanvasGroup>() is { enabled: true, interactable: false })
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Enter or Space while it has the keyboard focus.</summary>
    internal virtual void Submit()
    {
    }

    /// <summary>An arrow key while it has the keyboard focus; true when it used the key (else the focus moves that way).</summary>
    internal virtual bool Arrow(KeyCode key) => false;

    public virtual void OnPointerDown(PointerEventData eventData) => isPressed = IsInteractable();

    public virtual void OnPointerUp(PointerEventData eventData) => isPressed = false;

    protected override void OnDisable() => isPressed = false;
}

/// <summary>Calls <see cref="onClick"/> when pressed and released on it; draws 4 % smaller while pressed.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; private set; } = new();

    /// <summary>
    /// A button that spends, grants or starts: it acts on its first press only, and is spent until it has been out of
    /// reach (hidden, its dialog closing or under another, a scene fade over it) or another control was pressed. So a
    /// second press in the same frame, a key repeat, or a press while its own effect is on the way does nothing; a
    /// press refused for want of gold (the shop opens over it) or for a level not yet open (another level is chosen)
    /// leaves it ready for the next try.
    /// </summary>
    public bool once;

    /// <summary>A once button that acted, and has been neither out of reach nor passed over for another control since.</summary>
    public bool spent { get; private set; }

    public void OnPointerClick(PointerEventData eventData) => Press();

    internal override void Submit() => Press();

    /// <summary>What a click, Enter or Space does: runs <see cref="onClick"/> when the button takes a press now; true when it ran.</summary>
    public bool Press()
    {
        if (!IsInteractable() || spent)
        {
            return false;
        }
        InputRouter input = WorldUi.Of(world).input;
        input.ReadySpentBut(this);
        if (once)
        {
            spent = true;
            input.Spend(this);
        }
        onClick.Invoke();
        return true;
    }

    /// <summary>Out of reach, or another control pressed, since it acted: the next press acts again.</summary>
    internal void Ready() => spent = false;

    protected override void OnDisable()
    {
        base.OnDisable();
        spent = false;
    }
}
