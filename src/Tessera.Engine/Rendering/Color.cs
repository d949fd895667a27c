/*
 * Carries colours as immutable values that compare by component, which DrawList.SameAs relies on;
 * hex text is packed into one integer, then split into four floats.
 */
using System.Globalization;

namespace Tessera.Engine;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // The # is optional; null gives an empty span and so ends in the FormatException below.
        ReadOnlySpan<char> s = hex.AsSpan().TrimStart('#');
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            throw new FormatException($"not a colour: {hex}");
        }
        if (s.Length == 6)
        {
            // Appends an opaque alpha byte so both forms share one layout: FF8000 becomes
            // FF8000FF.
            v = (v << 8) | 0xFF;
        }
        return new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>
    /// Alpha multiplies too, so two half-transparent colours give 0.25; White leaves the other
    /// colour unchanged.
    /// </summary>
    public Color Multiply(Color other) => new(r * other.r, g * other.g, b * other.b, a * other.a);
}
