namespace Tessera.Engine;

/// <summary>An on/off switch: a click flips it; <see cref="checkmark"/> is shown only while on. In a <see cref="ToggleGroup"/> one is on at a time.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on;
    private ToggleGroup? groupValue;

    /// <summary>Shown while on, hidden while off.</summary>
    public GameObject? checkmark;

    public UiEvent<bool> onValueChanged { get; private set; } = new();

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.toggles.Remove(this);
            groupValue = value;
            if (value is not null && !value.toggles.Contains(this))
            {
                value.toggles.Add(this);
            }
            if (on)
            {
                value?.TurnedOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData) => Submit();

    /// <summary>A click, Enter or Space: flips it (a group's toggle that is on stays on).</summary>
    internal override void Submit()
    {
        if (IsInteractable() && !(on && groupValue is { allowSwitchOff: false }))
        {
            isOn = !on;
        }
    }

    /// <summary>Also each frame, so a checkmark set after the toggle was made shows the right state.</summary>
    internal override void ApplyLayout() => checkmark?.SetActive(on);

    private void Set(bool value, bool notify)
    {
        if (on == value)
        {
            return;
        }
        on = value;
        checkmark?.SetActive(value);
        if (value)
        {
            groupValue?.TurnedOn(this);
        }
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }
}

/// <summary>Keeps at most one of its toggles on: turning one on turns the others off.</summary>
public sealed class ToggleGroup : Component
{
    internal readonly List<Toggle> toggles = [];

    /// <summary>When false (the default) a click on the toggle that is on leaves it on.</summary>
    public bool allowSwitchOff;

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void TurnedOn(Toggle toggle)
    {
        foreach (Toggle other in toggles.ToArray())
        {
            if (other != toggle)
            {
                other.isOn = false;
            }
        }
    }
}
