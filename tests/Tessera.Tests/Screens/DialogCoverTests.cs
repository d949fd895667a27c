using Tessera.Engine;

/// <summary>Every screen's dialogs lie over the whole screen while open.</summary>
[Collection("Screens")]
public class DialogCoverTests
{
    private readonly HeadlessHost host = new(seed: 3);

    public DialogCoverTests() => SaveData.Store = new MemoryStore();

    /// <summary>
    /// Opens each dialog of the screen in turn and checks that a tap on any button of the screen outside the
    /// dialogs lands in the dialog instead: a dialog built before a button would let that button's taps through.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Title, "TitleScreen")]
    [InlineData(GameScenes.Game, "GameScreen")]
    [InlineData(GameScenes.Ranking, "RankingScreen")]
    [InlineData(GameScenes.Calendar, "CalendarScreen")]
    public void EveryOpenDialogLiesOverEveryButtonOfTheScreen(string scene, string rootName)
    {
        GameController.mode = GameController.Mode.Normal;
        GameScenes.Register(scene);
        host.LoadScene(0);
        host.RunUntil(() => host.Find(rootName) is not null);
        host.RunSeconds(1);
        GameObject root = host.Find(rootName)!;

        DialogAnimation[] dialogs = root.GetComponentsInChildren<DialogAnimation>(includeInactive: true);
        List<Button> buttons = [.. root.GetComponentsInChildren<Button>()
            .Where(b => b.gameObject.activeInHierarchy && !dialogs.Any(d => b.gameObject.IsInside(d.gameObject)))];
        Assert.NotEmpty(dialogs);
        Assert.NotEmpty(buttons);

        foreach (DialogAnimation dialog in dialogs)
        {
            dialog.Open();
            host.RunSeconds(DialogAnimation.Duration + 0.1f);
            foreach (Button button in buttons)
            {
                GameObject? hit = host.World.HitTest(button.gameObject.position);
                Assert.True(hit is not null && hit.IsInside(dialog.gameObject), $"{button.gameObject.name} lies over the open {dialog.gameObject.name}");
            }
            dialog.Close();
            host.RunSeconds(DialogAnimation.Duration + 0.1f);
        }
    }
}
