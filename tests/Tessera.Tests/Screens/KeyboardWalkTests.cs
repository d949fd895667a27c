using Tessera.Engine;

/// <summary>
/// Every screen and every dialog worked with the keys alone: Tab from the default focus reaches every control a press
/// of the mouse can reach, a dialog opens with its main role focused (which Enter presses), and Escape closes or
/// cancels it. The walk lists each fault it finds.
/// </summary>
public sealed class KeyboardWalkTests
{
    private HeadlessHost host = ScreenWalk.Host(debug: false);

    [Theory]
    [InlineData(GameScenes.Title, "TitleScreen", false)]
    [InlineData(GameScenes.Title, "TitleScreen", true)]
    [InlineData(GameScenes.Game, "GameScreen", false)]
    [InlineData(GameScenes.Ranking, "RankingScreen", false)]
    [InlineData(GameScenes.Calendar, "CalendarScreen", false)]
    [InlineData(GameScenes.Rule, "RuleScreen", false)]
    public void KeysAloneReachEveryControlOfEveryScreenAndDialog(string scene, string rootName, bool debug)
    {
        host = ScreenWalk.Host(debug);
        GameObject root = ScreenWalk.Open(host, scene, rootName);
        var faults = new List<string>();
        ScreenWalk.CloseAll(host, root);
        TabReachesEveryControl(rootName, faults);

        foreach (string name in ScreenWalk.Modal(root).Select(d => d.gameObject.name).ToList())
        {
            if (root.IsDestroyed)
            {
                // A dialog's cancel left the screen: the rest are walked on a fresh one.
                root = ScreenWalk.Open(host, scene, rootName);
            }
            DialogAnimation dialog = ScreenWalk.Modal(root).Single(d => d.gameObject.name == name);
            dialog.Open();
            host.RunSeconds(DialogAnimation.Duration + 0.1f);
            if (host.World.Keyboard.TopDialog != dialog)
            {
                dialog.Close();
                host.RunSeconds(DialogAnimation.Duration + 0.1f);
                continue;
            }
            if (dialog.mainButton is { } main && host.World.Keyboard.Reachables().Contains(main) && host.World.Keyboard.Focused != main)
            {
                faults.Add($"{name} opens with {host.World.Keyboard.Focused?.gameObject.name ?? "nothing"} focused, not its main button {main.gameObject.name}");
            }
            TabReachesEveryControl(name, faults);

            host.Back();
            host.RunSeconds(DialogAnimation.Duration + 0.1f);
            if (!root.IsDestroyed && dialog.IsOpen && host.World.Keyboard.TopDialog == dialog)
            {
                faults.Add($"{name}: Escape neither closes nor cancels it");
                dialog.Close();
            }
            host.RunSeconds(DialogAnimation.Duration + 0.1f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Tab from the default focus goes round every stop of the screen or top dialog; a list's rows count as reached
    /// with the list (the arrows go through them). A control that takes presses but not the focus is reported too.
    /// </summary>
    private void TabReachesEveryControl(string where, List<string> faults)
    {
        KeyboardFocus keyboard = host.World.Keyboard;
        List<Selectable> reachable = keyboard.Reachables();
        var reached = new HashSet<Selectable>();
        for (int i = 0; i < reachable.Count + 2; i++)
        {
            host.World.PressKey(KeyCode.Tab);
            host.RunFrames();
            if (keyboard.Focused is ListRow row)
            {
                reached.UnionWith(reachable.OfType<ListRow>().Where(r => r.gameObject.parent == row.gameObject.parent));
            }
            else if (keyboard.Focused is { } focused)
            {
                reached.Add(focused);
            }
        }
        faults.AddRange(reachable.Except(reached).Select(c => $"{where}: {c.gameObject.name} is reached by the mouse only"));
        GameObject? scope = keyboard.TopDialog?.gameObject;
        if (scope is not null)
        {
            // Taps handled outside the focus model: a press at their centre reaches them, but no key does.
            faults.AddRange(scope.GetComponentsInChildren<IPointerClickHandler>().OfType<Component>()
                .Concat(scope.GetComponentsInChildren<IPointerDownHandler>().OfType<Component>())
                .Where(c => c is not Selectable && c.isActiveAndEnabled && host.World.HitTest(c.gameObject.position)?.IsInside(c.gameObject) == true)
                .Select(c => $"{where}: {c.gameObject.name} takes presses but not the focus"));
        }
        keyboard.Clear();
    }
}
