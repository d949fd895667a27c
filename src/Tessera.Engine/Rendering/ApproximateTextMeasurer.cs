using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// Text widths without a font: an ASCII character is 0.55 × the size wide, any other 1 × the size (kana and kanji are
/// square); a line is the size high. Close enough to the real font for layout in tests and before fonts load.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float AsciiWidth = 0.55f;

    public Vector2 Measure(string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        float width = 0;
        foreach (char c in text)
        {
            if (!char.IsLowSurrogate(c))
            {
                width += c < 128 ? AsciiWidth : 1;
            }
        }
        return new Vector2(width * fontSize, fontSize);
    }
}
