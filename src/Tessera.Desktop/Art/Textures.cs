using System.Buffers;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// Bytes outside the managed heap, for pixels that live only until they are uploaded: freed at once by
/// <see cref="IDisposable.Dispose"/>, where a large managed array would stay resident until a full garbage
/// collection. Either owned (allocated zeroed here) or borrowed from native code, which frees it itself.
/// There is no finalizer (a span may still point into the memory): whoever makes one disposes of it.
/// </summary>
internal sealed unsafe class NativeBytes : MemoryManager<byte>
{
    private readonly bool owned;
    private byte* data;

    public NativeBytes(int length)
        : this((byte*)NativeMemory.AllocZeroed((nuint)length), length, owned: true)
    {
    }

    private NativeBytes(byte* data, int length, bool owned)
    {
        this.data = data;
        Length = length;
        this.owned = owned;
    }

    public int Length { get; }

    /// <summary>A view of memory native code owns; disposing of the view leaves the memory alone.</summary>
    public static NativeBytes Borrow(void* data, int length) => new((byte*)data, length, owned: false);

    public override Span<byte> GetSpan() =>
        data != null ? new Span<byte>(data, Length) : throw new ObjectDisposedException(nameof(NativeBytes));

    public override MemoryHandle Pin(int elementIndex = 0) => new(data + elementIndex);

    public override void Unpin()
    {
    }

    protected override void Dispose(bool disposing)
    {
        if (owned && data != null)
        {
            NativeMemory.Free(data);
        }
        data = null;
    }
}

/// <summary>
/// A picture (premultiplied RGBA, top row first) followed by its mipmap levels, each halved rounding down
/// to 1 × 1, in one native buffer as raylib's images hold them. Filling it touches no GL state, so worker
/// threads may prepare it; <see cref="Upload"/> belongs on the window's thread. Dispose of it once uploaded.
/// </summary>
internal sealed class MipChain : IDisposable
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
        Data = new NativeBytes(length);
    }

    public int Width { get; }

    public int Height { get; }

    public int Levels { get; }

    private NativeBytes Data { get; }

    /// <summary>The full-size picture: write it, then call <see cref="FillMipmaps"/>.</summary>
    public Memory<byte> Base => Data.Memory[..(Width * Height * 4)];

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
            Textures.Halve(Data.Memory.Slice(offset, w * h * 4), w, h, flip: false, Data.Memory[next..]);
            offset = next;
        }
        return this;
    }

    /// <summary>
    /// Uploads the chain as a texture sampled trilinearly. Premultiplied pixels keep edges free of dark
    /// fringes when filtered. The caller owns the texture.
    /// </summary>
    /// <param name="allAtOnce">
    /// Declares the levels before the first is given (<see cref="Gl"/>), so that the driver sizes the texture
    /// for all of them at once. Given level by level, as rlgl does, Mesa first stores the full-size level
    /// alone and keeps that copy beside the whole chain until the texture is first drawn. False uploads
    /// through rlgl, as where GL's calls are not available.
    /// </param>
    public unsafe Texture2D Upload(bool allAtOnce = true)
    {
        Texture2D texture;
        fixed (byte* data = Data.GetSpan())
        {
            if (allAtOnce && Gl.Available)
            {
                texture = new Texture2D { Id = Gl.GenTexture(), Width = Width, Height = Height, Mipmaps = Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                Gl.BindTexture(texture.Id);
                Gl.TexParameter(Gl.TextureMaxLevel, Levels - 1);
                Gl.TexParameter(Gl.TextureMinFilter, Gl.LinearMipmapLinear);
                int level = 0, offset = 0;
                for (int w = Width, h = Height; level < Levels; level++, offset += w * h * 4, w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1))
                {
                    Gl.TexImage(level, Gl.Rgba8, w, h, Gl.Rgba, Gl.UnsignedByte, data + offset);
                }
                Gl.BindTexture(0);
            }
            else
            {
                var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        // Trilinear filtering errs on the blurry side; lean half a level toward the sharper mipmap.
        Rlgl.TextureParameters(texture.Id, MipmapBiasRatio, -50);
        return texture;
    }

    public void Dispose() => ((IDisposable)Data).Dispose();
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
