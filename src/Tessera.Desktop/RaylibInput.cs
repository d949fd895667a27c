using System.Numerics;
using Raylib_cs;
using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>
/// Turns what raylib saw at its last poll of the window's events into the world's input events. The host polls
/// often, far more often than it draws, and calls <see cref="Read"/> after every poll. Keys and typed text are
/// queued by raylib; the mouse buttons' presses and releases come from <see cref="ButtonEvents"/>, so a click
/// whose press and release fall into one poll still reaches the world as both. A script's keys and clicks
/// (<see cref="ScriptedInput"/>) join the same queues and are read by the same code as the player's.
/// </summary>
internal sealed class RaylibInput(bool buttonEvents)
{
    private static readonly (KeyboardKey raylib, KeyCode key)[] Keys =
    [
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
        (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.H, KeyCode.H), (KeyboardKey.P, KeyCode.P),
        (KeyboardKey.Y, KeyCode.Y), (KeyboardKey.Z, KeyCode.Z),
    ];

    /// <summary>Keys whose held repeats count as presses (moving a cursor, deleting text).</summary>
    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Backspace, KeyboardKey.Tab];

    // Whether the buttons' events are heard (see ButtonEvents), rather than their state sampled at each poll.
    private readonly bool events = buttonEvents;
    // What the world was told of the left button; what sampling last saw of each button.
    private bool leftDown, sampledLeft, rightDown;

    // The mouse's position at the last read: a move is reported when the mouse moves, not when a click lands elsewhere.
    private Vector2 pointer = new(float.NaN);

    /// <summary>Whether the pointer was over the window at the last poll.</summary>
    private bool pointerInWindow;

    // Key presses in order: the keyboard's, taken from raylib at each read, and the script's.
    private readonly Queue<KeyboardKey> keys = new();

    /// <summary>The moment (<see cref="System.Diagnostics.Stopwatch"/> ticks) the last poll saw the pointer go down; 0 when it did not.</summary>
    public long PressSeenAt { get; private set; }

    /// <summary>True for F11 or Alt+Enter since the last poll (the host toggles full screen).</summary>
    public bool FullScreenPressed { get; private set; }

    /// <summary>Reports what changed since the previous poll; true when anything did.</summary>
    public bool Read(World world, CanvasFit fit)
    {
        bool any = false;
        FullScreenPressed = false;
        PressSeenAt = 0;
        Vector2 mouse = Raylib.GetMousePosition();
        bool inWindow = Raylib.IsCursorOnScreen();
        if (inWindow != pointerInWindow)
        {
            pointerInWindow = inWindow;
            if (inWindow)
            {
                // Back over the window: its position is reported below, as a move.
                pointer = new(float.NaN);
            }
            else
            {
                world.PointerLeft();
                any = true;
            }
        }
        // A move and presses in one poll: the move comes first, so the presses land where the pointer now is.
        if (mouse != pointer)
        {
            world.SetPointer(fit.ToCanvas(mouse), leftDown);
            (pointer, any) = (mouse, true);
        }
        while (NextButton(out MouseButton button, out bool down, out Vector2? at))
        {
            any = true;
            if (button == MouseButton.Left)
            {
                world.SetPointer(fit.ToCanvas(at ?? mouse), down);
                PressSeenAt = down ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
                leftDown = down;
                // One change of the left button per read: a press and its release heard in one poll reach the
                // world a frame apart, as a real click's do, so the screen answers the press (a field ending its
                // edit, a button coming on) before the release lands. The rest wait in the queue for the next read.
                break;
            }
            else if (button == MouseButton.Right && down)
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
            keys.Enqueue((KeyboardKey)raw);
        }
        while (keys.TryDequeue(out KeyboardKey pressed))
        {
            any = true;
            bool altEnter = pressed is KeyboardKey.Enter or KeyboardKey.KpEnter
                && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
            if (pressed == KeyboardKey.F11 || altEnter)
            {
                FullScreenPressed = true;
            }
            if (!altEnter)
            {
                // Alt+Enter is the window's, not a press of the focused button.
                Report(world, pressed, modifiers);
            }
        }
        foreach (KeyboardKey key in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(key))
            {
                Report(world, key, modifiers);
                any = true;
            }
        }
        // Read whether or not a field has the focus now: a Tab in this same poll may be about to focus one, and the
        // characters after it are that field's. The world drops text that reaches no focused field.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            world.TypeText(char.ConvertFromUtf32(c));
            any = true;
        }
        return any;
    }

    /// <summary>Queues a press of <paramref name="key"/> as the keyboard's are queued.</summary>
    public void PressKey(KeyCode key) => keys.Enqueue(Keys.First(k => k.key == key).raylib);

    /// <summary>Queues a press and a release of the left button at <paramref name="at"/> (window pixels), as the mouse's are queued.</summary>
    public static void Click(Vector2 at)
    {
        ButtonEvents.Post(MouseButton.Left, down: true, at);
        ButtonEvents.Post(MouseButton.Left, down: false, at);
    }

    /// <summary>
    /// The next change of the left or right button since the last poll: each press and release in order when
    /// the window library's events are heard (and a script's clicks), else what sampling the buttons shows;
    /// where it happened when that is known.
    /// </summary>
    private bool NextButton(out MouseButton button, out bool down, out Vector2? at)
    {
        while (ButtonEvents.TryNext(out (MouseButton Button, bool Down, Vector2? At) e))
        {
            if (e.Button is MouseButton.Left or MouseButton.Right)
            {
                (button, down, at) = e;
                return true;
            }
        }
        at = null;
        if (events)
        {
            (button, down) = (default, false);
            return false;
        }
        if (Raylib.IsMouseButtonDown(MouseButton.Left) != sampledLeft)
        {
            sampledLeft = !sampledLeft;
            (button, down) = (MouseButton.Left, sampledLeft);
            return true;
        }
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        (button, down) = (MouseButton.Right, right);
        if (right == rightDown)
        {
            return false;
        }
        rightDown = right;
        return true;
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
