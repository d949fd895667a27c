using Tessera.Engine;

/// <summary>
/// Every screen and every dialog worked with the keys alone: Tab from the default focus reaches every control a press
/// of the mouse can reach, a dialog opens with its main role focused (which Enter presses), and Escape closes or
/// cancels it. The walk lists each fault it finds.
/// </summary>
public sealed class KeyboardWalkTests
{
    private HeadlessHost host = ScreenWalk.Host(debug: false);
    private bool debug;

    [Theory]
    [MemberData(nameof(ScreenWalk.Screens), MemberType = typeof(ScreenWalk))]
    public void KeysAloneReachEveryControlOfEveryScreenAndDialog(string scene, string rootName, bool debug)
    {
        this.debug = debug;
        host = ScreenWalk.Host(debug);
        GameObject root = ScreenWalk.Open(host, scene, rootName);
        var faults = new List<string>();
        ScreenWalk.CloseAll(host, root);
        TabReachesEveryControl(rootName, faults);

        foreach (string name in ScreenWalk.Modal(root).Select(d => d.gameObject.name).ToList())
        {
            root = StandingScreen(scene, rootName, root);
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
            root = EnterPressesTheMainButton(scene, rootName, root, name, faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Opens the dialog afresh and presses Enter on its default focus: that must be what its main (red) button does.
    /// The press may leave the screen; the screen that stands afterwards is returned for the rest of the walk.
    /// </summary>
    private GameObject EnterPressesTheMainButton(string scene, string rootName, GameObject root, string name, List<string> faults)
    {
        root = StandingScreen(scene, rootName, root);
        DialogAnimation dialog = ScreenWalk.Modal(root).Single(d => d.gameObject.name == name);
        dialog.Open();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        if (dialog.mainButton is { } main && host.World.Keyboard.TopDialog == dialog && main.IsInteractable())
        {
            bool pressed = false;
            main.onClick.AddListener(() => pressed = true);
            host.World.PressKey(KeyCode.Return);
            host.RunFrames();
            if (!pressed)
            {
                faults.Add($"{name}: Enter on {host.World.Keyboard.Focused?.gameObject.name ?? "nothing"} does not press its main button {main.gameObject.name}");
            }
        }
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        if (!root.IsDestroyed && !host.World.HasQuit)
        {
            ScreenWalk.CloseAll(host, root);
        }
        return root;
    }

    /// <summary>
    /// The screen for the next dialog: a dialog's cancel or main button may have left the screen (walked on a fresh
    /// one) or quit the program (walked in a fresh world).
    /// </summary>
    private GameObject StandingScreen(string scene, string rootName, GameObject root)
    {
        if (host.World.HasQuit)
        {
            host = ScreenWalk.Host(debug);
        }
        else if (!root.IsDestroyed)
        {
            return root;
        }
        return ScreenWalk.Open(host, scene, rootName);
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
