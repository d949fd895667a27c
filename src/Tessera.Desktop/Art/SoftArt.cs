using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>The sprites computed per pixel: the disc, the shadow, the connection lines and the removal burst.</summary>
internal static class SoftArt
{
    public const int DiscSize = 256;
    public const int SliceSize = 64;
    public const int BurstSize = 192;
    public const int FeltWidth = 135;
    public const int FeltHeight = 240;

    /// <summary>Sliced sprites keep all but their two middle texture columns and rows as borders.</summary>
    public const float SliceBorder = SliceSize / 2 - 1;

    /// <summary>Canvas units over which "ui/shadow" fades out at its edges.</summary>
    public const float ShadowSpread = 24;

    public static byte[] Circle() => SoftImage.Pixels(DiscSize, DiscSize, q =>
        new Vector4(1, 1, 1, SoftImage.Coverage(Vector2.Distance(q, new Vector2(DiscSize / 2f)) - DiscSize / 2f + 1)));

    public static byte[] Shadow() => SoftImage.Pixels(SliceSize, SliceSize, q =>
        new Vector4(0, 0, 0, 0.5f * SoftImage.Falloff(Vector2.Distance(q, new Vector2(SliceSize / 2f)), SliceSize * 0.1f, SliceSize / 2f)));

    /// <summary>A bar across its middle half in the line colour with a lighter core, glowing out to its edges.</summary>
    public static byte[] Line(Color color) => SoftImage.Pixels(SliceSize, SliceSize, q =>
    {
        float r = Vector2.Distance(q, new Vector2(SliceSize / 2f)) / (SliceSize / 2f);
        Vector4 c = SoftImage.Rgb(color, 1);
        var lit = Vector4.Lerp(c, Vector4.One, 0.55f * SoftImage.Falloff(r, 0.05f, 0.3f));
        float alpha = MathF.Max(SoftImage.Coverage((r - 0.5f) * SliceSize / 2), 0.45f * SoftImage.Falloff(r, 0.5f, 1));
        return lit with { W = alpha };
    });

    /// <summary>The table's green felt, lighter toward the middle; drawn behind everything over the whole canvas.</summary>
    public static byte[] Felt()
    {
        const int w = FeltWidth, h = FeltHeight;
        Vector4 edge = SoftImage.Rgb(Palette.Felt, 1), middle = SoftImage.Rgb(Palette.FeltLight, 1);
        return SoftImage.Pixels(w, h, q =>
        {
            var v = new Vector2((q.X - w / 2f) / (w / 2f), (q.Y - h / 2f) / (h / 2f));
            return Vector4.Lerp(middle, edge, SoftImage.Falloff(1.15f - v.Length(), 0, 1.15f));
        });
    }

    /// <summary>A white-gold starburst: a glowing core, eight long and eight short rays, fading out.</summary>
    public static byte[] Burst()
    {
        const int size = BurstSize;
        Vector4 gold = SoftImage.Rgb(Palette.Gold, 1);
        return SoftImage.Pixels(size, size, q =>
        {
            Vector2 v = q - new Vector2(size / 2f);
            float r = v.Length() / (size / 2f);
            float angle = MathF.Atan2(v.Y, v.X);
            float longRays = MathF.Pow(MathF.Max(MathF.Cos(angle * 8) * 0.5f + 0.5f, 0), 24) * SoftImage.Falloff(r, 0.2f, 1);
            float shortRays = MathF.Pow(MathF.Max(MathF.Cos(angle * 8 + MathF.PI) * 0.5f + 0.5f, 0), 24) * SoftImage.Falloff(r, 0.15f, 0.6f);
            float core = SoftImage.Falloff(r, 0.05f, 0.32f);
            float alpha = MathF.Max(core, MathF.Max(longRays, shortRays * 0.8f));
            return Vector4.Lerp(Vector4.One, gold, Math.Clamp(r * 1.6f, 0, 1)) with { W = alpha };
        });
    }
}
