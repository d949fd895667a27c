/*
 * Checks when an in-game offer is shown: its first view, interval, acceptance, language, date
 * window and spot. Incentive.Judge counts judgements in SaveData.Store under keys made of the id
 * and spot, so a result depends on the calls before it. Shown makes those calls in sequence and
 * returns the numbers of the ones that showed something. The constructor starts a game in English
 * for each test.
 */
using Kesto.Incentive;

/// <summary>Sets the process-wide client values (language, version), so it runs apart from the screens.</summary>
public class IncentiveTests
{
    // The game's facades keep their state in the current world: each test has its own.
    public IncentiveTests() => TestGame.Start(systemLanguage: () => "English");

    /// <summary>
    /// With the defaults an offer shows at each judgement on spot 1, so a test sets just the limits
    /// it is about.
    /// </summary>
    private static IncentiveDto Dto(int id, int firstView = 0, int interval = 0, bool last = false, int spot = 1) =>
        new() { id = id, spot = spot, active = true, firstView = firstView, interval = interval, last = last, title = "t" + id };

    private static Incentive With(params IncentiveDto[] list) => new() { IncentiveDtoList = [.. list] };

    /// <summary>The judgements (1-based) among the first <paramref name="count"/> that show something.</summary>
    private static int[] Shown(Incentive incentive, int count, int spot = 1) =>
        [.. Enumerable.Range(1, count).Where(_ => incentive.Judge(spot, out IncentiveDto? _, null, null))];

    /// <summary>
    /// firstView judgements pass before the first showing, then interval judgements between
    /// showings: 2 and 3 give 3, then 3 + 4 = 7, 11 and 15. An interval of -1 shows the offer once.
    /// </summary>
    [Theory]
    [InlineData(2, 3, new[] { 3, 7, 11, 15 })]
    [InlineData(0, 1, new[] { 1, 3, 5, 7, 9, 11, 13, 15 })]
    [InlineData(0, 0, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 })]
    [InlineData(0, -1, new[] { 1 })]
    [InlineData(3, -1, new[] { 4 })]
    [InlineData(1, 4, new[] { 2, 7, 12 })]
    public void FirstViewsAndIntervalsDecideWhichJudgementsShow(int firstView, int interval, int[] shown) =>
        Assert.Equal(shown, Shown(With(Dto(1, firstView, interval)), 16));

    [Fact]
    public void ADefinitionShownUntilAcceptedStopsOnceAccepted()
    {
        IncentiveDto dto = Dto(1, last: true);
        Incentive incentive = With(dto);
        Assert.Equal([1, 2], Shown(incentive, 2));
        // Acceptance is a separate call: being shown twice did not end the offer, and this does.
        Incentive.Last(dto);
        Assert.Empty(Shown(incentive, 5));
        // The key's exact text is checked because values already saved are found by it.
        Assert.Equal(1, SaveData.Store.GetInt("Kesto.Incentive.IncentiveDto.Judge.,id:1,spot:1.lastKey"));
    }

    [Fact]
    public void TheHighestEligibleIdIsShownAndEveryCandidateCounts()
    {
        Incentive incentive = With(Dto(9, firstView: 1), Dto(5, firstView: 1), Dto(7, spot: 2));
        // This judgement uses up the one skipped view of both 9 and 5, so both are eligible at the
        // next and the higher id wins.
        Assert.False(incentive.Judge(1, out IncentiveDto? none, null, null));
        Assert.Null(none);
        Assert.True(incentive.Judge(1, out IncentiveDto? dto, null, null));
        Assert.Equal(9, dto!.id);
        // Offer 5 was counted although it was not the one shown; offer 7 belongs to spot 2 and
        // stays untouched.
        Assert.Equal((1, 1, 0), (
            SaveData.Store.GetInt("Kesto.Incentive.IncentiveDto.Judge.,id:9,spot:1.firstViewKey"),
            SaveData.Store.GetInt("Kesto.Incentive.IncentiveDto.Judge.,id:5,spot:1.firstViewKey"),
            SaveData.Store.GetInt("Kesto.Incentive.IncentiveDto.Judge.,id:7,spot:2.firstViewKey")));
    }

    /// <summary>
    /// A list of exclusions alone admits other languages, but once a plain name is present the
    /// language must match one: "korean,!english" refuses English. AdLanguage.JudgeLanguage
    /// differs, as "!english" there refuses Japanese too, so the two aren't interchangeable.
    /// </summary>
    [Theory]
    [InlineData("", "English", true)]
    [InlineData("japanese,english", "English", true)]
    [InlineData("Japanese, English", "English", true)]
    [InlineData("!japanese", "English", true)]
    [InlineData("!japanese", "Japanese", false)]
    [InlineData("korean", "English", false)]
    [InlineData("korean,!english", "English", false)]
    [InlineData("!korean,!chinese", "English", true)]
    [InlineData("日本語\u3000,english", "English", true)]
    [InlineData(",,english", "English", true)]
    public void TheLanguageListAdmitsByInclusionOrExclusion(string languages, string system, bool shown) =>
        Assert.Equal(shown, IncentiveJudge.JudgeLanguage(languages, system));

    /// <summary>
    /// An empty bound is open, while text that can't be read as a date closes the window instead of
    /// being ignored.
    /// </summary>
    [Theory]
    [InlineData("", "", true)]
    [InlineData("2024/05/01 00:00:00", "2024/06/01 00:00:00", true)]
    [InlineData("2024/05/20 00:00:00", "", false)]
    [InlineData("", "2024/05/01 00:00:00", false)]
    [InlineData("sometime", "", false)]
    [InlineData("", "2024-13-45", false)]
    public void TheDateWindowIsOpenAtAnAbsentBoundAndClosedAtAnUnreadableOne(string start, string end, bool shown)
    {
        // The time is passed in, so the cases don't depend on the clock.
        var now = new DateTime(2024, 5, 10, 12, 0, 0);
        Assert.Equal(shown, new IncentiveDto { start = start, end = end }.InWindow(now));
    }

    [Fact]
    public void AnInactiveOrForeignDefinitionIsNotShownAndDoesNotCount()
    {
        IncentiveDto inactive = Dto(1);
        inactive.active = false;
        // With firstView 1 this offer would show at the second of the three judgements if its
        // language were ignored.
        IncentiveDto foreign = Dto(2, firstView: 1);
        foreign.language = "japanese";
        Assert.Empty(Shown(With(inactive, foreign), 3));
        // HasKey is asked because GetInt could not tell a missing counter from a stored 0.
        Assert.False(SaveData.Store.HasKey("Kesto.Incentive.IncentiveDto.Judge.,id:2,spot:1.firstViewKey"));
    }
}
