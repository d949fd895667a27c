/*
 * Renders a contact sheet of the sprites to a PNG. Layout is the single description of the page
 * and runs twice: Height calls it without sprites and fonts to measure, then Write calls it with
 * both to draw into a render texture of that size. Its nested Sheet turns drawing into nothing in
 * the measuring run, while y advances the same way in both. A window has to be open before fonts,
 * sprites or the texture are loaded, so Write opens a hidden one if needed and closes only the one
 * it opened.
 */
using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// One PNG showing every picture with its name: the 34 faces and the back large, the same faces at the
/// smallest and the largest size a board shows them, the marks, the burst, the lines and the icons.
/// </summary>
public static class TileSheet
{
    public const int Width = Margin * 2 + Columns * Cell;

    private const int Margin = 24;
    private const int Columns = 9;
    private const int Cell = 132;
    private const int LabelSize = 18;

    private static readonly Color Label = Palette.Hex("#F5F5F5");
    private static readonly Color Muted = Palette.Hex("#B8C2CC");

    /// <summary>The sheet's height: it depends only on the layout.</summary>
    public static int Height => Layout(null, null);

    /// <summary>Writes the sheet; opens a hidden window for the call when none is open.</summary>
    public static void Write(string pngPath)
    {
        bool ownWindow = !Raylib.IsWindowReady();
        if (ownWindow)
        {
            Display.OpenHidden();
        }
        try
        {
            // Declared inside the try, so both are disposed before the finally block closes the
            // window they depend on.
            using var fonts = new FontSet(FontSet.DefaultPath);
            using SpriteLibrary sprites = SpriteLibrary.Create(FontSet.DefaultPath);
            RenderTexture2D target = Raylib.LoadRenderTexture(Width, Height);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Palette.Felt);
            Layout(sprites, fonts);
            Raylib.EndBlendMode();
            // Ending texture mode flushes the batched draws into the target, so the picture is
            // complete only after this and saving has to follow it.
            Raylib.EndTextureMode();
            Display.SavePng(target, pngPath);
            Raylib.UnloadRenderTexture(target);
        }
        finally
        {
            if (ownWindow)
            {
                Raylib.CloseWindow();
            }
        }
    }

    /// <summary>Lays the sheet out, drawing it when given the sprites and fonts; returns the height used.</summary>
    private static int Layout(SpriteLibrary? sprites, FontSet? fonts)
    {
        var sheet = new Sheet(sprites, fonts);
        int y = Margin;
        y = sheet.Heading("Tiles (drawn at 120 x 150)", y);
        string[] large = [.. Enumerable.Range(0, 34).Select(k => $"hai/{k}"), "hai/back"];
        for (int i = 0; i < large.Length; i++)
        {
            int row = i / Columns, col = i % Columns;
            // A row of 184 holds the 150 high tile, a gap of 4, the 18 high label and 12 of space.
            // The back is item 34, so it lands in row 3, column 7; 35 pictures fill four rows of
            // nine.
            sheet.Named(large[i], Margin + col * Cell + 6, y + row * 184, 120, 150, y + row * 184 + 154);
        }
        y += 4 * 184;

        y = sheet.Heading("Marks, effect, lines, disc and shadow", y);
        int labelY = y + 154;
        sheet.Named("hai/4", Margin + 6, y, 120, 150, labelY, "mark/select");
        // The mark goes over the tile in the same rectangle, so it has to be drawn second; the
        // tile above already carries the mark's name as its label.
        sheet.Sprite("mark/select", Margin + 6, y, 120, 150);
        sheet.Named("hai/13", Margin + Cell + 6, y, 120, 150, labelY, "mark/hint");
        sheet.Sprite("mark/hint", Margin + Cell + 6, y, 120, 150);
        sheet.Named("effect/burst", Margin + 2 * Cell + 6, y + 15, 120, 120, labelY);
        for (int turns = 0; turns < 3; turns++)
        {
            sheet.Named($"line/{turns}", Margin + (3 + turns) * Cell + 6, y + 67, 120, 16, labelY);
        }
        sheet.Named("ui/circle", Margin + 6 * Cell + 16, y + 25, 100, 100, labelY);
        // The shadow's rectangle reaches 12 past the panel on the left and right, 6 above and 18
        // below, so it appears to fall downwards. The panel is drawn after it, and its name serves
        // only as the label.
        sheet.Sprite("ui/shadow", Margin + 7 * Cell + 4, y + 26, 124, 114);
        sheet.Named("ui/shadow", Margin + 7 * Cell + 16, y + 32, 100, 90, labelY, tint: Palette.Hex("#FBF8F0"), plain: true);
        y += 184;

        foreach ((string title, int w, int h) in new[] { ("Smallest on a board (36 x 45)", 36, 45), ("Largest on a board (60 x 75)", 60, 75) })
        {
            y = sheet.Heading(title, y);
            // Integer division: (1236 - 48) / 17 = 69, which is wider than the largest tile of 60.
            // The 34 faces fill exactly two rows.
            int perRow = 17, pitch = (Width - 2 * Margin) / perRow;
            for (int k = 0; k < 34; k++)
            {
                sheet.Sprite($"hai/{k}", Margin + k % perRow * pitch, y + k / perRow * (h + 8), w, h);
            }
            y += 2 * (h + 8) + 12;
        }

        y = sheet.Heading("Icons (on 84 px buttons)", y);
        for (int i = 0; i < SpriteLibrary.IconNames.Count; i++)
        {
            // Eight icons a row at a pitch of 148 take 1184 of the 1188 available. The 52 wide
            // icon starts 16 inside the 84 wide disc, which centres it.
            int x = Margin + i % 8 * (Cell + 16) + 10, top = y + i / 8 * 140;
            sheet.Sprite("ui/circle", x + 18, top, 84, 84, Palette.Hex("#D9534F"));
            sheet.Named($"icon/{SpriteLibrary.IconNames[i]}", x + 34, top + 16, 52, 52, top + 90);
        }
        // Room for two rows, thus up to 16 icons: the second starts at 140, its labels at 230, and
        // 18 for the text gives 248.
        y += 2 * 124;
        return y + Margin;
    }

    /// <summary>Draws into the current target when it has sprites and fonts; only measures otherwise.</summary>
    private sealed class Sheet(SpriteLibrary? sprites, FontSet? fonts)
    {
        public int Heading(string text, int y)
        {
            Text(text, Margin, y, 22, Label);
            return y + 34;
        }

        public void Sprite(string name, float x, float y, float w, float h, Color? tint = null)
        {
            if (sprites != null)
            {
                QuadPainter.Sprite(sprites[name], new Rectangle(x, y, w, h), 0, tint ?? Palette.White, 1);
            }
        }

        /// <summary>A sprite with its name (or <paramref name="label"/>) centred below it at <paramref name="labelY"/>.</summary>
        public void Named(string name, float x, float y, float w, float h, float labelY, string? label = null, Color? tint = null, bool plain = false)
        {
            if (sprites != null && fonts != null)
            {
                if (plain)
                {
                    QuadPainter.Plain(sprites.Circle, new Rectangle(x, y, w, h), 16, 0, tint ?? Palette.White);
                }
                else
                {
                    Sprite(name, x, y, w, h, tint);
                }
                label ??= name;
                // The measured width centres the label under the sprite; a 60 wide label below a
                // 120 wide sprite at x = 30 starts at 30 + 60 - 30 = 60.
                float width = fonts.Measure(label, LabelSize).X;
                Text(label, x + w / 2 - width / 2, labelY, LabelSize, Muted);
            }
        }

        private void Text(string text, float x, float y, float size, Color color)
        {
            fonts?.Draw(text, new Vector2(x, y), size, color);
        }
    }
}
