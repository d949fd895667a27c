using System.Text;
using System.Text.RegularExpressions;
using Tessera.Engine;

/// <summary>The languages the game speaks. Its texts are written in Japanese; English has a table of its own.</summary>
public enum GameLanguage
{
    Japanese,
    English,
}

/// <summary>
/// The player's language for every text of the game. Screens set their texts in Japanese, as they are written;
/// each text is shown through this table, so a change of language shows at once everywhere. A text the table
/// lacks is shown as written and logged once.
/// </summary>
public sealed class Texts : ITextTranslator
{
    private static readonly PerWorld<Texts> Installed = new(() => new Texts());

    private readonly Dictionary<string, string> exact = [];
    private readonly List<(Regex Japanese, string English)> patterns = [];
    private readonly HashSet<string> missing = [];

    private Texts()
    {
        foreach ((string japanese, string english) in EnglishTexts.Entries)
        {
            if (japanese.Contains('{', StringComparison.Ordinal))
            {
                patterns.Add((Pattern(japanese), english));
            }
            else if (!exact.TryAdd(japanese, english))
            {
                throw new InvalidOperationException("the English table holds this text twice: " + japanese);
            }
        }
    }

    public GameLanguage Language { get; private set; }

    public int Version { get; private set; }

    /// <summary>The texts shown without a translation since the world started (for the checks of the screens).</summary>
    public IReadOnlyCollection<string> Missing => missing;

    /// <summary>The current world's table.</summary>
    public static Texts Current => Installed.Value;

    /// <summary>
    /// Shows the current world's texts in its stored language; at the first start, the system's (English unless
    /// the system speaks Japanese), and English players get the tiles' corner labels as well.
    /// </summary>
    public static void Start()
    {
        GameLanguage language;
        switch (SaveData.Language)
        {
            case "en":
                language = GameLanguage.English;
                break;
            case "ja":
                language = GameLanguage.Japanese;
                break;
            default:
                language = GameServices.Current.SystemLanguage() == "English" ? GameLanguage.English : GameLanguage.Japanese;
                TileLabels.Shown = language == GameLanguage.English;
                break;
        }
        Use(language);
    }

    /// <summary>Switches the current world to <paramref name="language"/>, stored at once.</summary>
    public static void Use(GameLanguage language)
    {
        Texts texts = Current;
        SaveData.Language = language == GameLanguage.English ? "en" : "ja";
        texts.Language = language;
        texts.Version++;
        World.Current.TextTranslator = texts;
    }

    /// <summary><paramref name="text"/> in the current world's language, for what is shown outside a text object (a reminder, a mail).</summary>
    public static string T(string text) => Current.Translate(text);

    public string Translate(string text)
    {
        if (Language == GameLanguage.Japanese || !HasJapanese(text))
        {
            return text;
        }
        if (exact.TryGetValue(text, out string? english))
        {
            return english;
        }
        // A text put together from lines of their own: each line as the table has it.
        if (text.Contains('\n', StringComparison.Ordinal))
        {
            string[] lines = text.Split('\n');
            if (lines.All(line => !HasJapanese(line) || exact.ContainsKey(line) || Matches(line) is not null))
            {
                return string.Join('\n', lines.Select(Translate));
            }
        }
        if (Matches(text) is { } composed)
        {
            return composed;
        }
        if (missing.Add(text))
        {
            GameLog.Info("no English text for: " + text.Replace("\n", "\\n", StringComparison.Ordinal));
        }
        return text;
    }

    /// <summary>A text made from a pattern of the table ("{0}段"), its parts translated in turn.</summary>
    private string? Matches(string text)
    {
        foreach ((Regex japanese, string english) in patterns)
        {
            Match match = japanese.Match(text);
            if (match.Success)
            {
                object[] parts = [.. match.Groups.Cast<Group>().Skip(1).Select(g => (object)Translate(g.Value))];
                return string.Format(System.Globalization.CultureInfo.InvariantCulture, english, parts);
            }
        }
        return null;
    }

    /// <summary>"{0}段" as a whole-text pattern whose numbered parts match anything but a line break.</summary>
    private static Regex Pattern(string japanese)
    {
        var pattern = new StringBuilder("^");
        int at = 0;
        foreach (Match hole in Regex.Matches(japanese, @"\{\d+\}"))
        {
            pattern.Append(Regex.Escape(japanese[at..hole.Index])).Append("([^\\n]+?)");
            at = hole.Index + hole.Length;
        }
        pattern.Append(Regex.Escape(japanese[at..])).Append('$');
        return new Regex(pattern.ToString(), RegexOptions.CultureInvariant);
    }

    /// <summary>Holds kana, kanji or Japanese punctuation: a text to translate.</summary>
    public static bool HasJapanese(string text)
    {
        foreach (char c in text)
        {
            if (c is >= '\u3000' and <= '\u30FF' or >= '\u3400' and <= '\u9FFF' or >= '\uFF00' and <= '\uFFEF')
            {
                return true;
            }
        }
        return false;
    }
}
