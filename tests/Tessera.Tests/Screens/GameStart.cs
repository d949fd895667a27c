using Tessera.Engine;

/// <summary>Opens the game screen on a headless host as the title would, and waits for its board.</summary>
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
}
