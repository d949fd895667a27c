using Tessera.Engine;

/// <summary>
/// Opens a screen on a headless host and then each of its modal dialogs in turn: the walk the screen-wide
/// checks share.
/// </summary>
public static class ScreenWalk
{
    /// <summary>Every screen the walks open, by scene and root, the title also with its debug tools.</summary>
    public static TheoryData<string, string, bool> Screens() => new()
    {
        { GameScenes.Title, "TitleScreen", false },
        { GameScenes.Title, "TitleScreen", true },
        { GameScenes.Game, "GameScreen", false },
        { GameScenes.Ranking, "RankingScreen", false },
        { GameScenes.Calendar, "CalendarScreen", false },
        { GameScenes.Rule, "RuleScreen", false },
    };

    /// <summary>A world for the walk, with the debug tools or without, speaking <paramref name="language"/>.</summary>
    public static HeadlessHost Host(bool debug, GameLanguage language = GameLanguage.Japanese) =>
        TestGame.Start(seed: 3, start: new StartOptions { Debug = debug }, systemLanguage: () => language.ToString());

    /// <summary>Loads <paramref name="scene"/> through the bootstrap and lets it settle; its root.</summary>
    public static GameObject Open(HeadlessHost host, string scene, string rootName)
    {
        GameController.mode = Mode.Normal;
        GameComposition.Register(scene);
        host.LoadScene(0);
        host.RunUntil(() => host.Find(rootName) is not null);
        host.RunSeconds(1);
        GameObject root = host.Find(rootName)!;
        if (scene == GameScenes.Title)
        {
            // Built the first time they open: open and close them once so the walk finds them.
            SettingManager.Open(root);
            Kesto.FeedBack.FeedBackManager.Open(root);
            host.RunSeconds(DialogAnimation.Duration + 0.1f);
            CloseAll(host, root);
        }
        return root;
    }

    /// <summary>Closes every open dialog of the screen (those that open by themselves at its start too) and lets them finish closing.</summary>
    public static void CloseAll(HeadlessHost host, GameObject root)
    {
        foreach (DialogAnimation open in Dialogs(root).Where(d => d.IsOpen))
        {
            open.Close();
        }
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
    }

    /// <summary>Every dialog of the screen, built or open.</summary>
    public static DialogAnimation[] Dialogs(GameObject root) => root.GetComponentsInChildren<DialogAnimation>(includeInactive: true);

    /// <summary>The modal ones: a dialog on a screen-wide dim. The tutorial's text card leaves the board to the player.</summary>
    public static DialogAnimation[] Modal(GameObject root) => [.. Dialogs(root).Where(d => d.gameObject.size == root.size)];

    /// <summary>Opens each modal dialog, runs <paramref name="check"/> while it stands fully open, and closes it again.</summary>
    public static void EachModal(HeadlessHost host, GameObject root, Action<DialogAnimation> check)
    {
        foreach (DialogAnimation dialog in Modal(root))
        {
            dialog.Open();
            host.RunSeconds(DialogAnimation.Duration + 0.1f);
            check(dialog);
            dialog.Close();
            host.RunSeconds(DialogAnimation.Duration + 0.1f);
        }
    }
}
