using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>Uploads pictures made in memory as textures that stay smooth at any smaller size.</summary>
internal static class Textures
{
    /// <summary>rlgl's RL_TEXTURE_MIPMAP_BIAS_RATIO: a level-of-detail bias in hundredths.</summary>
    private const int MipmapBiasRatio = 0x4000;

    /// <summary>
    /// Uploads premultiplied RGBA pixels (top row first) with their mipmap chain and samples trilinearly.
    /// Premultiplied pixels keep edges free of dark fringes when filtered. The chain is averaged here, not
    /// by the driver: a software driver's mipmap generation costs a first call of about 0.1 s.
    /// </summary>
    public static unsafe Texture2D Upload(byte[] rgba, int width, int height)
    {
        var levels = new List<byte[]> { rgba };
        for (int w = width, h = height; w > 1 || h > 1; w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1))
        {
            levels.Add(Halve(levels[^1], w, h, flip: false));
        }
        var chain = new byte[levels.Sum(level => level.Length)];
        int offset = 0;
        foreach (byte[] level in levels)
        {
            level.CopyTo(chain, offset);
            offset += level.Length;
        }
        Texture2D texture;
        fixed (byte* data = chain)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels.Count, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        // Trilinear filtering errs on the blurry side; lean half a level toward the sharper mipmap.
        Rlgl.TextureParameters(texture.Id, MipmapBiasRatio, -50);
        return texture;
    }

    /// <summary>
    /// Averages 2 × 2 blocks of a <paramref name="width"/> × <paramref name="height"/> picture (an odd last
    /// row or column is dropped, as the mipmap sizes are halved rounding down); <paramref name="flip"/> reads
    /// the source bottom row first, as render textures store it.
    /// </summary>
    public static byte[] Halve(ReadOnlySpan<byte> source, int width, int height, bool flip) => Halve(source.ToArray(), width, height, flip);

    private static byte[] Halve(byte[] source, int width, int height, bool flip)
    {
        int w = Math.Max(width / 2, 1), h = Math.Max(height / 2, 1);
        var result = new byte[w * h * 4];
        Parallel.For(0, h, y =>
        {
            int y0 = Math.Min(y * 2, height - 1), y1 = Math.Min(y * 2 + 1, height - 1);
            if (flip)
            {
                (y0, y1) = (height - 1 - y0, height - 1 - y1);
            }
            int row0 = y0 * width * 4, row1 = y1 * width * 4;
            for (int x = 0; x < w; x++)
            {
                int s0 = Math.Min(x * 2, width - 1) * 4, s1 = Math.Min(x * 2 + 1, width - 1) * 4;
                int d = (y * w + x) * 4;
                for (int c = 0; c < 4; c++)
                {
                    int sum = source[row0 + s0 + c] + source[row0 + s1 + c] + source[row1 + s0 + c] + source[row1 + s1 + c];
                    result[d + c] = (byte)((sum + 2) / 4);
                }
            }
        });
        return result;
    }
}
