using System.Numerics;
using Raylib_cs;
using Tessera.Engine;
using RColor = Raylib_cs.Color;

namespace Tessera.Desktop;

/// <summary>
/// Draws the engine's draw list into the current target (the window between BeginDrawing and EndDrawing, or a
/// render texture between BeginTextureMode and EndTextureMode): the felt over the whole target (a portrait
/// canvas in a taller window leaves room above and below), then the items in order, clipped to the canvas.
/// </summary>
public sealed class RaylibRenderer(SpriteLibrary sprites, FontSet fonts, Action<string>? log = null)
{
    private readonly Sprite felt = sprites["ui/felt"];
    private readonly Sprite disc = sprites.Circle;
    private readonly Rectangle solidWhite = new(sprites.Circle.Source.X + sprites.Circle.Source.Width / 2 - 4, sprites.Circle.Source.Y + sprites.Circle.Source.Height / 2 - 4, 8, 8);
    private readonly HashSet<string> unknown = [];
    private readonly Stack<Rectangle> clips = new();

    /// <summary>The clips every frame starts with, which the list's own never end: the part drawn and the canvas.</summary>
    private const int OwnClips = 2;

    /// <summary>
    /// Draws a frame into a target of this size in pixels (for the window: GetRenderWidth and GetRenderHeight); only
    /// inside <paramref name="only"/> (target pixels) when given, the rest of the target left as it was.
    /// </summary>
    public void Draw(DrawList list, int targetWidth, int targetHeight, Rectangle? only = null)
    {
        if (targetWidth <= 0 || targetHeight <= 0)
        {
            return; // a minimized window
        }
        var fit = new CanvasFit(targetWidth, targetHeight);
        Rectangle canvas = Box(fit, Vector2.Zero, fit.canvasSize);
        // Plain quads take their white from the middle of the disc, so they batch with the other UI sprites.
        Raylib.SetShapesTexture(disc.Texture, solidWhite);
        clips.Clear();
        // Clearing keeps to the scissor too.
        PushClip(only ?? new Rectangle(0, 0, targetWidth, targetHeight));
        Raylib.ClearBackground(Palette.Bars);
        QuadPainter.Sprite(felt, new Rectangle(0, 0, targetWidth, targetHeight), 0, Palette.White, fit.scale);
        PushClip(canvas);
        foreach (ref readonly DrawItem item in list.Items)
        {
            switch (item.kind)
            {
                case DrawKind.Quad:
                    Quad(item, fit);
                    break;
                case DrawKind.Text when !string.IsNullOrEmpty(item.text):
                    fonts.Draw(item.text, fit.ToWindow(item.center), item.fontSize * fit.scale, ToRaylib(item.color));
                    break;
                case DrawKind.PushClip:
                    PushClip(Box(fit, item.center, item.size));
                    break;
                case DrawKind.PopClip when clips.Count > OwnClips:
                    clips.Pop();
                    Scissor(clips.Peek());
                    break;
            }
        }
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.SetShapesTexture(default, default);
    }

    private void Quad(in DrawItem item, CanvasFit fit)
    {
        Rectangle box = Box(fit, item.center, Vector2.Abs(item.size));
        // The canvas turns counter-clockwise with y up; raylib turns clockwise with y down.
        float degrees = -item.rotation;
        RColor color = ToRaylib(item.color);
        if (item.sprite == null)
        {
            QuadPainter.Plain(disc, box, item.cornerRadius * fit.scale, degrees, color);
        }
        else if (sprites.TryGet(item.sprite, out Sprite sprite))
        {
            QuadPainter.Sprite(sprite, box, degrees, color, fit.scale);
        }
        else
        {
            if (unknown.Add(item.sprite))
            {
                log?.Invoke($"renderer: no sprite named \"{item.sprite}\"");
            }
            QuadPainter.Plain(disc, box, 0, degrees, new RColor(255, 0, 255, 255));
        }
    }

    private static Rectangle Box(CanvasFit fit, Vector2 center, Vector2 size)
    {
        (Vector2 topLeft, Vector2 pixels) = fit.ToWindow(center, size);
        return new Rectangle(topLeft, pixels);
    }

    /// <summary>Nested clips intersect: the new one is cut to the one it sits in.</summary>
    private void PushClip(Rectangle pixels)
    {
        float x0 = MathF.Round(pixels.X), y0 = MathF.Round(pixels.Y);
        float x1 = MathF.Round(pixels.X + pixels.Width), y1 = MathF.Round(pixels.Y + pixels.Height);
        if (clips.TryPeek(out Rectangle outer))
        {
            x0 = MathF.Max(x0, outer.X);
            y0 = MathF.Max(y0, outer.Y);
            x1 = MathF.Min(x1, outer.X + outer.Width);
            y1 = MathF.Min(y1, outer.Y + outer.Height);
        }
        var clip = new Rectangle(x0, y0, MathF.Max(x1 - x0, 0), MathF.Max(y1 - y0, 0));
        clips.Push(clip);
        Scissor(clip);
    }

    private static void Scissor(Rectangle r) => Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

    private static RColor ToRaylib(Tessera.Engine.Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
