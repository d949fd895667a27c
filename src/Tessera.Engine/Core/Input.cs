using System.Numerics;

namespace Tessera.Engine;

/// <summary>The keys a host reports.</summary>
public enum KeyCode
{
    None,

    /// <summary>The back key (Escape on the desktop).</summary>
    Escape,
    Return,
    Backspace,
    Tab,
    Space,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    Home,
    End,
    H,
    P,
    Y,
    Z,
}

/// <summary>The modifier keys held when a key went down.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
}

/// <summary>The current world's input of this frame, for game code written against the usual static API.</summary>
public static class Input
{
    /// <summary>The pointer in canvas units (origin at the centre, y up).</summary>
    public static Vector2 mousePosition => State.Position;

    /// <summary>True in the frame the button went down: 0 is the pointer, 1 the secondary (right) button.</summary>
    public static bool GetMouseButtonDown(int button) => button switch
    {
        0 => State.PressedThisFrame,
        1 => State.SecondaryPressedThisFrame,
        _ => false,
    };

    public static bool GetMouseButton(int button) => button == 0 && State.Held;

    public static bool GetMouseButtonUp(int button) => button == 0 && State.ReleasedThisFrame;

    /// <summary>
    /// True in the frame after the host reported the key, unless the interface used it (the keyboard focus: Tab,
    /// the arrows and Enter while a button has the focus; Escape closing the top dialog).
    /// </summary>
    public static bool GetKeyDown(KeyCode key) => State.KeyDown(key);

    /// <summary>True when the key went down this frame with exactly these modifiers held.</summary>
    public static bool GetKeyDown(KeyCode key, KeyModifiers modifiers) => State.KeyDown(key, modifiers);

    /// <summary>
    /// True in the frame after the host reported any input (a key, typing, the pointer moving or pressing, the wheel),
    /// also input that waits for a screen to stand: the player is there.
    /// </summary>
    public static bool anyInput => State.AnyReportedThisFrame;

    /// <summary>Whether the pointer is over the window (a host without a pointer says false).</summary>
    public static bool mousePresent => State.PointerPresent;

    /// <summary>A setting the game makes; the engine follows one pointer either way.</summary>
    public static bool multiTouchEnabled
    {
        get => State.multiTouchEnabled;
        set => State.multiTouchEnabled = value;
    }

    private static InputState State => World.Current.input;
}

internal enum InputKind
{
    Press,
    Move,
    Release,
    Key,
    Text,
    SecondaryPress,
    Scroll,
}

/// <summary>One report of the host, in the order it came.</summary>
internal readonly record struct InputEvent(InputKind kind, Vector2 position, string? text = null,
    KeyCode key = KeyCode.None, KeyModifiers modifiers = KeyModifiers.None, float amount = 0);

/// <summary>
/// Input as the host reported it: queued between frames, then, at the start of each, this frame's events and
/// the edges and state that <see cref="Input"/> reads. The interface takes the events from there in its step.
/// While input is held (a screen is being left or has not stood yet) the events wait in the queue; once it flows
/// again they go one a frame, so each reaches the new screen as it would have when it came: a key's effect (a
/// dialog opening) is there before the next key, a press before its release.
/// </summary>
internal sealed class InputState
{
    private readonly List<InputEvent> queued = [];
    private readonly List<InputEvent> thisFrame = [];
    private bool reportedDown, reportedSinceFrame;
    // How many events at the head of the queue have waited through a held frame.
    private int waited;
    private readonly KeyModifiers?[] keysThisFrame = new KeyModifiers?[Enum.GetValues<KeyCode>().Length];

    public bool multiTouchEnabled = true;

    public Vector2 Position { get; private set; }

    public bool Held { get; private set; }

    public bool PressedThisFrame { get; private set; }

    public bool ReleasedThisFrame { get; private set; }

    public bool SecondaryPressedThisFrame { get; private set; }

    /// <summary>A pointer position has been reported.</summary>
    public bool PointerPresent { get; private set; }

    /// <summary>This frame's events, in the order they came.</summary>
    public List<InputEvent> ThisFrame => thisFrame;

    /// <summary>Input was reported since the frame before this one, whether or not it was held.</summary>
    public bool AnyReportedThisFrame { get; private set; }

    /// <summary>True when the next frame has input to take: any while input flows, only newly reported while it is held.</summary>
    public bool HasQueued(bool held) => queued.Count > (held ? waited : 0);

    public bool KeyDown(KeyCode key) => key != KeyCode.None && (uint)key < keysThisFrame.Length && keysThisFrame[(int)key] is not null;

    public bool KeyDown(KeyCode key, KeyModifiers modifiers) => KeyDown(key) && keysThisFrame[(int)key] == modifiers;

    /// <summary>The key was used before the screen's code saw it: <see cref="Input.GetKeyDown(KeyCode)"/> says false this frame.</summary>
    public void Consume(KeyCode key) => keysThisFrame[(int)key] = null;

    /// <summary>The pointer left the window: nothing is under it until it is reported again.</summary>
    public void PointerLeft() => PointerPresent = false;

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPresent = true;
        if (down != reportedDown)
        {
            reportedDown = down;
            Add(new InputEvent(down ? InputKind.Press : InputKind.Release, position));
        }
        else if (queued.Count > 0 && queued[^1].kind == InputKind.Move)
        {
            queued[^1] = new InputEvent(InputKind.Move, position);
            reportedSinceFrame = true;
        }
        else
        {
            Add(new InputEvent(InputKind.Move, position));
        }
    }

    public void Queue(InputKind kind, string? text = null) => Add(new InputEvent(kind, Position, text));

    public void QueueKey(KeyCode key, KeyModifiers modifiers) => Add(new InputEvent(InputKind.Key, Position, key: key, modifiers: modifiers));

    public void QueueScroll(float notches) => Add(new InputEvent(InputKind.Scroll, Position, amount: notches));

    private void Add(InputEvent e)
    {
        queued.Add(e);
        reportedSinceFrame = true;
    }

    /// <summary>The events reported since the last frame become this frame's, unless <paramref name="held"/>: then they wait.</summary>
    public void BeginFrame(bool held)
    {
        thisFrame.Clear();
        AnyReportedThisFrame = reportedSinceFrame;
        reportedSinceFrame = false;
        PressedThisFrame = ReleasedThisFrame = SecondaryPressedThisFrame = false;
        Array.Clear(keysThisFrame);
        if (held)
        {
            waited = queued.Count;
            return;
        }
        int take = queued.Count;
        if (waited > 0)
        {
            // One event of those that waited, with the moves before it.
            take = 1 + queued.FindIndex(0, waited, e => e.kind != InputKind.Move);
            take = take == 0 ? waited : take;
            waited -= take;
        }
        thisFrame.AddRange(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(queued)[..take]);
        queued.RemoveRange(0, take);
        foreach (InputEvent e in thisFrame)
        {
            switch (e.kind)
            {
                case InputKind.Press:
                    (PressedThisFrame, Held, Position) = (true, true, e.position);
                    break;
                case InputKind.Release:
                    (ReleasedThisFrame, Held, Position) = (true, false, e.position);
                    break;
                case InputKind.Move:
                    Position = e.position;
                    break;
                case InputKind.Key:
                    keysThisFrame[(int)e.key] = e.modifiers;
                    break;
                case InputKind.SecondaryPress:
                    SecondaryPressedThisFrame = true;
                    break;
            }
        }
    }
}
