using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Raylib_cs;
using Tessera.Desktop;

namespace Tessera.Desktop.Tests;

/// <summary>
/// One hidden window for all window tests, with the fonts and sprites loaded once. An OpenGL context
/// belongs to the thread that made it, and xunit runs tests on any thread, so every raylib call goes
/// through <see cref="Run{T}"/> to the window's own thread.
/// </summary>
public sealed class Window : IDisposable
{
    private readonly BlockingCollection<Action> work = [];
    private readonly Thread thread;
    private readonly List<string> log = [];

    public Window()
    {
        string? problem = Display.Problem();
        if (problem != null)
        {
            throw new InvalidOperationException($"window tests need a display: {problem}");
        }
        thread = new Thread(Loop) { IsBackground = true, Name = "raylib window" };
        thread.Start();
        Run(() =>
        {
            Display.OpenHidden();
            Fonts = new FontSet(FontSet.DefaultPath, Log);
            Sprites = SpriteLibrary.Create(FontSet.DefaultPath, Log);
            return 0;
        });
    }

    public FontSet Fonts { get; private set; } = null!;

    public SpriteLibrary Sprites { get; private set; } = null!;

    /// <summary>What the fonts, sprites and renderers created here have logged.</summary>
    public IReadOnlyList<string> LogLines
    {
        get
        {
            lock (log)
            {
                return [.. log];
            }
        }
    }

    public void Log(string line)
    {
        lock (log)
        {
            log.Add(line);
        }
    }

    /// <summary>Runs <paramref name="action"/> on the window's thread and returns its result or rethrows its exception.</summary>
    public T Run<T>(Func<T> action)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                result = action();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            done.Set();
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    /// <summary>Draws into a fresh render texture and returns its pixels.</summary>
    public Pixels Render(int width, int height, Action draw) => Run(() =>
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        draw();
        Raylib.EndTextureMode();
        Pixels pixels = Pixels.Of(target.Texture, flip: true);
        Raylib.UnloadRenderTexture(target);
        return pixels;
    });

    public void Dispose()
    {
        if (thread.IsAlive)
        {
            Run(() =>
            {
                Sprites?.Dispose();
                Fonts?.Dispose();
                if (Raylib.IsWindowReady())
                {
                    Raylib.CloseWindow();
                }
                return 0;
            });
            work.CompleteAdding();
            thread.Join();
        }
        work.Dispose();
    }

    private void Loop()
    {
        foreach (Action action in work.GetConsumingEnumerable())
        {
            action();
        }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<Window>
{
    public const string Name = "window";
}

/// <summary>RGBA pixels, top row first.</summary>
public sealed class Pixels(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba;

    public static unsafe Pixels Of(Texture2D texture, bool flip)
    {
        Image image = Raylib.LoadImageFromTexture(texture);
        if (flip)
        {
            Raylib.ImageFlipVertical(ref image);
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        var pixels = new Pixels(image.Width, image.Height, bytes);
        Raylib.UnloadImage(image);
        return pixels;
    }

    /// <summary>The pixels of a sprite's part of its atlas.</summary>
    public static Pixels Of(Sprite sprite)
    {
        Pixels all = Of(sprite.Texture, flip: false);
        Rectangle r = sprite.Source;
        int w = (int)r.Width, h = (int)r.Height;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            Array.Copy(all.Rgba, (((int)r.Y + y) * all.Width + (int)r.X) * 4, rgba, y * w * 4, w * 4);
        }
        return new Pixels(w, h, rgba);
    }

    public static unsafe Pixels Load(string path)
    {
        Image image = Raylib.LoadImage(path);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        var pixels = new Pixels(image.Width, image.Height, bytes);
        Raylib.UnloadImage(image);
        return pixels;
    }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour "#RRGGBB" in every channel.</summary>
    public bool Is(int x, int y, string hex, int tolerance = 12)
    {
        (byte r, byte g, byte b, _) = this[x, y];
        int v = Convert.ToInt32(hex[1..], 16);
        return Math.Abs(r - (v >> 16)) <= tolerance && Math.Abs(g - ((v >> 8) & 0xFF)) <= tolerance && Math.Abs(b - (v & 0xFF)) <= tolerance;
    }

    /// <summary>How many pixels of the box are not within <paramref name="tolerance"/> of the colour.</summary>
    public int CountUnlike(int x0, int y0, int x1, int y1, string hex, int tolerance = 12)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                n += Is(x, y, hex, tolerance) ? 0 : 1;
            }
        }
        return n;
    }
}
