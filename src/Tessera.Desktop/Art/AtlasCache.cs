using System.Buffers.Binary;
using System.Text;

namespace Tessera.Desktop;

/// <summary>
/// Painted atlases kept between runs as raw pixels, so later starts skip painting. A file is a magic
/// number, the hash of the atlas's key (painting code, size, layout), the hash of the pixels, then the
/// pixels (premultiplied RGBA, top row first): read and checked (<see cref="Xxh64"/>) in a fraction of the
/// time a PNG of them takes to decode. A file that is missing, unreadable, truncated, of another key or with pixels that fail their
/// hash is passed over with a reason, and the atlas is painted again.
/// </summary>
internal static class AtlasCache
{
    private const int HashSize = 8;
    private const int HeaderSize = 8 + 2 * HashSize;
    private static readonly byte[] Magic = "TSATLAS2"u8.ToArray();

    /// <summary>$XDG_CACHE_HOME/tessera, else ~/.cache/tessera; null (nothing is cached) when the user has no home folder.</summary>
    public static string? DefaultFolder() => Tessera.Server.DataFolder.Under("XDG_CACHE_HOME", ".cache");

    public static string PathOf(string folder, string atlasName) => Path.Combine(folder, $"atlas-{atlasName}.rgba");

    /// <summary>Fills <paramref name="pixels"/> from the file; null when it did, else why not. Any thread may call it.</summary>
    public static string? TryRead(string path, string key, Span<byte> pixels)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (file.Length != HeaderSize + pixels.Length)
            {
                return $"{file.Length} bytes where {HeaderSize + pixels.Length} were expected";
            }
            Span<byte> header = stackalloc byte[HeaderSize];
            file.ReadExactly(header);
            if (!header[..Magic.Length].SequenceEqual(Magic))
            {
                return "not an atlas file";
            }
            if (BinaryPrimitives.ReadUInt64LittleEndian(header[Magic.Length..]) != KeyHash(key))
            {
                return "made by another version of the art";
            }
            file.ReadExactly(pixels);
            if (BinaryPrimitives.ReadUInt64LittleEndian(header[^HashSize..]) != Xxh64.Hash(pixels))
            {
                return "its pixels are damaged";
            }
            return null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "not cached yet";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Writes the file whole or not at all (a temporary file renamed over it); null when written, else why not.</summary>
    public static string? Write(string path, string key, ReadOnlySpan<byte> pixels)
    {
        string temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteUInt64LittleEndian(header[Magic.Length..], KeyHash(key));
                BinaryPrimitives.WriteUInt64LittleEndian(header[^HashSize..], Xxh64.Hash(pixels));
                file.Write(header);
                file.Write(pixels);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
            return e.Message;
        }
    }

    private static ulong KeyHash(string key) => Xxh64.Hash(Encoding.UTF8.GetBytes(key));
}
