using Tessera.Engine;

namespace Tessera.Bench;

/// <summary>What the game keeps per game played, headless: managed memory and objects after each hundred games.</summary>
public static class MemoryProbe
{
    public static void Run(int games)
    {
        HeadlessHost host = BenchGame.Start(3);
        GameComposition.Register(GameScenes.Game);
        GameController.mode = Mode.Normal;
        SaveData.NowMode = 1;
        for (int g = 1; g <= games; g++)
        {
            SaveData.DifficultLevel = 0;
            host.LoadScene(GameScenes.Game);
            host.RunUntil(() => host.FindAll<GameController>().FirstOrDefault() is { boardReady: true, loading.activeSelf: false }, 30, 0.05f);
            GameController game = host.FindAll<GameController>().Single();
            foreach (Move move in game.answerList.ToList())
            {
                game.play.SelectTap(move.First);
                game.play.SelectTap(move.Second);
                host.RunFrames(2, 0.05f);
            }
            host.RunSeconds(3, 0.05f);
            if (g % 25 == 0)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                Console.WriteLine($"games {g} heap_kb {GC.GetTotalMemory(true) / 1024} objects {host.FindAll<Component>(true).Count} store {SaveData.Store.GetType().Name}");
            }
        }
    }
}
