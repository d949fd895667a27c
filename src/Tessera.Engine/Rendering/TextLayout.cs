using System.Numerics;

namespace Tessera.Engine;

/// <summary>Breaks text into lines that fit a box, shrinking the font when asked, and never lets a line leave the box.</summary>
internal static class TextLayout
{
    /// <summary>Rounding allowance when comparing measured text with its box.</summary>
    internal const float Slack = 0.01f;

    private const int SearchSteps = 12;

    /// <summary>Fills <paramref name="lines"/> and <paramref name="widths"/>; returns the font size used and whether all of the text is shown.</summary>
    public static (float size, bool whole) Fit(string text, in TextLayoutKey key, List<string> lines, List<float> widths)
    {
        float size = key.fontSize;
        Break(text, size, key, lines, finish: true);
        if (key.bestFit && !Fits(lines, size, key))
        {
            // The largest size that fits, by bisection; wrapping makes fitting nearly, not strictly, monotonic in size.
            float low = Math.Min(key.minFontSize, key.fontSize), high = key.fontSize;
            Break(text, low, key, lines, finish: false);
            if (Fits(lines, low, key))
            {
                for (int i = 0; i < SearchSteps; i++)
                {
                    float middle = (low + high) / 2;
                    Break(text, middle, key, lines, finish: false);
                    (low, high) = Fits(lines, middle, key) ? (middle, high) : (low, middle);
                }
            }
            size = low;
            Break(text, size, key, lines, finish: true);
        }
        bool whole = !Clip(lines, size, key);
        widths.Clear();
        foreach (string line in lines)
        {
            widths.Add(Width(line, size, key));
        }
        return (size, whole);
    }

    /// <summary>From the top of the first line to the bottom of the last.</summary>
    public static float BlockHeight(int lineCount, float size, float lineSpacing) =>
        lineCount == 0 ? 0 : size + (lineCount - 1) * size * lineSpacing;

    private static bool Fits(List<string> lines, float size, in TextLayoutKey key)
    {
        if (BlockHeight(lines.Count, size, key.lineSpacing) > key.box.Y + Slack)
        {
            return false;
        }
        foreach (string line in lines)
        {
            if (Width(line, size, key) > key.box.X + Slack)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Drops the lines below the box and cuts the ends of lines wider than it; true when it cut anything.</summary>
    private static bool Clip(List<string> lines, float size, in TextLayoutKey key)
    {
        bool cut = false;
        float step = size * Math.Max(key.lineSpacing, 0.01f);
        int fitting = key.box.Y + Slack < size ? 0 : 1 + (int)((key.box.Y + Slack - size) / step);
        if (lines.Count > fitting)
        {
            cut = lines.Skip(fitting).Any(l => l.Length > 0);
            lines.RemoveRange(fitting, lines.Count - fitting);
        }
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            while (line.Length > 0 && Width(line, size, key) > key.box.X + Slack)
            {
                line = line[..^(line.Length > 1 && char.IsLowSurrogate(line[^1]) ? 2 : 1)];
                cut = true;
            }
            lines[i] = line;
        }
        return cut;
    }

    /// <summary>
    /// Splits at line breaks and, when wrapping, as <see cref="LineBreaker"/> does at the box width. Only the final
    /// layout (<paramref name="finish"/>) is balanced and rid of orphans: that keeps the number of lines and the box,
    /// so the size search does without it.
    /// </summary>
    private static void Break(string text, float size, in TextLayoutKey key, List<string> lines, bool finish)
    {
        lines.Clear();
        foreach (string raw in text.Split('\n'))
        {
            string paragraph = raw.TrimEnd('\r');
            if (!key.wrap || paragraph.Length == 0)
            {
                lines.Add(paragraph);
                continue;
            }
            LineBreaker.Break(paragraph, key.box.X, key.balance, finish, key.measurer, size, lines);
        }
    }

    private static float Width(string line, float size, in TextLayoutKey key) => key.measurer.Measure(line, size).X;
}

/// <summary>Everything a text's layout depends on; the layout is redone only when it changes.</summary>
internal readonly record struct TextLayoutKey(
    string text, float fontSize, float minFontSize, float lineSpacing, bool wrap, bool bestFit, bool balance, Vector2 box, ITextMeasurer measurer);
