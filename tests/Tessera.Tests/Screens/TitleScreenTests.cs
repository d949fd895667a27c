using System.Numerics;
using Tessera.Engine;

public class TitleScreenTests
{
    private readonly HeadlessHost host = new();

    public TitleScreenTests()
    {
        SaveData.Store = new MemoryStore();
        GameScenes.Register(GameScenes.Title);
    }

    private TitleManager Open()
    {
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<TitleManager>().Count == 1);
        host.RunFrames(2);
        return host.FindAll<TitleManager>().Single();
    }

    [Fact]
    public void AFreshInstallShowsLevelZeroOfEveryModeWithTheRatingStillNeeded()
    {
        Open();
        Assert.NotNull(host.FindText("10級"));
        Assert.Contains("5", host.VisibleTexts()); // level 0's threshold, nothing earned yet
        Assert.Contains("6×6  クリアで +5", host.VisibleTexts());
    }

    [Theory]
    [InlineData(-100, 0)]
    [InlineData(-101, 1)]
    [InlineData(101, 2)]
    public void AFlickOfMoreThanAHundredUnitsChangesTheMode(float dx, int mode)
    {
        Open();
        host.Drag(new Vector2(0, 300), new Vector2(dx, 300));
        host.RunSeconds(0.3f);
        Assert.Equal(mode, SaveData.NowMode);
    }

    [Fact]
    public void TheModeButtonsWrapAround()
    {
        TitleManager title = Open();
        title.BackModeButton();
        Assert.Equal(2, SaveData.NowMode);
        title.NextModeButton();
        title.NextModeButton();
        Assert.Equal(1, SaveData.NowMode);
    }

    [Fact]
    public void ATapOnALevelChoosesItAndAScrollDoesNot()
    {
        SaveData.BestLevel = 5;
        TitleManager title = Open();
        title.StartButton();
        host.RunSeconds(0.6f);
        GameObject row3 = host.Find("TitleScreen/LevelSelect/Card/Viewport/Content/Level3")!;
        host.Tap(row3);
        Assert.Equal((3, 3), (title.chooseButtonStageNumber[0], SaveData.DifficultLevel));
        Assert.NotNull(host.FindText("7級（9×6）"));

        GameObject row1 = host.Find("TitleScreen/LevelSelect/Card/Viewport/Content/Level1")!;
        host.Drag(row1.position, row1.position + new Vector2(0, 80));
        Assert.Equal(3, SaveData.DifficultLevel);

        title.SelectStartButton();
        host.RunUntil(() => !SceneLoader.IsActive);
        Assert.Equal(("Game", GameController.Mode.Normal, 3), (SceneManager.GetActiveScene().name, GameController.mode, SaveData.DifficultLevel));
    }

    [Fact]
    public void ANewPlayerIsAskedAboutTheTutorialAndAWaitingGameIsOffered()
    {
        SaveData.Tutorial = 0;
        SaveData.Pre = 1;
        TitleManager title = Open();
        title.StartButton();
        host.RunSeconds(0.6f);
        Assert.NotNull(host.FindText("遊び方を練習しますか？"));

        title.TutorialNoButton();
        host.RunSeconds(0.6f);
        Assert.Equal(1, SaveData.Tutorial);
        Assert.NotNull(host.FindText("中断したゲームがあります。"));

        title.RestartCancelButton();
        host.RunSeconds(0.6f);
        Assert.Equal(0, SaveData.Pre);
        Assert.NotNull(host.FindText("この難易度で始める"));
    }

    [Fact]
    public void TheBackKeyTogglesTheExitDialog()
    {
        Open();
        host.Back();
        host.RunSeconds(0.6f);
        Assert.NotNull(host.FindText("Tessera を終了します。"));
        host.Back();
        host.RunSeconds(0.6f);
        Assert.Null(host.FindText("Tessera を終了します。"));
    }

    [Fact]
    public void TheRulePagesWrapAround()
    {
        TitleManager title = Open();
        title.RuleOpen();
        host.RunUntil(() => !SceneLoader.IsActive);
        RuleManager rule = host.FindAll<RuleManager>().Single();
        Assert.NotNull(host.FindText("1/4"));
        rule.ChangePage(-1);
        host.RunFrames(1);
        Assert.NotNull(host.FindText("4/4"));
        Assert.StartsWith("4.クリア", RuleManager.Pages[rule.page]);
        rule.ChangePage(1);
        Assert.Equal(0, rule.page);
    }
}
