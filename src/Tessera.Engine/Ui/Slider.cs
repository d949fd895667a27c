using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// A horizontal slider across its object's width: pressing or dragging sets the value from the pointer's x.
/// Give its object an image so presses hit it; <see cref="fill"/> and <see cref="handle"/> are children it moves
/// when the value changes and in each frame's layout step.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float current;

    public float minValue;

    public float maxValue = 1;

    public bool wholeNumbers;

    /// <summary>A child stretched from the left edge to the value.</summary>
    public GameObject? fill;

    /// <summary>A child placed at the value.</summary>
    public GameObject? handle;

    public UiEvent<float> onValueChanged { get; private set; } = new();

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from <see cref="minValue"/> (0) to <see cref="maxValue"/> (1).</summary>
    public float normalizedValue
    {
        get => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0;
        set => this.value = minValue + Math.Clamp(value, 0, 1) * (maxValue - minValue);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        FollowPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    /// <summary>What Left and Right change the value by: one for whole numbers, else a tenth of the range.</summary>
    public float keyStep => wholeNumbers ? 1 : (maxValue - minValue) / 10;

    /// <summary>Left and Right change the value by <see cref="keyStep"/>; Up and Down move the focus on.</summary>
    internal override bool Arrow(KeyCode key)
    {
        if (key is not (KeyCode.LeftArrow or KeyCode.RightArrow))
        {
            return false;
        }
        value += key == KeyCode.RightArrow ? keyStep : -keyStep;
        return true;
    }

    internal override void ApplyLayout() => PlaceParts();

    private void FollowPointer(PointerEventData eventData)
    {
        if (IsInteractable() && gameObject.size.X > 0)
        {
            Vector2 local = gameObject.InverseTransformPoint(eventData.position);
            normalizedValue = local.X / gameObject.size.X + 0.5f;
        }
    }

    private void Set(float newValue, bool notify)
    {
        float clamped = Math.Clamp(newValue, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        if (wholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }
        if (clamped == current)
        {
            return;
        }
        current = clamped;
        PlaceParts();
        if (notify)
        {
            onValueChanged.Invoke(clamped);
        }
    }

    private void PlaceParts()
    {
        float width = gameObject.size.X, reached = normalizedValue * width;
        if (fill is not null)
        {
            fill.size.X = reached;
            fill.localPosition.X = -width / 2 + reached / 2;
        }
        if (handle is not null)
        {
            handle.localPosition.X = -width / 2 + reached;
        }
    }
}
