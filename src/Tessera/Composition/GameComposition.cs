using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The game's part of every program's composition root: each scene with its build index and what builds it.
/// Scene 0 is the bootstrap that makes the objects kept through every scene change and then opens the first screen.
/// </summary>
public static class GameComposition
{
    /// <summary>Registers every scene; <paramref name="firstScene"/> is opened after the bootstrap (scene 1 when none).</summary>
    public static void Register(string? firstScene = null)
    {
        SceneManager.Register(GameScenes.Bootstrap, 0, scene => BuildBootstrap(firstScene));
        SceneManager.Register(GameScenes.Title, 1, _ => TitleManager.Build());
        SceneManager.Register(GameScenes.Game, 2, _ => GameController.Build());
        SceneManager.Register(GameScenes.Ranking, 3, _ => RankingManager.Build());
        SceneManager.Register(GameScenes.Rule, 4, _ => RuleManager.Build());
        SceneManager.Register(GameScenes.Calendar, 5, _ => CalendarManager.Build());
    }

    private static void BuildBootstrap(string? firstScene)
    {
        JsonThreadRunner.Ensure();
        UsedTakeover.NewRun();
        ScreenSettings.LargeFont = SaveData.LargeFont == 1;
        Texts.Start();
        var persistent = new GameObject(nameof(MainManager));
        persistent.AddComponent<MainManager>();
        persistent.AddComponent<FPSManager>();
        persistent.AddComponent<PlayerDataSend>();
        new GameObject(nameof(SoundManager)).AddComponent<SoundManager>();
        ServiceScreens.StartUp(persistent);
        persistent.AddComponent<BootstrapStart>().firstScene = firstScene;
        // What the start-up scene shows until the first screen stands; it goes with the scene.
        UiKit.Loading(UiKit.Node(null, "StartUp", Vector2.Zero, CanvasFit.CanvasSize), Vector2.Zero).SetActive(true);
    }

    /// <summary>Opens the first screen once the bootstrap stands.</summary>
    private sealed class BootstrapStart : Component
    {
        public string? firstScene;

        protected override void Start()
        {
            if (firstScene is null)
            {
                SceneManager.LoadScene(1);
            }
            else
            {
                SceneManager.LoadScene(firstScene);
            }
        }
    }
}
