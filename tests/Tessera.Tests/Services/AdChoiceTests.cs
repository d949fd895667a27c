/*
 * Checks how an ad entry is picked for a spot from its active flag, language and percentage, and
 * how a JSON reply becomes entries. The share tests build entries with Entry, draw many times
 * through Shares with a seeded generator, and compare the observed frequencies with the expected
 * ones. Tests that depend on the player's language start a game with a chosen system language
 * before judging, because an entry keeps its first language verdict.
 */
using Kesto.Ad;
using Kesto.Json;
using Tessera.Engine;

/// <summary>Sets the process-wide client values (language, version), so it runs apart from the screens.</summary>
public class AdChoiceTests
{
    // The game's facades keep their state in the current world: each test has its own.
    private readonly World world = new();

    /// <summary>
    /// The defaults give an active entry open to all languages, so a test names just the property
    /// it varies.
    /// </summary>
    private static AdParameter Entry(int id, int spot, int type, int percent, string language = "", bool active = true) =>
        new() { id = id, spot = spot, type = type, percent = percent, language = language, active = active };

    /// <summary>Shares of each type (−1 = no ad) over many draws of the engine's generator with a fixed seed.</summary>
    private static Dictionary<int, double> Shares(AdParameter[] list, int spot, int seed, int draws = 200_000)
    {
        // One generator serves the whole run: a new one per draw with the same seed would repeat
        // its first value and put all draws in one type.
        var random = new EngineRandom(seed);
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < draws; i++)
        {
            int type = AdManager.Judge(spot, list, random.Value)?.type ?? -1;
            counts[type] = counts.GetValueOrDefault(type) + 1;
        }
        // A type that was never drawn has no key here, so callers read it with GetValueOrDefault.
        // The cast avoids integer division, which would turn shares below 1 into 0.
        return counts.ToDictionary(c => c.Key, c => c.Value / (double)draws);
    }

    [Theory]
    // Successive percentages are chances out of the whole; the rest is no ad.
    [InlineData(new[] { 30, 50 }, new[] { 0.30, 0.50 }, 0.20, 7)]
    [InlineData(new[] { 30, 50 }, new[] { 0.30, 0.50 }, 0.20, 12345)]
    [InlineData(new[] { 100, 50 }, new[] { 1.0, 0.0 }, 0.0, 3)]
    [InlineData(new[] { 10, 20, 30, 40 }, new[] { 0.10, 0.20, 0.30, 0.40 }, 0.0, 5)]
    [InlineData(new[] { 0 }, new[] { 0.0 }, 1.0, 9)]
    public void EachCandidateIsChosenAtItsShareOfTheWhole(int[] percents, double[] expected, double none, int seed)
    {
        // The type is the position in the percentages, so shares[type] lines up with
        // expected[type].
        AdParameter[] list = [.. percents.Select((p, i) => Entry(i + 1, 3, i, p))];
        Dictionary<int, double> shares = Shares(list, 3, seed);
        for (int type = 0; type < expected.Length; type++)
        {
            // With 200,000 draws a share of 0.5 has a standard deviation of about 0.0011, so 0.01
            // leaves wide room for chance yet catches a wrong share.
            Assert.InRange(shares.GetValueOrDefault(type), expected[type] - 0.01, expected[type] + 0.01);
        }
        Assert.InRange(shares.GetValueOrDefault(-1), none - 0.01, none + 0.01);
    }

    [Fact]
    public void InactiveEntriesOtherSpotsAndOtherLanguagesTakeNoShare()
    {
        TestGame.Start(systemLanguage: () => "Japanese");
        // The first three entries have 100 percent and stand before the valid one, so a filter
        // that let one through would leave type 1 without its share.
        AdParameter[] list =
        [
            Entry(1, 3, 5, 100, active: false),
            Entry(2, 4, 6, 100),
            Entry(3, 3, 7, 100, "english"),
            Entry(4, 3, 1, 40),
        ];
        Dictionary<int, double> shares = Shares(list, 3, 21, 50_000);
        // Keys are sorted because a dictionary promises no order. Types 5, 6 and 7 must be absent,
        // not merely rare.
        Assert.Equal([-1, 1], shares.Keys.Order());
        Assert.InRange(shares[1], 0.39, 0.41);
    }

    [Theory]
    [InlineData("", "Japanese", true)]
    [InlineData("japanese", "Japanese", true)]
    [InlineData("English,Japanese", "Japanese", true)]
    [InlineData("korean, japanese", "Japanese", true)]
    // A part with "!" is ignored: it neither admits nor excludes.
    [InlineData("english,!japanese", "Japanese", false)]
    [InlineData("english,!japanese", "English", true)]
    [InlineData("!english", "English", false)]
    [InlineData("!english", "Japanese", false)]
    [InlineData("korean", "English", false)]
    public void TheLanguageTestAdmitsListedLanguagesOnly(string languages, string system, bool passes) =>
        Assert.Equal(passes, AdLanguage.JudgeLanguage(languages, system));

    [Fact]
    public void AnEntrysLanguageVerdictIsKeptOnceMade()
    {
        string language = "English";
        TestGame.Start(systemLanguage: () => language);
        AdParameter entry = Entry(1, 0, 0, 100, "english");
        Assert.True(entry.JudgeLanguage());
        language = "Japanese";
        Assert.True(entry.JudgeLanguage());
        // A fresh entry with the same list is refused, which shows that the language change was
        // seen and that the verdict belongs to the entry, not to the list's text.
        Assert.False(Entry(2, 0, 0, 100, "english").JudgeLanguage());
    }

    [Theory]
    [InlineData("""{"adList":[{"id":4,"spot":2,"type":1,"active":true,"percent":60,"reward":3,"language":"japanese"}]}""", 1)]
    [InlineData("""{"adList":[]}""", 0)]
    public void AListReplyIsReadByItsFieldNames(string text, int count)
    {
        AdParameter[]? list = AdManager.Parse(text);
        Assert.NotNull(list);
        Assert.Equal(count, list.Length);
        if (count > 0)
        {
            Assert.Equal((4, 2, 1, true, 60, "japanese"), (list[0].id, list[0].spot, list[0].type, list[0].active, list[0].percent, list[0].language));
        }
    }

    /// <summary>
    /// Null stands for a reply that can't be read, while a readable empty list gives an empty
    /// array; callers can tell the two apart.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"adList":"many"}""")]
    [InlineData("[1,2]")]
    public void AReplyThatIsNotAListGivesNone(string text) => Assert.Null(AdManager.Parse(text));
}
