using System.Collections;
using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// Opens a dialog when its object is activated: <see cref="card"/> scales from 0.8 to 1 while the whole object fades in,
/// over 0.5 s (1/3 s when <see cref="fast"/>), in unscaled time so it plays while the game is paused.
/// <see cref="Close"/> plays it backwards, presses ignored, then deactivates the object. Opening and closing may interrupt each other;
/// they turn back from where they are.
/// </summary>
public sealed class DialogAnimation : Component
{
    public const float Duration = 0.5f;
    public const float FastDuration = 1f / 3;
    private const float ClosedScale = 0.8f;

    private float progress;
    private Routine? playing;
    private CanvasGroup? group;

    public bool fast;

    /// <summary>The part that scales (the card); the object itself when none is set.</summary>
    public GameObject? card;

    /// <summary>The button that has the keyboard focus when the dialog opens (Enter presses it); none is focused without one.</summary>
    public Button? mainButton;

    /// <summary>Where the focus goes when the dialog opens, when not its main button: a form opens on its first field.</summary>
    public Selectable? openOn;

    /// <summary>The button the back key presses while this is the top dialog (its cancel or close button); without one the key does nothing while it is open.</summary>
    public Button? cancelButton;

    /// <summary>When the opening has ended.</summary>
    public UiEvent onOpened { get; private set; } = new();

    /// <summary>When the closing has ended and the object is inactive.</summary>
    public UiEvent onClosed { get; private set; } = new();

    /// <summary>Open or opening: from activation until <see cref="Close"/>.</summary>
    public bool IsOpen { get; private set; }

    public bool IsAnimating => playing is { IsDone: false };

    private float FullDuration => fast ? FastDuration : Duration;

    /// <summary>Activates the object, which opens it; turns a closing dialog back.</summary>
    public void Open()
    {
        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
        }
        else if (!IsOpen && gameObject.activeInHierarchy)
        {
            PlayTowards(1);
        }
    }

    public void Close()
    {
        if (IsOpen && gameObject.activeInHierarchy)
        {
            PlayTowards(0);
        }
    }

    protected override void Awake() => group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        progress = 0;
        PlayTowards(1);
    }

    protected override void OnDisable() => IsOpen = false;

    private void PlayTowards(float target)
    {
        IsOpen = target > 0;
        if (IsOpen && (openOn ?? mainButton) is { } first)
        {
            world.Keyboard.Focus(first);
        }
        StopRoutine(playing);
        playing = StartRoutine(Animate(target));
    }

    private IEnumerator Animate(float target)
    {
        float from = progress;
        // A closing dialog takes no more presses; an opening one does at once.
        group!.interactable = target > 0;
        yield return Tween.Run(MathF.Abs(target - from) * FullDuration, t => Pose(from + (target - from) * t), Ease.Linear, unscaled: true);
        if (target > 0)
        {
            onOpened.Invoke();
        }
        else
        {
            gameObject.SetActive(false);
            onClosed.Invoke();
        }
    }

    private void Pose(float value)
    {
        progress = value;
        float eased = Tween.Evaluate(Ease.OutQuad, value);
        GameObject scaled = card ?? gameObject;
        // Relative to the card's own scale (grown with large fonts), which the animation never replaces.
        Vector2 rest = scaled.GetComponent<LargeFontScale>()?.restScale ?? Vector2.One;
        scaled.localScale = rest * (ClosedScale + (1 - ClosedScale) * eased);
        group!.alpha = eased;
    }
}
