/*
 * Pins Xxh64.Hash to fixed values for short ASCII texts, then checks that small changes to a
 * larger pseudo-random buffer give new hashes.
 */
namespace Tessera.Desktop.Tests;

public sealed class Xxh64Tests
{
    [Theory]
    [InlineData("", 0xEF46DB3751D8E999)]
    [InlineData("a", 0xD24EC4F1A98C6E5B)]
    [InlineData("as", 0x1C330FB2D66BE179)]
    [InlineData("asd", 0x631C37CE72A97393)]
    [InlineData("asdf", 0x415872F599CEA71E)]
    [InlineData("Call me Ishmael. Some years ago--never mind how long precisely-", 0x02A2E85470D6FD96)]
    public void PixelsAreCheckedWithXxh64(string text, ulong hash) =>
        Assert.Equal(hash, Xxh64.Hash(System.Text.Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void ThePixelHashTellsApartFilesThatDifferInOneBitOrOneByteOfLength()
    {
        // 6151 bytes: 192 full 32-byte stripes of XXH64 and a tail of 7.
        var pixels = new byte[1536 * 4 + 7];
        new Random(3).NextBytes(pixels);
        ulong hash = Xxh64.Hash(pixels);
        var seen = new HashSet<ulong> { hash, Xxh64.Hash(pixels.AsSpan(0, pixels.Length - 1)) };
        // Stepping by 61 also varies the position within the byte: bit 0 of byte 0, then bit 5 of
        // byte 7.
        for (int bit = 0; bit < pixels.Length * 8; bit += 61)
        {
            pixels[bit / 8] ^= (byte)(1 << (bit % 8));
            Assert.True(seen.Add(Xxh64.Hash(pixels)), $"bit {bit}");
            // The same XOR again restores the buffer, so changes do not pile up.
            pixels[bit / 8] ^= (byte)(1 << (bit % 8));
        }
        Assert.Equal(hash, Xxh64.Hash(pixels));
    }
}
