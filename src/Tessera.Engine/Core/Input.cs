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
/// </summary>
internal sealed class InputState
{
    private List<InputEvent> queued = [];
    private List<InputEvent> thisFrame = [];
    private bool reportedDown;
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

    /// <summary>True when input is waiting for the next frame.</summary>
    public bool HasQueued => queued.Count > 0;

    public bool KeyDown(KeyCode key) => key != KeyCode.None && (uint)key < keysThisFrame.Length && keysThisFrame[(int)key] is not null;

    public bool KeyDown(KeyCode key, KeyModifiers modifiers) => KeyDown(key) && keysThisFrame[(int)key] == modifiers;

    /// <summary>The key was used before the screen's code saw it: <see cref="Input.GetKeyDown(KeyCode)"/> says false this frame.</summary>
    public void Consume(KeyCode key) => keysThisFrame[(int)key] = null;

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPresent = true;
        if (down != reportedDown)
        {
            reportedDown = down;
            queued.Add(new InputEvent(down ? InputKind.Press : InputKind.Release, position));
        }
        else if (queued.Count > 0 && queued[^1].kind == InputKind.Move)
        {
            queued[^1] = new InputEvent(InputKind.Move, position);
        }
        else
        {
            queued.Add(new InputEvent(InputKind.Move, position));
        }
    }

    public void Queue(InputKind kind, string? text = null) => queued.Add(new InputEvent(kind, Position, text));

    public void QueueKey(KeyCode key, KeyModifiers modifiers) => queued.Add(new InputEvent(InputKind.Key, Position, key: key, modifiers: modifiers));

    public void QueueScroll(float notches) => queued.Add(new InputEvent(InputKind.Scroll, Position, amount: notches));

    /// <summary>The events reported since the last frame become this frame's.</summary>
    public void BeginFrame()
    {
        (thisFrame, queued) = (queued, thisFrame);
        queued.Clear();
        PressedThisFrame = ReleasedThisFrame = SecondaryPressedThisFrame = false;
        Array.Clear(keysThisFrame);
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
