using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>The few characters painted on tiles, loaded large so they stay sharp when painted.</summary>
internal sealed class ArtFont : IDisposable
{
    private readonly Font font;
    private readonly Dictionary<int, int> glyphIndex = [];

    public ArtFont(string path, string characters, int size = 192)
    {
        int[] codepoints = characters.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.BaseSize != size)
        {
            throw new InvalidOperationException($"could not load the font {path}");
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                glyphIndex[font.Glyphs[i].Value] = i;
            }
        }
    }

    /// <summary>
    /// Draws one character with its ink box centred on <paramref name="center"/> at <paramref name="size"/> pixels
    /// per em; <paramref name="bold"/> pixels of extra stroke come from overdrawing it around a small circle.
    /// </summary>
    public unsafe void Draw(string character, Vector2 center, float size, Color color, float bold)
    {
        int codepoint = Rune.GetRuneAt(character, 0).Value;
        if (!glyphIndex.TryGetValue(codepoint, out int index))
        {
            throw new ArgumentException($"'{character}' is not among the loaded characters", nameof(character));
        }
        float k = size / font.BaseSize;
        Rectangle ink = font.Recs[index];
        var source = new Rectangle(ink.X, ink.Y, ink.Width, ink.Height);
        var topLeft = center - new Vector2(ink.Width, ink.Height) * k / 2;
        var destination = new Rectangle(topLeft.X, topLeft.Y, ink.Width * k, ink.Height * k);
        int steps = bold > 0 ? 12 : 0;
        for (int i = 0; i < steps; i++)
        {
            float a = i * MathF.Tau / steps;
            var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * bold / 2;
            Raylib.DrawTexturePro(font.Texture, source, destination with { X = destination.X + offset.X, Y = destination.Y + offset.Y }, Vector2.Zero, 0, color);
        }
        Raylib.DrawTexturePro(font.Texture, source, destination, Vector2.Zero, 0, color);
    }

    public void Dispose() => Raylib.UnloadFont(font);
}
