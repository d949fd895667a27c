using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>Opening windows safely: without an X display raylib crashes inside InitWindow instead of failing.</summary>
public static class Display
{
    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no X display: DISPLAY is not set (run under xvfb-run for a virtual one)"
            : null;

    /// <summary>Opens a hidden window (for drawing into render textures only) after checking for a display.</summary>
    public static void OpenHidden(int width = 540, int height = 960)
    {
        string? problem = Problem();
        if (problem != null)
        {
            throw new InvalidOperationException(problem);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "Tessera");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("could not open a window");
        }
    }

    /// <summary>Saves a render texture as PNG (render textures are stored bottom row first).</summary>
    public static void SavePng(RenderTexture2D target, string path)
    {
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            throw new IOException($"could not write {path}");
        }
    }
}
