/*
 * Drives the title and game screens through a headless host and checks the texts shown against the
 * values kept in SaveData. Each test writes the save first, then opens a screen with OpenTitle or
 * StartGame, since the screens take their state from it. Frames and the fake clock move
 * separately: RunSeconds plays animations, while the boost's countdown moves only when the clock
 * is advanced.
 */
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Tessera.Engine;

/// <summary>Level locks, the gain a clear promises and what the result shows of it, and the boost's countdown.</summary>
public class LevelAndRatingTests
{
    /// <summary>
    /// Stands still until Advance is called, so countdown texts can be compared to the second.
    /// </summary>
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 3, 2, 10, 0, 0, TimeSpan.Zero));
    private readonly HeadlessHost host;

    public LevelAndRatingTests()
    {
        host = TestGame.Start(seed: 5, clock: clock);
        SaveData.Tutorial = 1;
    }

    /// <summary>
    /// Registers the title scene anew on each call, so it also works after a game has been opened.
    /// Two more frames let the screen fill its texts.
    /// </summary>
    private TitleManager OpenTitle()
    {
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<TitleManager>().Count == 1);
        host.RunFrames(2);
        return host.FindAll<TitleManager>().Single();
    }

    private GameController StartGame(Mode mode, int level)
    {
        SaveData.NowMode = (int)mode;
        return GamePlay.Open(host, mode, level);
    }

    [Theory]
    [InlineData(0, 8)]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    public void ACoveredLevelCannotBeChosenOrStartedAndItsTapSaysWhy(int best, int tapped)
    {
        SaveData.BestLevel = SaveData.NowLevel = best;
        SaveData.TitleLevelUP = 1;
        TitleManager title = OpenTitle();
        title.StartButton();
        host.RunSeconds(0.6f);
        GameObject row = host.Find("TitleScreen/LevelSelect/Card/Viewport/Content/Level" + tapped)!;
        host.Tap(row);
        host.RunFrames(2);

        // The tap must change neither the title's choice nor the saved level.
        Assert.Equal((best, best), (title.chooseButtonStageNumber[0], SaveData.DifficultLevel));
        List<StageDataClass> rows = StageData.instance.Rows(0);
        string why = host.FindText("まだ選べません")?.text ?? "";
        Assert.Contains(rows[tapped].level, why, StringComparison.Ordinal);
        // The rate that opens a level stands in the row below it, hence tapped - 1.
        Assert.Contains(rows[tapped - 1].openRate.ToString(CultureInfo.InvariantCulture), why, StringComparison.Ordinal);

        // Starting after the refused tap must load the level chosen before, not the covered one.
        title.SelectStartButton();
        host.RunUntil(() => !SceneLoader.IsActive);
        Assert.Equal(best, SaveData.DifficultLevel);
    }

    [Fact]
    public void ALevelAboveTheBestIsNeverStartedEvenWhenChosenOtherwise()
    {
        TitleManager title = OpenTitle();
        // Writes the choice directly, past the row's own refusal, so that the start button's check
        // is what gets tested.
        title.chooseButtonStageNumber[0] = 19;
        title.SelectStartButton();
        host.RunSeconds(1);
        Assert.Equal("Title", SceneManager.GetActiveScene().name);
        Assert.NotNull(host.FindText("まだ選べません"));
    }

    [Fact]
    public void AClearShowsWhereItsGainCameFromAndThePromiseCountsTheBoost()
    {
        SaveData.RateUP = 1;
        SaveData.RateUPStartTime = SaveData.DateTimeToText(GameClock.Now);
        OpenTitle();
        // Level 0 gains 5; the running boost of 1.3 adds 2 (1.4999998 rounded up).
        Assert.Contains("6×6  クリアで +7", host.VisibleTexts());

        GameController game = StartGame(Mode.Normal, 0);
        GamePlay.Clear(game);
        host.RunSeconds(3);

        string breakdown = game.gainBreakdown.text;
        Assert.Contains("基本 +5", breakdown, StringComparison.Ordinal);
        Assert.Contains("レートUP +2", breakdown, StringComparison.Ordinal);
        // Adds up the number after each plus sign, with parts split at line ends and wide spaces:
        // "基本 +5" gives 5. The sum must equal both the change shown and the rate saved.
        int sum = breakdown.Split('\n', '　').Where(part => part.Contains('+', StringComparison.Ordinal))
            .Sum(part => int.Parse(part[(part.IndexOf('+', StringComparison.Ordinal) + 1)..], CultureInfo.InvariantCulture));
        Assert.Equal("+" + sum.ToString(CultureInfo.InvariantCulture), game.changeText.text);
        Assert.Equal(sum, SaveData.NowRate);
        Assert.True(game.combo.comboPlusRate > 0);
        Assert.Contains("コンボ +" + game.combo.comboPlusRate.ToString(CultureInfo.InvariantCulture), breakdown, StringComparison.Ordinal);
    }

    [Fact]
    public void ALossShowsNoBreakdown()
    {
        SaveData.NowRate = 30;
        GameController game = StartGame(Mode.Normal, 0);
        game.OpenRetireDialog();
        host.RunFrames(2);
        Assert.False(game.gainBreakdown.gameObject.activeSelf);
    }

    [Fact]
    public void ABoughtBoostSaysSoAndCountsDownInTheGameAndOnTheTitle()
    {
        SaveData.Gold = 5;
        GameController game = StartGame(Mode.Normal, 0);
        game.RateUPGold();
        host.RunSeconds(0.6f);
        // The boost costs 2 gold: 5 - 2 = 3.
        Assert.Equal(3, SaveData.Gold);
        Assert.NotNull(host.FindText("レートUP開始"));
        Assert.NotNull(host.FindText("レートUP中 15:00"));

        // The boost runs 15 minutes, 900 seconds: 900 - 61 = 839, shown as 13:59.
        clock.Advance(TimeSpan.FromSeconds(61));
        host.RunFrames(2);
        Assert.NotNull(host.FindText("レートUP中 13:59"));

        OpenTitle();
        Assert.NotNull(host.FindText("レートUP中 13:59"));
        // 61 + 840 = 901 seconds, one past the end, so the title must clear the saved boost and
        // its text.
        clock.Advance(TimeSpan.FromSeconds(840));
        host.RunFrames(2);
        Assert.Equal(0, SaveData.RateUP);
        Assert.Null(host.FindText("レートUP中"));
    }
}
