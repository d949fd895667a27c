using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>The window's icon, painted at start (it is not in the atlas and needs no cache).</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    /// <summary>
    /// The window's icon (for the task bar and the window switcher): an ivory tile with one big dot on a square of
    /// felt, as straight (not premultiplied) RGBA, which is what window systems take.
    /// </summary>
    public static byte[] Pixels()
    {
        const float c = Size / 2f;
        Vector2 face = new(c, c - 2);
        var rgba = new byte[Size * Size * 4];
        for (int i = 0; i < Size * Size; i++)
        {
            Vector2 q = new(i % Size + 0.5f, i / Size + 0.5f);
            float r = Vector2.Distance(q, face);
            // Each layer over the ones before; the tile lies inside the square, whose edge alone is see-through.
            Vector3 colour = Rgb(Palette.Felt);
            foreach ((Color color, float coverage) in (ReadOnlySpan<(Color, float)>)
                [
                    (Palette.SideDark, SoftImage.Coverage(SoftImage.RoundedBox(q, face + new Vector2(0, 4), new Vector2(17, 23), 5))),
                    (Palette.Ivory, SoftImage.Coverage(SoftImage.RoundedBox(q, face, new Vector2(17, 23), 5))),
                    (Palette.Blue, SoftImage.Coverage(MathF.Abs(r - 11.5f) - 2)),
                    (Palette.Green, SoftImage.Coverage(MathF.Abs(r - 6.5f) - 1.5f)),
                    (Palette.Red, SoftImage.Coverage(r - 3.5f)),
                ])
            {
                colour = Vector3.Lerp(colour, Rgb(color), coverage);
            }
            float square = SoftImage.Coverage(SoftImage.RoundedBox(q, new Vector2(c), new Vector2(c - 1), 12));
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) =
                ((byte)MathF.Round(colour.X), (byte)MathF.Round(colour.Y), (byte)MathF.Round(colour.Z), (byte)MathF.Round(square * 255));
        }
        return rgba;

        static Vector3 Rgb(Color color) => new(color.R, color.G, color.B);
    }
}
