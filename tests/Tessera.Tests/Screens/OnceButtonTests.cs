/*
 * Presses the same button twice through PressTwice, in the ways the Twice value names, and checks
 * that gold, laps, levels or scene loads changed once. Each test walks to its button by tapping
 * what is shown, with 0.6 seconds for a dialog to open. It then waits for the loader to finish
 * before it reads the result, so a second press that took effect late would still be counted.
 */
using Microsoft.Extensions.Time.Testing;
using Tessera.Engine;

/// <summary>
/// A button that spends, grants or starts acts on one press, however it is pressed again: twice in a frame, during
/// its dialog's close or the scene's fade, or by keys.
/// </summary>
public class OnceButtonTests
{
    private readonly HeadlessHost host = TestGame.Start(seed: 7, clock: new FakeTimeProvider(new DateTimeOffset(2026, 3, 2, 10, 0, 0, TimeSpan.Zero)));

    public OnceButtonTests()
    {
        SaveData.Tutorial = 1;
    }

    /// <summary>
    /// Also waits until the loader is idle, so that no fade from this load is running when a test
    /// makes its first press.
    /// </summary>
    private void OpenTitle()
    {
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<TitleManager>().Count == 1 && !SceneLoader.IsActive);
        host.RunFrames(3);
    }

    [Theory]
    [MemberData(nameof(Presses.EveryWay), MemberType = typeof(Presses))]
    public void ANewLapConfirmedAgainDuringTheFadeStartsOneLapAndPaysItsGoldOnce(Twice how)
    {
        OpenTitle();
        host.Tap(host.ButtonShowing("成績").gameObject);
        host.RunSeconds(0.6f);
        host.Tap(host.ButtonShowing("新しい周回を始める").gameObject);
        host.RunSeconds(0.6f);

        host.PressTwice(host.ButtonShowing("始める"), how);
        host.RunUntil(() => !SceneLoader.IsActive);
        // A second lap started by the repeat would show as lap 3 and as gold paid twice.
        Assert.Equal((TitleManager.LapGetPrice, 2), (SaveData.Gold, SaveData.LapCount));
    }

    [Theory]
    [MemberData(nameof(Presses.EveryWay), MemberType = typeof(Presses))]
    public void AStartPressedAgainDuringTheFadeStartsOneGame(Twice how)
    {
        OpenTitle();
        int loads = 0;
        // Subscribed after the title has loaded, so only loads caused by the start button are
        // counted.
        SceneManager.sceneLoaded += _ => loads++;
        host.Tap(host.ButtonShowing("スタート").gameObject);
        host.RunSeconds(0.6f);
        host.PressTwice(host.ButtonShowing("この難易度で始める"), how);
        host.RunUntil(() => !SceneLoader.IsActive);
        Assert.Equal(("Game", 1), (SceneManager.GetActiveScene().name, loads));
    }

    [Fact]
    public void AStartRefusedForALevelNotOpenYetStartsOnceAnotherLevelIsChosen()
    {
        OpenTitle();
        // Sets a level above the best directly, to make the first start a refused one.
        host.FindAll<TitleManager>().Single().chooseButtonStageNumber[0] = 19;
        host.Tap(host.ButtonShowing("スタート").gameObject);
        host.RunSeconds(0.6f);
        host.Tap(host.ButtonShowing("この難易度で始める").gameObject);
        host.RunFrames(2);
        Assert.NotNull(host.FindText("まだ選べません"));

        host.Tap(host.Find("TitleScreen/LevelSelect/Card/Viewport/Content/Level0")!);
        // The refused press must not use up the button: the same one has to work once level 0 is
        // chosen.
        host.Tap(host.ButtonShowing("この難易度で始める").gameObject);
        host.RunUntil(() => !SceneLoader.IsActive);
        Assert.Equal(("Game", 0), (SceneManager.GetActiveScene().name, SaveData.DifficultLevel));
    }

    [Theory]
    [MemberData(nameof(Presses.EveryWay), MemberType = typeof(Presses))]
    public void TheNextLevelPressedAgainDuringTheFadeGoesUpOneLevel(Twice how)
    {
        // Levels up to 5 are open, so a second step from 2 to 3 would not be stopped by the level
        // lock and would show in the result.
        SaveData.BestLevel = 5;
        GameController game = GamePlay.Open(host, Mode.Normal, 1);
        GamePlay.Clear(game);
        host.RunUntil(() => game.nextButton.gameObject.activeInHierarchy);
        host.RunSeconds(0.6f);

        host.PressTwice(game.nextButton, how);
        // The old controller may still be found during the fade, so the wait asks for a ready one
        // that is not the same object.
        host.RunUntil(() => !SceneLoader.IsActive && host.FindAll<GameController>().SingleOrDefault() is { boardReady: true } next && next != game);
        Assert.Equal(2, SaveData.DifficultLevel);
    }

    [Theory]
    [InlineData("hint", Twice.InOneFrame)]
    [InlineData("hint", Twice.Later)]
    [InlineData("hint", Twice.ByKeys)]
    [InlineData("undo", Twice.InOneFrame)]
    [InlineData("undo", Twice.ByKeys)]
    public void AnAidBoughtWithGoldIsPaidOnce(string aid, Twice how)
    {
        // Today's videos are spent: the offer is for gold only.
        SaveData.DayChangeCheck(GameClock.Now);
        // Set after the day check, so the count stays above its maximum for the day the clock
        // stands on.
        SaveData.TotleVideo = SaveData.TotleVideoMax + 1;
        SaveData.Gold = 20;
        GameController game = GamePlay.Open(host, Mode.Normal, 1);
        // Gives the undo a move to take back.
        GamePlay.Remove(game, game.answerList[0]);
        host.RunFrames(2);
        host.Tap((aid == "hint" ? game.aids.hintButton : game.aids.mattaButton).gameObject);
        host.RunSeconds(0.6f);

        host.PressTwice(host.ButtonShowing("4ゴールドで使う"), how);
        host.RunSeconds(1);
        // A second payment would leave 12 instead of 16. The hint count shows that a bought hint
        // was granted once, and that an undo grants none.
        Assert.Equal(20 - 4, SaveData.Gold);
        Assert.Equal(aid == "hint" ? 1 : 0, game.play.hintCount);
    }
}
