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
        Assert.Single(host.FindAll<SoundManager>());
        Assert.Empty(host.FindAll<FadeInOut>(includeInactive: true));
    }

    [Fact]
    public void ASecondRequestDuringATransitionIsDropped()
    {
        int loads = 0;
        SceneManager.sceneLoaded += _ => loads++;
        SceneChange.FadeInOut("Game");
        host.RunFrames(2);
        SceneChange.FadeInOut("Title");
        host.RunUntil(() => !SceneLoader.IsActive);
        Assert.Equal(("Game", 1), (SceneManager.GetActiveScene().name, loads));
    }

    [Theory]
    [InlineData(0.05f, 20)]
    [InlineData(0.1f, 10)]
    [InlineData(FadeInOut.DefaultSpeed, 13)]
    public void TheFadeTakesOneFramePerStepOfSpeedEachWay(float speed, int frames)
    {
        FadeInOut fade = FadeInOut.Create(speed);
        fade.LoadStart();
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
