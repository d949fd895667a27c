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
        SceneManager.Register(Game, 2, _ => PlaceholderScreens.BuildGame());
    }

    private static void BuildBootstrap(string? firstScene)
    {
        var persistent = new GameObject("MainManager");
        persistent.AddComponent<DontDestroyObject>();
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

/// <summary>The first title and game screens: enough to open the window, change scenes and show the tiles.</summary>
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

    public static void BuildGame()
    {
        var root = new GameObject("GameScreen") { size = new Vector2(540, 960) };
        UiKit.Panel(root, "Header", new Vector2(0, 432), new Vector2(540, 96), Palette.Bar);
        UiKit.Label(root, "Level", "10級", new Vector2(-200, 432), new Vector2(120, 40), TypeSize.Header, alignment: TextAnchor.MiddleLeft);
        UiKit.Label(root, "Clock", "00:00", new Vector2(0, 432), new Vector2(140, 40), TypeSize.Header);

        // A dealt level-1 board, shown as it would be played.
        Board board = Board.ForLevel(GameController.Mode.Normal, StageData.instance.Row(0, 0));
        board.InitialFill();
        var creation = new BoardCreation(board, GameController.Mode.Normal, 0, EngineRandom.Shared);
        creation.RunToEnd();
        var tile = new Vector2(56, 70);
        var boardParent = UiKit.Node(root, "Board", new Vector2(0, 20), new Vector2(360, 540));
        for (int y = 0; y < board.stageyMax; y++)
        {
            for (int x = 0; x < board.stagexMax; x++)
            {
                int kind = board.haiData[y, x];
                if (kind >= 0)
                {
                    var position = new Vector2((x - (board.stagexMax - 1) / 2f) * tile.X, -(y - (board.stageyMax - 1) / 2f) * tile.Y);
                    UiKit.Picture(boardParent, $"Hai{x}_{y}", $"hai/{creation.haiSpriteIndexes[kind]}", position, tile);
                }
            }
        }

        UiKit.Panel(root, "Bottom", new Vector2(0, -420), new Vector2(540, 120), Palette.Bar);
        UiKit.IconButton(root, "HomeButton", "icon/home", "戻る", new Vector2(0, -410), 64, () => SceneChange.FadeInOut("title"));
    }
}
