using Tessera.Engine;

/// <summary>Scene changes with the fade, through the headless host.</summary>
public class SceneChangeTests
{
    private readonly HeadlessHost host = new();

    public SceneChangeTests()
    {
        GameComposition.Register();
        host.LoadScene(0);
        host.RunFrames(3);
    }

    [Fact]
    public void TheBootstrapOpensTheTitleAndKeepsItsObjects()
    {
        Assert.Equal("Title", SceneManager.GetActiveScene().name);
        Assert.NotNull(host.FindText("スタート"));
        Assert.NotNull(GameObject.Find("MainManager"));
        Assert.Single(host.FindAll<SoundManager>());
    }

    [Fact]
    public void StartFadesToTheGameAndTheLowerCaseTitleComesBack()
    {
        host.Tap(host.FindText("スタート")!.gameObject);
        host.RunSeconds(0.6f);
        host.Tap(host.FindText("この難易度で始める")!.gameObject);
        host.RunUntil(() => !SceneLoader.IsActive);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.NotNull(host.FindText("10級"));

        host.FindAll<GameController>().Single().Home();
        host.RunUntil(() => !SceneLoader.IsActive);
        Assert.Equal("Title", SceneManager.GetActiveScene().name);
        // Coming back to the title must not add a second SoundManager beside the one kept from the
        // start, and the fade object must be gone, not merely inactive.
        Assert.Single(host.FindAll<SoundManager>());
        Assert.Empty(host.FindAll<FadeInOut>(includeInactive: true));
    }

    [Fact]
    public void ASecondRequestDuringATransitionIsDropped()
    {
        // The handler is attached after the constructor's load, so a count of 1 is the Game load
        // alone: the Title request was neither run nor queued.
        int loads = 0;
        SceneManager.sceneLoaded += _ => loads++;
        SceneChange.FadeInOut("Game");
        host.RunFrames(2);
        SceneChange.FadeInOut("Title");
        host.RunUntil(() => !SceneLoader.IsActive);
        Assert.Equal(("Game", 1), (SceneManager.GetActiveScene().name, loads));
    }

    /// <summary>Keys typed while the program starts wait for the title and reach it in order: Escape opens the exit dialog, Enter quits.</summary>
    [Fact]
    public void KeysPressedBeforeTheFirstScreenStandsReachItInOrder()
    {
        var starting = new HeadlessHost();
        GameComposition.Register();
        SceneManager.LoadScene(0);
        starting.World.PressKey(KeyCode.Escape);
        starting.World.PressKey(KeyCode.Return);
        starting.RunFrames(30);
        Assert.True(starting.World.HasQuit);
    }

    /// <summary>
    /// A click while the rules screen fades back to the title, early (the rules still under the cover) or late (the
    /// title fading in), is the title's once it stands: 設定 opens, power saving's ten frames a second or not.
    /// </summary>
    [Theory]
    [InlineData(2, 0.1f)]
    [InlineData(16, 0.1f)]
    [InlineData(3, HeadlessHost.DefaultFrameTime)]
    [InlineData(22, HeadlessHost.DefaultFrameTime)]
    public void AClickDuringAFadeReachesTheScreenThatStandsNext(int framesIntoFade, float frameTime)
    {
        System.Numerics.Vector2 settings = host.Find("TitleScreen/SettingButton")!.position;
        SceneChange.FadeInOut(GameScenes.Rule);
        host.RunUntil(() => !SceneLoader.IsActive);
        host.RunFrames(2);
        host.Back();
        Assert.True(SceneLoader.IsActive);

        host.RunFrames(framesIntoFade, frameTime);
        Assert.True(SceneLoader.IsActive);
        host.Tap(settings);
        host.RunUntil(() => !SceneLoader.IsActive, frameTime: frameTime);
        host.RunFrames(30, frameTime);
        Assert.Equal("Title", SceneManager.GetActiveScene().name);
        Assert.True(host.FindAll<SettingManager>().Single().GetComponent<DialogAnimation>()!.IsOpen);
    }

    /// <summary>A key pressed while a screen fades out is not the old screen's: the back key goes to the rules screen, which goes back.</summary>
    [Fact]
    public void AKeyDuringAFadeGoesToTheNewScreenNotTheOneBeingLeft()
    {
        SceneChange.FadeInOut(GameScenes.Rule);
        host.RunFrames(2);
        host.Back();
        host.RunFrames(2);
        Assert.Equal("Title", SceneManager.GetActiveScene().name);
        Assert.DoesNotContain(host.FindAll<DialogAnimation>(), d => d.IsOpen);
        host.RunUntil(() => SceneManager.GetActiveScene().name == "Rule" && !SceneLoader.IsActive);
        host.RunFrames(2);
        Assert.True(SceneLoader.IsActive);
        host.RunUntil(() => !SceneLoader.IsActive);
        Assert.Equal("Title", SceneManager.GetActiveScene().name);
    }

    [Theory]
    [InlineData(0.05f, 20)]
    [InlineData(0.1f, 10)]
    [InlineData(FadeInOut.DefaultSpeed, 13)]
    public void TheFadeTakesOneFramePerStepOfSpeedEachWay(float speed, int frames)
    {
        FadeInOut fade = FadeInOut.Create(speed);
        fade.LoadStart();
        // Counting starts at 1 because the call that ends the loop is itself a step: at speed 0.05
        // the 20th call returns true after 19 false ones.
        int outFrames = 1;
        while (!fade.LoadEffectOut())
        {
            outFrames++;
        }
        int inFrames = 1;
        while (!fade.LoadEffectIn())
        {
            inFrames++;
        }
        Assert.Equal((frames, frames), (outFrames, inFrames));
    }
}
