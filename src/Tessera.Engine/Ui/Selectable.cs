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

    public virtual void OnPointerDown(PointerEventData eventData) => isPressed = IsInteractable();

    public virtual void OnPointerUp(PointerEventData eventData) => isPressed = false;

    protected override void OnDisable() => isPressed = false;
}

/// <summary>Calls <see cref="onClick"/> when pressed and released on it; draws 4 % smaller while pressed.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
