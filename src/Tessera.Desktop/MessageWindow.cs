using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// Why the game does not start, in a small window of its own: a player who started it from a desktop menu has no
/// terminal to read the line on the error stream. The message in the game's font, wrapped to a readable width, over
/// an OK button; Enter, Escape, Space, a click on OK or the window's close button ends it.
/// </summary>
internal static class MessageWindow
{
    public const string Caption = "OK";
    private const float TextSize = 22;
    private const float LineHeight = 32;
    private const float Margin = 28;
    private const float MaxTextWidth = 520;
    private const float MinTextWidth = 260;
    private static readonly Vector2 ButtonSize = new(140, 46);

    // Where a line may end when the message is wider than the window: after a space, Japanese punctuation, a colon
    // or a slash (a long path breaks between its folders).
    private static readonly char[] Breaks = [' ', '、', '。', ':', '/', ')', ')'];

    /// <summary>Shows <paramref name="message"/> until the player closes it; false when no window could be opened (or the font is missing).</summary>
    public static bool Show(string message)
    {
        if (!File.Exists(FontSet.DefaultPath))
        {
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // Disposed before the window closes, as its atlases are textures of the window's context.
        var fonts = new FontSet(FontSet.DefaultPath);
        List<string> lines = Wrap(message, line => fonts.Measure(line, TextSize).X, MaxTextWidth);
        float textWidth = Math.Max(MinTextWidth, lines.Max(line => fonts.Measure(line, TextSize).X));
        int width = (int)MathF.Ceiling(textWidth + 2 * Margin);
        int height = (int)MathF.Ceiling(Margin + lines.Count * LineHeight + Margin + ButtonSize.Y + Margin);
        Raylib.InitWindow(width, height, "Tessera");
        if (!Raylib.IsWindowReady())
        {
            fonts.Dispose();
            return false;
        }
        try
        {
            // Escape closes as OK does, not as raylib's own exit key.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            bool buttonEvents = ButtonEvents.Install() is null;
            var button = new Rectangle((width - ButtonSize.X) / 2, height - Margin - ButtonSize.Y, ButtonSize.X, ButtonSize.Y);
            while (!Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Palette.Felt);
                for (int i = 0; i < lines.Count; i++)
                {
                    fonts.Draw(lines[i], new Vector2(Margin, Margin + i * LineHeight + (LineHeight - TextSize) / 2), TextSize, Palette.Ivory);
                }
                bool over = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
                Raylib.DrawRectangleRounded(button, 0.5f, 12, over ? Palette.GoldLight : Palette.Ivory);
                // The ring says that Enter presses it.
                Raylib.DrawRectangleRoundedLinesEx(button, 0.5f, 12, 3, Palette.Gold);
                Vector2 caption = fonts.Measure(Caption, TextSize);
                fonts.Draw(Caption, new Vector2(button.X + (button.Width - caption.X) / 2, button.Y + (button.Height - caption.Y) / 2), TextSize, Palette.Ink);
                // Ending the frame polls the window's events.
                Raylib.EndDrawing();
                if (Closed(button, buttonEvents))
                {
                    break;
                }
            }
        }
        finally
        {
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        return true;
    }

    private static bool Closed(Rectangle button, bool buttonEvents)
    {
        // Presses are read from raylib's queue: one released within the same poll is still there.
        bool key = false;
        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            key |= pressed is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Escape or KeyboardKey.Space;
        }
        bool onButton = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
        bool released = false;
        // Heard as events, a tap whose press and release came in one poll is a click too.
        while (buttonEvents && ButtonEvents.TryNext(out (MouseButton Button, bool Down, Vector2? At) e))
        {
            released |= e.Button == MouseButton.Left && !e.Down;
        }
        released |= !buttonEvents && Raylib.IsMouseButtonReleased(MouseButton.Left);
        return key || (released && onButton);
    }

    /// <summary>
    /// The lines of <paramref name="message"/> at most <paramref name="maxWidth"/> wide, each ended at a break
    /// opportunity where the line holds one (else where it is full).
    /// </summary>
    internal static List<string> Wrap(string message, Func<string, float> width, float maxWidth)
    {
        var lines = new List<string>();
        foreach (string paragraph in message.Split('\n'))
        {
            string rest = paragraph.Trim();
            while (rest.Length > 1 && width(rest) > maxWidth)
            {
                int fit = 1;
                while (fit < rest.Length && width(rest[..(fit + 1)]) <= maxWidth)
                {
                    fit++;
                }
                int end = rest.LastIndexOfAny(Breaks, fit - 1) + 1;
                end = end > 0 ? end : fit;
                lines.Add(rest[..end].TrimEnd());
                rest = rest[end..].TrimStart();
            }
            lines.Add(rest);
        }
        return lines;
    }
}
