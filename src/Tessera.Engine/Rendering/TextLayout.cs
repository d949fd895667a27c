using System.Numerics;

namespace Tessera.Engine;

/// <summary>Breaks text into lines that fit a box, shrinking the font when asked, and never lets a line leave the box.</summary>
internal static class TextLayout
{
    /// <summary>Rounding allowance when comparing measured text with its box.</summary>
    private const float Slack = 0.01f;

    private const int SearchSteps = 12;

    /// <summary>Fills <paramref name="lines"/> and <paramref name="widths"/>; returns the font size used and whether all of the text is shown.</summary>
    public static (float size, bool whole) Fit(string text, in TextLayoutKey key, List<string> lines, List<float> widths)
    {
        float size = key.fontSize;
        Break(text, size, key, lines);
        if (key.bestFit && !Fits(lines, size, key))
        {
            // The largest size that fits, by bisection; wrapping makes fitting nearly, not strictly, monotonic in size.
            float low = Math.Min(key.minFontSize, key.fontSize), high = key.fontSize;
            Break(text, low, key, lines);
            if (Fits(lines, low, key))
            {
                for (int i = 0; i < SearchSteps; i++)
                {
                    float middle = (low + high) / 2;
                    Break(text, middle, key, lines);
                    (low, high) = Fits(lines, middle, key) ? (middle, high) : (low, middle);
                }
            }
            size = low;
            Break(text, size, key, lines);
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

    /// <summary>Characters a line may not start with: closing marks, small kana, the prolonged-sound mark.</summary>
    private const string NoLineStart = "、。，．・：；？！）」』】〉》ーぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮ々,.!?:;)";

    /// <summary>
    /// Splits at line breaks and, when wrapping, at the box width: at the last space when the line has one, else
    /// between characters but never before a closing mark. A centred paragraph whose last line would be left short
    /// is broken again at the narrowest width that gives it no more lines, so the lines come out even.
    /// </summary>
    private static void Break(string text, float size, in TextLayoutKey key, List<string> lines)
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
            int first = lines.Count;
            int count = BreakParagraph(paragraph, size, key.box.X, key, lines);
            if (!key.balance || count < 2 || Width(lines[^1], size, key) >= key.box.X / 3)
            {
                continue;
            }
            float low = 0, high = key.box.X;
            for (int i = 0; i < SearchSteps; i++)
            {
                float middle = (low + high) / 2;
                lines.RemoveRange(first, lines.Count - first);
                (low, high) = BreakParagraph(paragraph, size, middle, key, lines) > count ? (middle, high) : (low, middle);
            }
            lines.RemoveRange(first, lines.Count - first);
            BreakParagraph(paragraph, size, high, key, lines);
        }
    }

    /// <summary>Greedy breaking of one paragraph at <paramref name="limit"/>; returns the number of lines added.</summary>
    private static int BreakParagraph(string paragraph, float size, float limit, in TextLayoutKey key, List<string> lines)
    {
        int before = lines.Count;
        int start = 0;
        while (start < paragraph.Length)
        {
            int end = start + CharLength(paragraph, start);
            while (end < paragraph.Length)
            {
                int next = end + CharLength(paragraph, end);
                if (Width(paragraph[start..next], size, key) > limit + Slack)
                {
                    break;
                }
                end = next;
            }
            if (end == paragraph.Length)
            {
                lines.Add(paragraph[start..]);
                break;
            }
            int space = paragraph.LastIndexOf(' ', end, end - start);
            if (space > start)
            {
                lines.Add(paragraph[start..space]);
                start = space + 1;
                continue;
            }
            // A closing mark goes with the character before it, onto the next line.
            int cut = end;
            while (cut - 1 > start && NoLineStart.Contains(paragraph[cut], StringComparison.Ordinal))
            {
                cut--;
            }
            lines.Add(paragraph[start..cut]);
            start = cut;
        }
        return lines.Count - before;
    }

    private static int CharLength(string s, int index) =>
        char.IsHighSurrogate(s[index]) && index + 1 < s.Length && char.IsLowSurrogate(s[index + 1]) ? 2 : 1;

    private static float Width(string line, float size, in TextLayoutKey key) => key.measurer.Measure(line, size).X;
}

/// <summary>Everything a text's layout depends on; the layout is redone only when it changes.</summary>
internal readonly record struct TextLayoutKey(
    string text, float fontSize, float minFontSize, float lineSpacing, bool wrap, bool bestFit, bool balance, Vector2 box, ITextMeasurer measurer);
