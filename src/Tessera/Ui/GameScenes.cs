using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The scenes by name and build index. Scene 0 is the bootstrap that makes the objects kept through every
/// scene change and then opens the first screen.
/// </summary>
public static class GameScenes
{
    public const string Bootstrap = "Bootstrap";
    public const string Title = "Title";
    public const string Game = "Game";

    /// <summary>Registers every scene; <paramref name="firstScene"/> is opened after the bootstrap (scene 1 when none).</summary>
    public static void Register(string? firstScene = null)
    {
        SceneManager.Register(Bootstrap, 0, scene => BuildBootstrap(firstScene));
        SceneManager.Register(Title, 1, _ => PlaceholderScreens.BuildTitle());
        SceneManager.Register(Game, 2, _ => GameController.Build());
    }

    private static void BuildBootstrap(string? firstScene)
    {
        JsonThreadRunner.Ensure();
        var persistent = new GameObject(nameof(MainManager));
        persistent.AddComponent<MainManager>();
        persistent.AddComponent<FPSManager>();
        new GameObject(nameof(SoundManager)).AddComponent<SoundManager>();
        persistent.AddComponent<BootstrapStart>().firstScene = firstScene;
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

/// <summary>The first title screen: enough to open the window and start a game.</summary>
public static class PlaceholderScreens
{
    public static void BuildTitle()
    {
        var root = new GameObject("TitleScreen") { size = new Vector2(540, 960) };
        UiKit.Label(root, "Name", "Tessera", new Vector2(0, 300), new Vector2(480, 70), TypeSize.Title * 1.6f, Palette.Gold);
        UiKit.Label(root, "Subtitle", "牌をつなげて消すパズル", new Vector2(0, 230), new Vector2(480, 40), TypeSize.Header);
        for (int i = 0; i < 5; i++)
        {
            UiKit.Picture(root, "Tile" + i, $"hai/{new[] { 0, 13, 22, 27, 33 }[i]}", new Vector2(-160 + 80 * i, 60), new Vector2(64, 80));
        }
        UiKit.TextButton(root, "StartButton", "スタート", new Vector2(0, -160), new Vector2(260, 72), () => SceneChange.FadeInOut(GameScenes.Game));
        UiKit.Label(root, "Hint", "二つの同じ牌を、曲がり二回までの線でつなぐと消せます", new Vector2(0, -300), new Vector2(480, 60), TypeSize.Small, Palette.Muted);
        SoundManager.PlayBgm("bgm");
    }
}
