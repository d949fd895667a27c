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
}

/// <summary>The current world's input of this frame, for game code written against the usual static API.</summary>
public static class Input
{
    /// <summary>The pointer in canvas units (origin at the centre, y up).</summary>
    public static Vector2 mousePosition => Router.Position;

    /// <summary>True in the frame the pointer went down; only button 0 (the pointer) exists.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && Router.PressedThisFrame;

    public static bool GetMouseButton(int button) => button == 0 && Router.Held;

    public static bool GetMouseButtonUp(int button) => button == 0 && Router.ReleasedThisFrame;

    /// <summary>True in the frame after the host reported the key.</summary>
    public static bool GetKeyDown(KeyCode key) => Router.KeyDown(key);

    /// <summary>A setting the game makes; the engine follows one pointer either way.</summary>
    public static bool multiTouchEnabled
    {
        get => Router.multiTouchEnabled;
        set => Router.multiTouchEnabled = value;
    }

    private static InputRouter Router => World.Current.input;
}
