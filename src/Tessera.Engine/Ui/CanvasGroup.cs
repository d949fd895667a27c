namespace Tessera.Engine;

/// <summary>Settings for a whole subtree: its alpha multiplies every graphic below, and it can make the controls below inert.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1;

    /// <summary>False makes every control below ignore the pointer (it still stops presses unless <see cref="blocksRaycasts"/> is false).</summary>
    public bool interactable = true;

    /// <summary>False lets presses pass through the whole subtree to what lies below.</summary>
    public bool blocksRaycasts = true;
}
