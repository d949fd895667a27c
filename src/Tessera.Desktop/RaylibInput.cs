using System.Numerics;
using Raylib_cs;
using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>
/// Turns what raylib saw at its last poll of the window's events into the world's input events. Raylib keeps
/// only the state at each poll (keys pressed are queued), so the host polls often, far more often than it draws,
/// and calls <see cref="Read"/> after every poll: a press and its release reach the world as two events as long
/// as they fall into different polls.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey raylib, KeyCode key)[] Keys =
    [
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
        (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.H, KeyCode.H), (KeyboardKey.P, KeyCode.P),
        (KeyboardKey.Y, KeyCode.Y), (KeyboardKey.Z, KeyCode.Z),
    ];

    /// <summary>Keys whose held repeats count as presses (moving a cursor, deleting text).</summary>
    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Backspace, KeyboardKey.Tab];

    private bool leftDown, rightDown;
    private Vector2 pointer = new(float.NaN);

    /// <summary>The moment (<see cref="System.Diagnostics.Stopwatch"/> ticks) the last poll saw the pointer go down; 0 when it did not.</summary>
    public long PressSeenAt { get; private set; }

    /// <summary>True for F11 since the last poll (the host toggles full screen).</summary>
    public bool FullScreenPressed { get; private set; }

    /// <summary>Reports what changed since the previous poll; true when anything did.</summary>
    public bool Read(World world, CanvasFit fit)
    {
        bool any = false;
        FullScreenPressed = false;
        PressSeenAt = 0;
        Vector2 mouse = Raylib.GetMousePosition();
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (left != leftDown || mouse != pointer)
        {
            // A press and a move in one poll: the move comes first, so the press lands where the pointer now is.
            if (left != leftDown && mouse != pointer)
            {
                world.SetPointer(fit.ToCanvas(mouse), leftDown);
            }
            world.SetPointer(fit.ToCanvas(mouse), left);
            PressSeenAt = left && !leftDown ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            (leftDown, pointer, any) = (left, mouse, true);
        }
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (right != rightDown)
        {
            rightDown = right;
            any = true;
            if (right)
            {
                world.PressSecondary();
            }
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            world.Scroll(wheel);
            any = true;
        }

        KeyModifiers modifiers = Modifiers();
        for (int raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            any = true;
            var pressed = (KeyboardKey)raw;
            if (pressed == KeyboardKey.F11)
            {
                FullScreenPressed = true;
            }
            Report(world, pressed, modifiers);
        }
        foreach (KeyboardKey key in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(key))
            {
                Report(world, key, modifiers);
                any = true;
            }
        }
        if (world.FocusedField is not null)
        {
            for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            {
                world.TypeText(char.ConvertFromUtf32(c));
                any = true;
            }
        }
        return any;
    }

    private static void Report(World world, KeyboardKey pressed, KeyModifiers modifiers)
    {
        foreach ((KeyboardKey raylib, KeyCode key) in Keys)
        {
            if (raylib == pressed)
            {
                world.PressKey(key, modifiers);
            }
        }
    }

    private static KeyModifiers Modifiers()
    {
        KeyModifiers held = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
        {
            held |= KeyModifiers.Shift;
        }
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            held |= KeyModifiers.Control;
        }
        return held;
    }
}
