using Tessera.Engine;

/// <summary>Every screen's dialogs lie over the whole screen while open.</summary>
public sealed class DialogCoverTests
{
    private HeadlessHost host = ScreenWalk.Host(debug: false);

    /// <summary>
    /// Opens each dialog of the screen in turn and checks that a press on anything of the screen outside the
    /// dialogs lands in the dialog instead: a dialog built before a button would let that button's taps through.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Title, "TitleScreen", false)]
    [InlineData(GameScenes.Title, "TitleScreen", true)]
    [InlineData(GameScenes.Game, "GameScreen", false)]
    [InlineData(GameScenes.Game, "GameScreen", true)]
    [InlineData(GameScenes.Ranking, "RankingScreen", false)]
    [InlineData(GameScenes.Calendar, "CalendarScreen", false)]
    public void EveryOpenDialogLiesOverEverythingOfTheScreenThatTakesAPress(string scene, string rootName, bool debug)
    {
        host = ScreenWalk.Host(debug);
        GameObject root = ScreenWalk.Open(host, scene, rootName);
        DialogAnimation[] dialogs = ScreenWalk.Dialogs(root);
        // Buttons, tiles, sliders and scroll lists: whatever takes a press.
        List<Component> pressables = [.. root.GetComponentsInChildren<IPointerDownHandler>().OfType<Component>()
            .Where(b => b.gameObject.activeInHierarchy && !dialogs.Any(d => b.gameObject.IsInside(d.gameObject)))];
        Assert.NotEmpty(pressables);
        Assert.NotEmpty(ScreenWalk.Modal(root));

        ScreenWalk.EachModal(host, root, dialog =>
        {
            foreach (Component pressable in pressables)
            {
                GameObject? hit = host.World.HitTest(pressable.gameObject.position);
                Assert.True(hit is not null && hit.IsInside(dialog.gameObject), $"{pressable.gameObject.name} lies over the open {dialog.gameObject.name}");
            }
        });
    }
}
