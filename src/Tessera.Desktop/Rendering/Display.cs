using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// Opening windows safely: without an X display that answers, raylib crashes inside InitWindow instead of failing,
/// so the display is tried first, with the X library itself, on a worker that is given up after a few seconds.
/// </summary>
public static class Display
{
    /// <summary>How long a display may take to accept a connection.</summary>
    public static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(3);

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no X display: DISPLAY is not set (run under xvfb-run for a virtual one)";
        }
        Task<bool?> opened = Task.Factory.StartNew(TryOpen, TaskCreationOptions.LongRunning);
        if (!opened.Wait(AnswerTime))
        {
            return $"the X display {display} does not answer";
        }
        return opened.Result == false ? $"cannot connect to the X display {display}" : null;
    }

    /// <summary>True when the display took a connection, false when it refused, null without the X library (raylib will say).</summary>
    private static bool? TryOpen()
    {
        try
        {
            nint connection = XOpenDisplay(0);
            if (connection == 0)
            {
                return false;
            }
            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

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
