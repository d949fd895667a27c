using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// Textures of coverage alone, one byte a texel, that sample as premultiplied white (c, c, c, c): glyphs in
/// half the memory of grey and alpha, drawn by the same shader and blending. rlgl uploads one channel as
/// (r, r, r, 1) and has no call for swizzles, so the alpha swizzle is set through <see cref="Gl"/>. Where
/// that is not available the coverage goes up as grey and alpha, which samples the same.
/// </summary>
internal static unsafe class CoverageTexture
{
    /// <summary>Whether this context can sample one channel as (c, c, c, c); on the window's thread.</summary>
    public static bool SingleChannel => Gl.Available;

    /// <summary>
    /// Uploads <paramref name="coverage"/> (<paramref name="width"/> × <paramref name="height"/>, top row first),
    /// in one channel unless <paramref name="singleChannel"/> is false; bilinear filtered, the caller owns the texture.
    /// </summary>
    public static Texture2D Upload(ReadOnlySpan<byte> coverage, int width, int height, bool singleChannel)
    {
        Texture2D texture;
        if (singleChannel)
        {
            fixed (byte* data = coverage)
            {
                texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
            }
            Gl.BindTexture(texture.Id);
            Gl.TexParameter(Gl.TextureSwizzleA, Gl.Red);
            Gl.BindTexture(0);
        }
        else
        {
            using NativeBytes greyAlpha = GreyAlpha(coverage);
            fixed (byte* data = greyAlpha.GetSpan())
            {
                texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
            }
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Writes <paramref name="coverage"/> (rows as wide as <paramref name="place"/>) into that part of the texture, in its format.</summary>
    public static void Patch(Texture2D texture, Rectangle place, ReadOnlySpan<byte> coverage)
    {
        if (texture.Format == PixelFormat.UncompressedGrayscale)
        {
            fixed (byte* data = coverage)
            {
                Raylib.UpdateTextureRec(texture, place, data);
            }
            return;
        }
        using NativeBytes greyAlpha = GreyAlpha(coverage);
        fixed (byte* data = greyAlpha.GetSpan())
        {
            Raylib.UpdateTextureRec(texture, place, data);
        }
    }

    /// <summary>Coverage as premultiplied white grey and alpha: both bytes of a texel equal to it.</summary>
    private static NativeBytes GreyAlpha(ReadOnlySpan<byte> coverage)
    {
        var greyAlpha = new NativeBytes(coverage.Length * 2);
        Span<ushort> texels = MemoryMarshal.Cast<byte, ushort>(greyAlpha.GetSpan());
        for (int i = 0; i < coverage.Length; i++)
        {
            texels[i] = (ushort)(coverage[i] * 0x0101);
        }
        return greyAlpha;
    }
}
