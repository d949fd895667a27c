using Tessera.Engine;

namespace Tessera.Bench;

/// <summary>Board rules: creation per mode and level, the line search, the stalemate test and the hint.</summary>
public static class BoardBench
{
    private static readonly Mode[] Modes = [Mode.Normal, Mode.Gravity, Mode.Frame];

    public static IEnumerable<BenchResult> Run(bool allLevels)
    {
        foreach (Mode mode in Modes)
        {
            IEnumerable<int> levels = allLevels ? Enumerable.Range(0, 20)
                : mode == Mode.Normal ? [0, 19] : [19];
            foreach (int level in levels)
            {
                yield return Creation(mode, level);
            }
        }

        Board full = Dealt(Mode.Normal, 19, 1);
        yield return DirectionCheck(full);
        yield return Measure.Time("failure_check/L19", "us", 2000, () =>
        {
            full.failureCheck();
            return 1;
        });

        var play = new GameSession(full, gravity: false);
        yield return Measure.Time("hint/L19", "us", 2000, () =>
        {
            play.Hint();
            return 1;
        });

        yield return StageGeneratorBoard(19);
        yield return Measure.Time("difficult_search_estimate/L19", "ms", 20, () =>
        {
            new SolvabilityEstimate(full, GameDebugTools.DifficultSearchPositions).SolvableChack();
            return 1;
        });
    }

    /// <summary>One stored board of the Gravity stage generator, run without its frame waits (it takes a frame per step).</summary>
    private static BenchResult StageGeneratorBoard(int level)
    {
        var random = new EngineRandom(777);
        BenchGame.Start(seed: 777);
        return Measure.Time($"stage_generator_board/L{level}", "ms", 40, () =>
        {
            SaveData.Store.DeleteAll();
            for (int l = 0; l < 20; l++)
            {
                SaveData.GravitySaveCountRecord(l, l == level ? StageGenerator.SaveCount - 1 : StageGenerator.SaveCount);
            }
            System.Collections.IEnumerator steps = new StageGenerator { random = random }.CreateStageDateString();
            while (steps.MoveNext())
            {
            }
            return 1;
        });
    }

    /// <summary>A dealt board of a level, as the game starts it.</summary>
    public static Board Dealt(Mode mode, int level, int seed, out BoardCreation creation)
    {
        Board board = Board.ForLevel(mode, StageData.instance.Row((int)mode, level));
        board.InitialFill();
        creation = new BoardCreation(board, mode, level, new EngineRandom(seed).ForRules());
        creation.RunToEnd();
        return board;
    }

    private static Board Dealt(Mode mode, int level, int seed) => Dealt(mode, level, seed, out _);

    private static BenchResult Creation(Mode mode, int level)
    {
        // A fresh seed per run: the cost of a deal depends on how many shuffles the solver rejects.
        StageDataClass? row = StageData.instance.Row((int)mode, level);
        IRandom random = new EngineRandom(12345).ForRules();
        return Measure.Time($"create/{mode.ToString().ToLowerInvariant()}/L{level}", "ms", 400, () =>
        {
            Board board = Board.ForLevel(mode, row);
            board.InitialFill();
            new BoardCreation(board, mode, level, random).RunToEnd();
            return 1;
        });
    }

    /// <summary>The mean time of one line search over every ordered same-kind pair of a full board.</summary>
    private static BenchResult DirectionCheck(Board board)
    {
        var pairs = new List<(Vector2Int, Vector2Int)>();
        board.ForEachSameKindPair((a, b) =>
        {
            pairs.Add((a, b));
            return true;
        });

        return Measure.Time("direction_check", "us", 2000, () =>
        {
            foreach ((Vector2Int a, Vector2Int b) in pairs)
            {
                board.DirectionCheck(a, b);
            }
            return pairs.Count;
        });
    }
}
