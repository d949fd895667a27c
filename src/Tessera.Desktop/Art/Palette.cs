/*
 * Holds the shared colours that the painting code passes to raylib, all opaque. The fields are
 * filled by running Hex during type initialisation, so a malformed literal surfaces as a
 * TypeInitializationException at first use; WithAlpha derives translucent variants.
 */
using System.Globalization;
using RColor = Raylib_cs.Color;

namespace Tessera.Desktop;

/// <summary>The colours of the drawn pictures (see the style guide's palette).</summary>
internal static class Palette
{
    public static readonly RColor Ivory = Hex("#F7F1E3");
    public static readonly RColor Side = Hex("#C8A96A");
    public static readonly RColor SideDark = Hex("#A9884B");
    public static readonly RColor Ink = Hex("#1B2A4A");
    public static readonly RColor Black = Hex("#1A1A1A");
    public static readonly RColor Red = Hex("#C0392B");
    public static readonly RColor Blue = Hex("#1F5FA8");
    public static readonly RColor Green = Hex("#2E8B57");
    public static readonly RColor GreenDark = Hex("#1D6A40");
    public static readonly RColor GreenLight = Hex("#7CC79C");
    public static readonly RColor RedDark = Hex("#8E2318");
    public static readonly RColor RedLight = Hex("#E8806F");
    public static readonly RColor Gold = Hex("#F2C14E");
    public static readonly RColor GoldDark = Hex("#C08A1E");
    public static readonly RColor GoldLight = Hex("#FFE49A");
    public static readonly RColor Cyan = Hex("#3FD8F2");
    public static readonly RColor Felt = Hex("#1F4D3A");
    public static readonly RColor FeltLight = Hex("#2A6A50");
    public static readonly RColor Bars = Hex("#0B0F0D");
    public static readonly RColor White = new(255, 255, 255, 255);
    /// <summary>
    /// Position is meaning here: SpriteLibrary.Layout paints one "line/{index}" sprite per entry,
    /// so reordering or resizing this array changes those sprites.
    /// </summary>
    public static readonly RColor[] Lines = [Hex("#4FC3F7"), Hex("#FFD54F"), Hex("#FF8A65")];

    /// <summary>
    /// Skips the first character unchecked and reads the rest as one number: "#C8A96A" becomes
    /// 0xC8A96A, giving 200, 169, 106.
    /// </summary>
    public static RColor Hex(string hex)
    {
        uint v = uint.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Each cast keeps only the low eight bits, which isolates one channel after its shift.
        return new RColor((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)255);
    }

    /// <summary>
    /// Replaces the existing alpha rather than scaling it; 0.5 gives 127.5, rounded to 128.
    /// Clamping precedes the cast so that out-of-range values saturate instead of wrapping.
    /// </summary>
    public static RColor WithAlpha(this RColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));
}
