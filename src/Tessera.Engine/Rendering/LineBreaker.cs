using System.Buffers;

namespace Tessera.Engine;

/// <summary>
/// Breaks one paragraph into lines no wider than a box, reading as a person would set them: Latin text at spaces,
/// never inside a word, a katakana word or a number with its unit unless it is wider than the box; Japanese after a
/// kana or a mark or where kanji meets kana, between two kanji only when no better place is near; no line starts
/// with a closing mark or ends with an opening one; the last line is never a stray word or a character or two;
/// and, when asked, the lines come out as even as the number of lines allows.
/// </summary>
internal sealed class LineBreaker
{
    /// <summary>Closing punctuation: never at the start of a line, and not counted as the last line's substance.</summary>
    private const string Closing = "、。，．・：；？！）」』】〉》…‥,.!?:;)";

    private static readonly SearchValues<char> ClosingMarks = SearchValues.Create(Closing);

    /// <summary>Characters a line may not start with: closing marks, small kana, the prolonged-sound mark.</summary>
    private static readonly SearchValues<char> NoLineStart = SearchValues.Create(Closing + "ーぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮ々");

    private static readonly SearchValues<char> NoLineEnd = SearchValues.Create("（「『【〈《(");

    /// <summary>The fewest characters, closing marks aside, the last line of a broken paragraph holds.</summary>
    private const int ShortestLastLine = 3;

    /// <summary>Longer paragraphs (a notice from the service) are filled: evening them costs more than it shows.</summary>
    private const int MostBalancedLines = 12;

    /// <summary>How many characters before the latest possible break a better kind of break is taken instead.</summary>
    private const int Near = 3;

    /// <summary>How well a line may break before a character; the order is the preference.</summary>
    private enum Kind : byte
    {
        Never,

        /// <summary>Inside a Latin word or number, a katakana word, a number and its unit: only when the word is wider than the box.</summary>
        Word,

        /// <summary>Between two kanji, likely inside a compound.</summary>
        Compound,

        /// <summary>Before hiragana that follow kanji, katakana or Latin: often a word's own ending or its particle.</summary>
        Fair,

        /// <summary>After a space, a kana or a mark, or where the script changes.</summary>
        Good,
    }

    private enum Script : byte { Other, Latin, Hiragana, Katakana, Kanji }

    private readonly string text;
    private readonly Kind[] kinds;
    private readonly ITextMeasurer measurer;
    private readonly float size;

    /// <summary>The width of the text before each index, summed character by character; null to measure each run whole.</summary>
    private readonly float[]? before;

    /// <summary>Where the lines start; the first at 0.</summary>
    private readonly List<int> starts = [];

    private LineBreaker(string paragraph, ITextMeasurer measurer, float size, bool summed)
    {
        text = paragraph;
        (this.measurer, this.size) = (measurer, size);
        kinds = new Kind[text.Length];
        for (int i = 1; i < text.Length; i++)
        {
            kinds[i] = KindBefore(text, i);
        }
        if (summed)
        {
            before = new float[text.Length + 1];
            for (int i = 0; i < text.Length; i += CharLength(i))
            {
                int length = CharLength(i);
                // Inside a surrogate pair the width stays that before it: no line ends there.
                before[i + 1] = before[i];
                before[i + length] = before[i] + measurer.Measure(text.Substring(i, length), size).X;
            }
        }
    }

    /// <summary>
    /// Adds the lines of <paramref name="paragraph"/> (no line break inside) at <paramref name="box"/> to
    /// <paramref name="lines"/>. With <paramref name="finish"/> the lines are balanced (with <paramref name="balance"/>)
    /// and rid of an orphan; neither changes their number or lets one past the box, so fitting can do without.
    /// </summary>
    public static void Break(string paragraph, float box, bool balance, bool finish, ITextMeasurer measurer, float size, List<string> lines)
    {
        paragraph = paragraph.TrimEnd(' ', '\u3000');
        if (measurer.Measure(paragraph, size).X <= box + TextLayout.Slack)
        {
            lines.Add(paragraph);
            return;
        }
        // Widths summed character by character are the font's own for every measurer here; a line that measures
        // wider whole has the paragraph laid out again measuring every run.
        var breaker = new LineBreaker(paragraph, measurer, size, summed: true);
        if (!breaker.Lay(box, balance, finish))
        {
            breaker = new LineBreaker(paragraph, measurer, size, summed: false);
            breaker.Lay(box, balance, finish);
        }
        breaker.AddLines(lines);
    }

    /// <summary>Sets the lines; false when one of them, measured whole, is wider than the box its sum fitted.</summary>
    private bool Lay(float box, bool balance, bool finish)
    {
        bool inWord = Fill(box);
        if (finish && starts.Count > 1)
        {
            if (balance && starts.Count <= MostBalancedLines)
            {
                Balance(box, inWord);
            }
            AvoidOrphan(box);
        }
        if (before is null)
        {
            return true;
        }
        for (int i = 0; i < starts.Count; i++)
        {
            (int start, int end) = Line(i);
            float summed = Width(start, end);
            if (summed <= box + TextLayout.Slack && measurer.Measure(text[start..end], size).X > box + TextLayout.Slack)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Fills each line as far as <paramref name="limit"/> allows; true when a line had to break inside a word.</summary>
    private bool Fill(float limit)
    {
        starts.Clear();
        int start = 0;
        bool inWord = false;
        while (true)
        {
            starts.Add(start);
            int fit = FitEnd(start, limit);
            if (fit == text.Length)
            {
                return inWord;
            }
            // A break just after spaces that run past the box still ends the line within it.
            int last = fit;
            while (last < text.Length - 1 && IsSpace(text[last]))
            {
                last++;
            }
            (start, Kind kind) = Choose(start, last);
            inWord |= kind <= Kind.Word;
        }
    }

    /// <summary>An orphan weighs more than any weak break, a break inside a word more than an orphan.</summary>
    private const int OrphanBadness = 500;

    /// <summary>A break inside a word weighs more than any number of weaker ones between words.</summary>
    private static int Badness(Kind kind) => kind switch
    {
        Kind.Good => 0,
        Kind.Fair => 1,
        Kind.Compound => 2,
        _ => 1000,
    };

    /// <summary>
    /// Sets the same number of lines as evenly as the breaks allow: of the ways that break best (with no orphan where
    /// they can), the one whose longest line is shortest, then of those the one with the least room left over on its
    /// lines (the sum of its squares). Breaks inside words are tried only when filling the box needed one: else
    /// the best way needs none. Keeps the lines as they are when there is no way without a forced break.
    /// </summary>
    private void Balance(float box, bool inWord)
    {
        List<int> breaks = [0];
        for (int i = 1; i < text.Length; i++)
        {
            if (kinds[i] >= (inWord ? Kind.Word : Kind.Compound))
            {
                breaks.Add(i);
            }
        }
        breaks.Add(text.Length);
        int count = starts.Count;
        if (Cheapest(breaks, count, box, longest: true) is { } widest)
        {
            Cheapest(breaks, count, widest, longest: false);
        }
    }

    /// <summary>
    /// A shortest path over <paramref name="breaks"/> through <paramref name="count"/> lines no wider than
    /// <paramref name="limit"/>, by badness and then by its longest line (<paramref name="longest"/>), which it returns,
    /// or by the room left, which sets <see cref="starts"/> to it. Null when there is none.
    /// </summary>
    private float? Cheapest(List<int> breaks, int count, float limit, bool longest)
    {
        int n = breaks.Count;
        // best[k, b]: the cheapest k lines that end at breaks[b], and the break where the last of them starts.
        var best = new (int badness, float measure, int from)[count + 1, n];
        for (int k = 0; k <= count; k++)
        {
            for (int b = 0; b < n; b++)
            {
                best[k, b] = (int.MaxValue, 0, -1);
            }
        }
        best[0, 0] = (0, 0, -1);
        for (int a = 0; a < n - 1; a++)
        {
            int start = breaks[a];
            for (int b = a + 1; b < n; b++)
            {
                bool lastLine = b == n - 1;
                int end = lastLine ? text.Length : LineEnd(start, breaks[b]);
                float width = Width(start, end);
                if (width > limit + TextLayout.Slack)
                {
                    break;
                }
                if (end == start)
                {
                    continue;
                }
                int badness = lastLine ? (start > 0 && IsOrphan(start) ? OrphanBadness : 0) : Badness(kinds[breaks[b]]);
                for (int k = 0; k < count; k++)
                {
                    (int badness, float measure, int from) here = best[k, a];
                    if (here.badness == int.MaxValue)
                    {
                        continue;
                    }
                    float measure = longest ? Math.Max(here.measure, width) : here.measure + (limit - width) * (limit - width);
                    ref (int badness, float measure, int from) there = ref best[k + 1, b];
                    if (here.badness + badness < there.badness || (here.badness + badness == there.badness && measure < there.measure))
                    {
                        there = (here.badness + badness, measure, a);
                    }
                }
            }
        }
        (int badness, float measure, int from) cheapest = best[count, n - 1];
        if (cheapest.badness == int.MaxValue || longest)
        {
            return cheapest.badness == int.MaxValue ? null : cheapest.measure;
        }
        starts.Clear();
        for (int k = count, b = n - 1; k > 0; b = best[k, b].from, k--)
        {
            starts.Insert(0, breaks[best[k, b].from]);
        }
        return cheapest.measure;
    }

    /// <summary>Pulls characters down from the line above when the last line would be an orphan and the box has room.</summary>
    private void AvoidOrphan(float box)
    {
        int last = starts[^1], above = starts[^2];
        if (!IsOrphan(last))
        {
            return;
        }
        int latest = last - 1;
        while (latest > above && IsOrphan(latest))
        {
            latest--;
        }
        if (latest <= above)
        {
            return;
        }
        (int next, Kind kind) = Choose(above, latest);
        if (kind >= Kind.Compound && !IsOrphan(next) && Width(next, text.Length) <= box + TextLayout.Slack)
        {
            starts[^1] = next;
        }
    }

    /// <summary>
    /// An orphan: fewer than <see cref="ShortestLastLine"/> characters besides closing marks, or a single Latin word.
    /// </summary>
    private bool IsOrphan(int start)
    {
        int counted = 0;
        bool latin = true;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsLowSurrogate(c) && !ClosingMarks.Contains(c))
            {
                counted++;
            }
            latin &= ScriptOf(c) == Script.Latin || ClosingMarks.Contains(c);
        }
        return counted < ShortestLastLine || latin;
    }

    /// <summary>
    /// The best break for the line from <paramref name="start"/> at or before <paramref name="last"/>: of the breaks
    /// no more than <see cref="Near"/> characters before the latest one between words, the best kind, latest first;
    /// without one, the latest inside a word; without that, wherever the line is full.
    /// </summary>
    private (int next, Kind kind) Choose(int start, int last)
    {
        Span<int> latest = [-1, -1, -1, -1, -1];
        int found = -1;
        for (int i = last; i > start && (found < 0 || found - i <= Near); i--)
        {
            Kind kind = kinds[i];
            if (latest[(int)kind] < 0 && (kind != Kind.Good || LineEnd(start, i) > start))
            {
                latest[(int)kind] = i;
                found = kind > Kind.Word && found < 0 ? i : found;
            }
        }
        for (Kind kind = Kind.Good; kind > Kind.Never; kind--)
        {
            if (latest[(int)kind] >= 0)
            {
                return (latest[(int)kind], kind);
            }
        }
        return (last, Kind.Never);
    }

    /// <summary>The end of the longest run from <paramref name="start"/> no wider than <paramref name="limit"/>, one character at least.</summary>
    private int FitEnd(int start, float limit)
    {
        if (Width(start, text.Length) <= limit + TextLayout.Slack)
        {
            return text.Length;
        }
        // Widths grow with the run: bisect between a run that fits (or the single first character) and one that does not.
        int low = start + 1, high = text.Length;
        while (high - low > 1)
        {
            int middle = (low + high) / 2;
            (low, high) = Width(start, middle) <= limit + TextLayout.Slack ? (middle, high) : (low, middle);
        }
        if (low < text.Length && char.IsLowSurrogate(text[low]))
        {
            low += low - 1 > start ? -1 : 1;
        }
        return low;
    }

    /// <summary>A line that breaks before <paramref name="next"/> ends before the spaces there.</summary>
    private int LineEnd(int start, int next)
    {
        while (next > start && IsSpace(text[next - 1]))
        {
            next--;
        }
        return next;
    }

    /// <summary>Where line <paramref name="i"/> starts and ends.</summary>
    private (int start, int end) Line(int i) =>
        (starts[i], i + 1 < starts.Count ? LineEnd(starts[i], starts[i + 1]) : text.Length);

    private void AddLines(List<string> lines)
    {
        for (int i = 0; i < starts.Count; i++)
        {
            (int start, int end) = Line(i);
            lines.Add(text[start..end]);
        }
    }

    private int CharLength(int i) => char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;

    private float Width(int start, int end) => before is null ? measurer.Measure(text[start..end], size).X : before[end] - before[start];

    private static Kind KindBefore(string text, int i)
    {
        char before = text[i - 1], after = text[i];
        if (char.IsLowSurrogate(after) || IsSpace(after))
        {
            return Kind.Never;
        }
        if (IsSpace(before))
        {
            return Kind.Good;
        }
        if (NoLineStart.Contains(after) || NoLineEnd.Contains(before))
        {
            return Kind.Never;
        }
        return (ScriptOf(before), ScriptOf(after)) switch
        {
            (Script.Latin, Script.Latin) or (Script.Katakana, Script.Katakana) => Kind.Word,
            // A number keeps its unit: "10級", "2回".
            (Script.Latin, Script.Kanji) when IsDigit(before) => Kind.Word,
            (Script.Kanji, Script.Kanji) => Kind.Compound,
            (Script.Kanji or Script.Katakana or Script.Latin, Script.Hiragana) => Kind.Fair,
            _ => Kind.Good,
        };
    }

    private static Script ScriptOf(char c) => c switch
    {
        ' ' or '\u3000' => Script.Other,
        < '\u0250' and not '\u00A0' => char.IsControl(c) ? Script.Other : Script.Latin,
        >= '\u2010' and <= '\u2026' => Script.Latin,
        (>= '\uFF10' and <= '\uFF19') or (>= '\uFF21' and <= '\uFF3A') or (>= '\uFF41' and <= '\uFF5A') => Script.Latin,
        '・' => Script.Other,
        (>= '\u3041' and <= '\u3096') or (>= '\u309D' and <= '\u309F') => Script.Hiragana,
        (>= '\u30A1' and <= '\u30FA') or '\u30FC' or (>= '\u31F0' and <= '\u31FF') => Script.Katakana,
        (>= '\u4E00' and <= '\u9FFF') or (>= '\u3400' and <= '\u4DBF') or (>= '\uF900' and <= '\uFAFF') or '々' or '〆' or '〇' => Script.Kanji,
        _ => Script.Other,
    };

    private static bool IsDigit(char c) => char.IsAsciiDigit(c) || c is >= '\uFF10' and <= '\uFF19';

    private static bool IsSpace(char c) => c is ' ' or '\u3000';
}
