using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>The window's icon, painted at start (it is not in the atlas and needs no cache).</summary>
internal static class WindowIcon
{
    /// <summary>The size it is drawn for, in design units; it is painted at any size from the same shapes.</summary>
    public const int Size = 64;

    /// <summary>The sizes of the icons a desktop's menus and launchers look for.</summary>
    public static readonly int[] DesktopSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>
    /// The window's icon (for the task bar and the window switcher): an ivory tile with one big dot on a square of
    /// felt, as straight (not premultiplied) RGBA, which is what window systems take. Edges are smoothed over one
    /// pixel at every size.
    /// </summary>
    public static byte[] Pixels(int size = Size)
    {
        const float c = Size / 2f;
        float unit = (float)Size / size;
        Vector2 face = new(c, c - 2);
        var rgba = new byte[size * size * 4];
        for (int i = 0; i < size * size; i++)
        {
            Vector2 q = new Vector2(i % size + 0.5f, i / size + 0.5f) * unit;
            float r = Vector2.Distance(q, face);
            // Each layer over the ones before; the tile lies inside the square, whose edge alone is see-through.
            Vector3 colour = Rgb(Palette.Felt);
            foreach ((Color color, float distance) in (ReadOnlySpan<(Color, float)>)
                [
                    (Palette.SideDark, SoftImage.RoundedBox(q, face + new Vector2(0, 4), new Vector2(17, 23), 5)),
                    (Palette.Ivory, SoftImage.RoundedBox(q, face, new Vector2(17, 23), 5)),
                    (Palette.Blue, MathF.Abs(r - 11.5f) - 2),
                    (Palette.Green, MathF.Abs(r - 6.5f) - 1.5f),
                    (Palette.Red, r - 3.5f),
                ])
            {
                colour = Vector3.Lerp(colour, Rgb(color), Coverage(distance));
            }
            float square = Coverage(SoftImage.RoundedBox(q, new Vector2(c), new Vector2(c - 1), 12));
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) =
                ((byte)MathF.Round(colour.X), (byte)MathF.Round(colour.Y), (byte)MathF.Round(colour.Z), (byte)MathF.Round(square * 255));
        }
        return rgba;

        // A distance in design units, measured in pixels of this size.
        float Coverage(float distance) => SoftImage.Coverage(distance / unit);

        static Vector3 Rgb(Color color) => new(color.R, color.G, color.B);
    }

    /// <summary>Runs <paramref name="use"/> with the icon at <paramref name="size"/> as a window-library image (valid during the call only).</summary>
    public static unsafe void WithImage(int size, Action<Image> use)
    {
        fixed (byte* pixels = Pixels(size))
        {
            use(new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>
    /// Writes the icon as <c>DIR/NxN/apps/tessera.png</c> at every desktop size (a hicolor icon theme's layout), for
    /// the packages; false with the reason when a file cannot be written.
    /// </summary>
    public static bool WriteDesktopIcons(string folder, out string error)
    {
        error = "";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (int size in DesktopSizes)
        {
            string path = Path.Combine(folder, $"{size}x{size}", "apps", "tessera.png");
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"{path}: {e.Message}";
                return false;
            }
            bool saved = false;
            WithImage(size, image => saved = Raylib.ExportImage(image, path));
            if (!saved)
            {
                error = $"{path} を書き込めません";
                return false;
            }
        }
        return true;
    }
}
