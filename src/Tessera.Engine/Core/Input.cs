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
    public static Vector2 mousePosition => Router.Position;

    /// <summary>True in the frame the button went down: 0 is the pointer, 1 the secondary (right) button.</summary>
    public static bool GetMouseButtonDown(int button) => button switch
    {
        0 => Router.PressedThisFrame,
        1 => Router.SecondaryPressedThisFrame,
        _ => false,
    };

    public static bool GetMouseButton(int button) => button == 0 && Router.Held;

    public static bool GetMouseButtonUp(int button) => button == 0 && Router.ReleasedThisFrame;

    /// <summary>
    /// True in the frame after the host reported the key, unless the keyboard focus used it (Tab, the arrows and
    /// Enter while a button has the focus; Escape closing the top dialog).
    /// </summary>
    public static bool GetKeyDown(KeyCode key) => Router.KeyDown(key);

    /// <summary>True when the key went down this frame with exactly these modifiers held.</summary>
    public static bool GetKeyDown(KeyCode key, KeyModifiers modifiers) => Router.KeyDown(key, modifiers);

    /// <summary>Whether the pointer is over the window (a host without a pointer says false).</summary>
    public static bool mousePresent => Router.PointerPresent;

    /// <summary>A setting the game makes; the engine follows one pointer either way.</summary>
    public static bool multiTouchEnabled
    {
        get => Router.multiTouchEnabled;
        set => Router.multiTouchEnabled = value;
    }

    private static InputRouter Router => World.Current.input;
}
