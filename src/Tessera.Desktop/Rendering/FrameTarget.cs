using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>
/// The window's picture, kept in a texture of the window's size: a frame that changes a little of it (a clock's
/// second) draws only that part again, under a scissor, then shows the whole, where the window's own back buffer
/// holds nothing worth keeping once swapped. Drawing a whole frame of software GL costs far more than showing one.
/// </summary>
internal sealed partial class FrameTarget : IDisposable
{
    /// <summary>Window pixels drawn around the changed part, for the soft edges of sprites and glyphs.</summary>
    private const float Margin = 3;

    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBuffer = 0x4000;

    private RenderTexture2D texture;

    /// <summary>The picture kept, upside down as render textures are.</summary>
    internal Texture2D Picture => texture.Texture;

    /// <summary>
    /// Draws <paramref name="list"/> into the kept picture, only inside <paramref name="changed"/> (a canvas box, see
    /// <see cref="DrawList.ChangedArea"/>) when given and the picture is of this size, then shows the picture; between
    /// BeginDrawing and EndDrawing.
    /// </summary>
    public void Draw(RaylibRenderer renderer, DrawList list, int width, int height, (Vector2 Min, Vector2 Max)? changed)
    {
        if (texture.Id == 0 || texture.Texture.Width != width || texture.Texture.Height != height)
        {
            Dispose();
            texture = Raylib.LoadRenderTexture(width, height);
            changed = null;
        }
        Raylib.BeginTextureMode(texture);
        renderer.Draw(list, width, height, changed is { } box ? Pixels(new CanvasFit(width, height), box, width, height) : null);
        Raylib.EndTextureMode();
        if (Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43)
        {
            // A copy, framebuffer to framebuffer (both the same way up): software GL does it in a fifth less time than the quad below.
            Rlgl.BindFramebuffer(ReadFramebuffer, texture.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBuffer);
            Rlgl.BindFramebuffer(Framebuffer, 0);
        }
        else
        {
            // Render textures are upside down.
            Raylib.DrawTextureRec(texture.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        }
    }

    /// <summary>The window pixels that hold a canvas box, whole pixels outward with a margin, within the window.</summary>
    private static Rectangle Pixels(CanvasFit fit, (Vector2 Min, Vector2 Max) box, int width, int height)
    {
        Vector2 a = fit.ToWindow(box.Min), b = fit.ToWindow(box.Max);
        float x0 = MathF.Floor(Math.Clamp(MathF.Min(a.X, b.X) - Margin, 0, width)), x1 = MathF.Ceiling(Math.Clamp(MathF.Max(a.X, b.X) + Margin, 0, width));
        float y0 = MathF.Floor(Math.Clamp(MathF.Min(a.Y, b.Y) - Margin, 0, height)), y1 = MathF.Ceiling(Math.Clamp(MathF.Max(a.Y, b.Y) + Margin, 0, height));
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>rlgl's copy between framebuffers (glBlitFramebuffer, nearest; GL 3.3 and later), which the bindings give without its arguments.</summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Dispose()
    {
        if (texture.Id != 0)
        {
            Raylib.UnloadRenderTexture(texture);
            texture = default;
        }
    }
}
