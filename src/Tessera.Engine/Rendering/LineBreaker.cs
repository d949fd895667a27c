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
    /// <summary>Characters a line may not start with: closing marks, small kana, the prolonged-sound mark.</summary>
    private const string NoLineStart = ClosingMarks + "ーぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮ々";

    /// <summary>Closing punctuation: never at the start of a line, and not counted as the last line's substance.</summary>
    private const string ClosingMarks = "、。，．・：；？！）」』】〉》…‥,.!?:;)";

    private const string NoLineEnd = "（「『【〈《(";

    /// <summary>The fewest characters, closing marks aside, the last line of a broken paragraph holds.</summary>
    private const int ShortestLastLine = 3;

    /// <summary>How many characters earlier a better break is taken instead of one between two kanji.</summary>
    private const int Near = 3;

    private const int SearchSteps = 12;

    /// <summary>How well a line may break before a character; the order is the preference.</summary>
    private enum Kind : byte
    {
        Never,

        /// <summary>Inside a Latin word or number, a katakana word, a number and its unit: only when the word is wider than the box.</summary>
        Word,

        /// <summary>Between two kanji, likely inside a compound.</summary>
        Compound,

        /// <summary>Before kana that follow kanji, katakana or Latin: often a word's own ending or its particle.</summary>
        Fair,

        /// <summary>After a space, a kana or a mark, or where the script changes.</summary>
        Good,
    }

    private enum Script : byte { Other, Latin, Hiragana, Katakana, Kanji }

    private readonly string text;
    private readonly Kind[] kinds;
    private readonly ITextMeasurer measurer;
    private readonly float size;

    /// <summary>Where the lines start; the first at 0.</summary>
    private readonly List<int> starts = [];

    private LineBreaker(string paragraph, ITextMeasurer measurer, float size)
    {
        text = paragraph;
        (this.measurer, this.size) = (measurer, size);
        kinds = new Kind[text.Length];
        for (int i = 1; i < text.Length; i++)
        {
            kinds[i] = KindBefore(text, i);
        }
    }

    /// <summary>
    /// Adds the lines of <paramref name="paragraph"/> (no line break inside) at <paramref name="box"/> to
    /// <paramref name="lines"/>. With <paramref name="finish"/> the lines are balanced (with <paramref name="balance"/>)
    /// and rid of an orphan; neither changes their number or lets one past the box, so fitting can do without.
    /// </summary>
    public static void Break(string paragraph, float box, bool balance, bool finish, ITextMeasurer measurer, float size, List<string> lines)
    {
        var breaker = new LineBreaker(paragraph.TrimEnd(' ', '\u3000'), measurer, size);
        int badness = breaker.Fill(box);
        if (finish && breaker.starts.Count > 1)
        {
            if (balance)
            {
                breaker.Balance(box, badness);
            }
            breaker.AvoidOrphan(box);
        }
        breaker.AddLines(lines);
    }

    /// <summary>Fills each line as far as <paramref name="limit"/> allows; returns how badly it had to break (<see cref="Badness"/>).</summary>
    private int Fill(float limit)
    {
        starts.Clear();
        int start = 0, badness = 0;
        while (true)
        {
            starts.Add(start);
            int fit = FitEnd(start, limit);
            if (fit == text.Length)
            {
                return badness;
            }
            // A break just after spaces that run past the box still ends the line within it.
            int last = fit;
            while (last < text.Length - 1 && IsSpace(text[last]))
            {
                last++;
            }
            (start, Kind kind) = Choose(start, last);
            badness += Badness(kind);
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
    /// The narrowest lines, no more of them and broken no worse than at the box's width (the width found by
    /// bisection, since fewer lines fit as it narrows), then the most even of those.
    /// </summary>
    private void Balance(float box, int badness)
    {
        int count = starts.Count;
        float low = 0, high = box;
        for (int i = 0; i < SearchSteps; i++)
        {
            float middle = (low + high) / 2;
            bool holds = Fill(middle) <= badness && starts.Count <= count;
            (low, high) = holds ? (low, middle) : (middle, high);
        }
        Fill(high);
        Even(high, starts.Count);
    }

    /// <summary>
    /// Of the ways to set <paramref name="count"/> lines no wider than <paramref name="limit"/> between words, the
    /// one that breaks best, with no orphan where it can, and then with the least room left over on its lines
    /// (the sum of its squares): a shortest path over the breaks. Keeps the lines as they are when there is none.
    /// </summary>
    private void Even(float limit, int count)
    {
        List<int> breaks = [0];
        for (int i = 1; i < text.Length; i++)
        {
            if (kinds[i] >= Kind.Word)
            {
                breaks.Add(i);
            }
        }
        breaks.Add(text.Length);
        int n = breaks.Count;
        // best[k, b]: the cheapest k lines that end before breaks[b], and where the last of them starts.
        var best = new (int badness, float room, int from)[count + 1, n];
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
                if (end == start)
                {
                    continue;
                }
                float width = Width(start, end);
                if (width > limit + TextLayout.Slack)
                {
                    break;
                }
                int badness = lastLine ? (start > 0 && IsOrphan(start) ? OrphanBadness : 0) : Badness(kinds[breaks[b]]);
                float room = (limit - width) * (limit - width);
                for (int k = 0; k < count; k++)
                {
                    (int badness, float room, int from) before = best[k, a];
                    if (before.badness == int.MaxValue)
                    {
                        continue;
                    }
                    (int badness, float room, int from) through = (before.badness + badness, before.room + room, a);
                    ref var after = ref best[k + 1, b];
                    if (through.badness < after.badness || (through.badness == after.badness && through.room < after.room))
                    {
                        after = through;
                    }
                }
            }
        }
        if (best[count, n - 1].badness == int.MaxValue)
        {
            return;
        }
        starts.Clear();
        for (int k = count, b = n - 1; k > 0; b = best[k, b].from, k--)
        {
            starts.Insert(0, breaks[best[k, b].from]);
        }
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
            if (!char.IsLowSurrogate(c) && !ClosingMarks.Contains(c, StringComparison.Ordinal))
            {
                counted++;
            }
            latin &= ScriptOf(c) == Script.Latin || ClosingMarks.Contains(c, StringComparison.Ordinal);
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

    private void AddLines(List<string> lines)
    {
        for (int i = 0; i < starts.Count; i++)
        {
            int start = starts[i];
            lines.Add(text[start..(i + 1 < starts.Count ? LineEnd(start, starts[i + 1]) : text.Length)]);
        }
    }

    private float Width(int start, int end) => measurer.Measure(text[start..end], size).X;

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
        if (NoLineStart.Contains(after, StringComparison.Ordinal) || NoLineEnd.Contains(before, StringComparison.Ordinal))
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
