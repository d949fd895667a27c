using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// A picture (premultiplied RGBA, top row first) followed by its mipmap levels, each halved rounding down
/// to 1 × 1, in one array as raylib's images hold them. Filling it touches no GL state, so worker threads
/// may prepare it; <see cref="Upload"/> belongs on the window's thread.
/// </summary>
internal sealed class MipChain
{
    /// <summary>rlgl's RL_TEXTURE_MIPMAP_BIAS_RATIO: a level-of-detail bias in hundredths.</summary>
    private const int MipmapBiasRatio = 0x4000;

    public MipChain(int width, int height)
    {
        Width = width;
        Height = height;
        int length = 0;
        for (int w = width, h = height; ; w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1))
        {
            length += w * h * 4;
            Levels++;
            if (w == 1 && h == 1)
            {
                break;
            }
        }
        Data = new byte[length];
    }

    public int Width { get; }

    public int Height { get; }

    public int Levels { get; }

    public byte[] Data { get; }

    /// <summary>The full-size picture: write it, then call <see cref="FillMipmaps"/>.</summary>
    public Memory<byte> Base => Data.AsMemory(0, Width * Height * 4);

    /// <summary>
    /// Averages each level from the one above. Done here, not by the driver: a software driver's mipmap
    /// generation costs a first call of about 0.1 s.
    /// </summary>
    public MipChain FillMipmaps()
    {
        int offset = 0;
        for (int w = Width, h = Height; w > 1 || h > 1; w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1))
        {
            int next = offset + w * h * 4;
            Textures.Halve(Data.AsMemory(offset, w * h * 4), w, h, flip: false, Data.AsMemory(next));
            offset = next;
        }
        return this;
    }

    /// <summary>
    /// Uploads the chain as a texture sampled trilinearly. Premultiplied pixels keep edges free of dark
    /// fringes when filtered. The caller owns the texture.
    /// </summary>
    public unsafe Texture2D Upload()
    {
        Texture2D texture;
        fixed (byte* data = Data)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        // Trilinear filtering errs on the blurry side; lean half a level toward the sharper mipmap.
        Rlgl.TextureParameters(texture.Id, MipmapBiasRatio, -50);
        return texture;
    }
}

internal static class Textures
{
    /// <summary>
    /// Averages 2 × 2 blocks of a <paramref name="width"/> × <paramref name="height"/> RGBA picture into
    /// <paramref name="result"/> (an odd last row or column is dropped, as mipmap sizes are halved rounding
    /// down); <paramref name="flip"/> reads the source bottom row first, as render textures store it.
    /// </summary>
    public static void Halve(ReadOnlyMemory<byte> source, int width, int height, bool flip, Memory<byte> result)
    {
        int w = Math.Max(width / 2, 1), h = Math.Max(height / 2, 1);
        Parallel.For(0, h, y =>
        {
            ReadOnlySpan<byte> from = source.Span;
            Span<byte> to = result.Span;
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
                    int sum = from[row0 + s0 + c] + from[row0 + s1 + c] + from[row1 + s0 + c] + from[row1 + s1 + c];
                    to[d + c] = (byte)((sum + 2) / 4);
                }
            }
        });
    }
}
