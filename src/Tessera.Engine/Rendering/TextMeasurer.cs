using System.Numerics;

namespace Tessera.Engine;

/// <summary>Measures text in canvas units for layout; the desktop measures with its font, tests approximate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of <paramref name="text"/> on one line at <paramref name="fontSize"/>.</summary>
    Vector2 Measure(string text, float fontSize);
}

/// <summary>The measurer each world fits its text with.</summary>
public static class WorldText
{
    private static readonly PerWorld<ITextMeasurer> Measurers = new(() => new ApproximateTextMeasurer());

    extension(World world)
    {
        /// <summary>Measures text for fitting; an approximation unless the host sets its font's.</summary>
        public ITextMeasurer TextMeasurer
        {
            get => Measurers.Of(world);
            set => Measurers.Set(world, value ?? throw new ArgumentNullException(nameof(value)));
        }
    }
}
