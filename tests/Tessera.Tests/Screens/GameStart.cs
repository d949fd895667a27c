using Tessera.Engine;

/// <summary>Opens the game screen or the title on a headless host, as the program would, and waits for it to stand.</summary>
internal static class GameStart
{
    public static GameController StartGame(this HeadlessHost host, Mode mode, int level = 0)
    {
        GameController.mode = mode;
        SaveData.NowMode = mode == Mode.Difficult ? 0 : (int)mode;
        SaveData.DifficultLevel = level;
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<GameController>().FirstOrDefault()?.boardReady == true);
        return host.FindAll<GameController>().Single();
    }

    /// <summary>Opens the title through the bootstrap, as a start of the program does; its root.</summary>
    public static GameObject StartTitle(this HeadlessHost host)
    {
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        host.RunUntil(() => host.Find("TitleScreen") is not null);
        return host.Find("TitleScreen")!;
    }
}
