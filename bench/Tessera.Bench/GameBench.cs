using System.Diagnostics;
using Tessera.Engine;

namespace Tessera.Bench;

/// <summary>The game screen: a removing tap, a frame with falls running, and the wait for a playable board.</summary>
public static class GameBench
{
    private static readonly Mode[] Modes = [Mode.Normal, Mode.Gravity, Mode.Frame];

    public static IEnumerable<BenchResult> Run()
    {
        yield return TapRemove();
        yield return FrameWithFalls();
        yield return FrameWithCheck();
        foreach (Mode mode in Modes)
        {
            yield return TimeToPlayable(mode);
        }
        yield return TitleCreate();
        yield return TitleToGame();
    }

    /// <summary>Building the title screen: three mode panels and the statistics page.</summary>
    private static BenchResult TitleCreate()
    {
        HeadlessHost host = BenchGame.Start(1);
        GameComposition.Register();
        host.LoadScene(0);
        host.RunFrames(2);
        return Measure.Time("title/create_ms", "ms", 200, () =>
        {
            SceneManager.LoadScene(GameScenes.Title);
            host.RunFrames(1);
            host.FindAll<RecordsDialog>(includeInactive: true).Single().RecodeNowData();
            return 1;
        });
    }

    /// <summary>From the title's start button to a playable Normal level-0 game, fade included, at 60 frames per second.</summary>
    private static BenchResult TitleToGame()
    {
        var samples = new List<double>();
        for (int run = 0; run < 10; run++)
        {
            HeadlessHost host = BenchGame.Start(run + 1);
            GameComposition.Register();
            host.LoadScene(0);
            host.RunFrames(3);
            long start = Stopwatch.GetTimestamp();
            TitleManager title = host.FindAll<TitleManager>().Single();
            title.StartButton();
            title.SelectStartButton();
            int frames = 0;
            while (host.FindAll<GameController>().FirstOrDefault() is not { boardReady: true } || SceneLoader.IsActive)
            {
                host.RunFrames(1);
                frames++;
            }
            samples.Add(Math.Max(frames * 1000.0 / 60, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
        }
        return Measure.FromSamples("title/to_game_ms", "ms", [.. samples]);
    }

    /// <summary>Two taps that remove a pair of a full level-19 board, with the clear and stalemate tests.</summary>
    private static BenchResult TapRemove()
    {
        Board board = BoardBench.Dealt(Mode.Normal, 19, 7, out BoardCreation creation);
        int[,] full = board.CopyGrid();
        var play = new GameSession(board, gravity: false);
        Move move = creation.answerList[0];
        return Measure.Time("game/tap_remove_us", "us", 5000, () =>
        {
            board.CopyFrom(full);
            play.moveCount = 0;
            play.SelectTap(move.First);
            play.SelectTap(move.Second);
            return 1;
        });
    }

    /// <summary>One frame of the game screen (update and draw list) with a full level-19 Gravity board whose tiles fall.</summary>
    private static BenchResult FrameWithFalls()
    {
        (HeadlessHost host, GameController game) = StartGame(Mode.Gravity, 19, 3);
        int next = 0;
        int frame = 0;
        return Measure.Time("game/frame_cpu_us", "us", 600, () =>
        {
            // A removal every 20 frames keeps fall routines running through the measurement.
            if (frame++ % 20 == 0 && next < game.answerList.Count)
            {
                Move m = game.answerList[next++];
                game.play.SelectTap(m.First);
                game.play.SelectTap(m.Second);
            }
            host.World.Frame(1f / 60);
            host.World.BuildDrawList();
            return 1;
        });
    }

    /// <summary>
    /// One frame of a level-19 Normal game while a dead-end check runs: each check is made to work 50 ms on
    /// its thread, so one is always running, and a removal every 20 frames hands it a new position.
    /// </summary>
    private static BenchResult FrameWithCheck()
    {
        (HeadlessHost host, GameController game) = StartGame(Mode.Normal, 19, 5);
        game.deadEnd.DeadEndWorker = work => Task.Run(() =>
        {
            long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 20;
            while (Stopwatch.GetTimestamp() < until)
            {
            }
            work();
        });
        int next = 0;
        int frame = 0;
        int running = 0;
        BenchResult result = Measure.Time("game/frame_cpu_us/check_running", "us", 600, () =>
        {
            if (frame++ % 20 == 0 && next < game.answerList.Count - 1)
            {
                Move m = game.answerList[next++];
                game.play.SelectTap(m.First);
                game.play.SelectTap(m.Second);
            }
            host.World.Frame(1f / 60);
            host.World.BuildDrawList();
            running += game.deadEnd.DeadEndChecking ? 1 : 0;
            return 1;
        });
        Assert(running > 0);
        return result;
    }

    /// <summary>From the game scene's start to a playable board, at 60 frames per second.</summary>
    private static BenchResult TimeToPlayable(Mode mode)
    {
        var samples = new List<double>();
        for (int seed = 1; seed <= 15; seed++)
        {
            long start = Stopwatch.GetTimestamp();
            (HeadlessHost host, GameController game) = StartGame(mode, 19, seed, out int frames);
            // Each frame takes at least its 1/60 s; a frame that computes longer takes that long.
            double computeMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            samples.Add(Math.Max(frames * 1000.0 / 60, computeMs));
            _ = (host, game);
        }
        return Measure.FromSamples($"game/time_to_playable_ms/{mode.ToString().ToLowerInvariant()}", "ms", [.. samples]);
    }

    private static (HeadlessHost, GameController) StartGame(Mode mode, int level, int seed) =>
        StartGame(mode, level, seed, out _);

    private static (HeadlessHost, GameController) StartGame(Mode mode, int level, int seed, out int frames)
    {
        HeadlessHost host = BenchGame.Start(seed);
        SceneManager.Register(GameScenes.Game, 0, _ => GameController.Build());
        GameController.mode = mode;
        SaveData.NowMode = (int)mode;
        SaveData.DifficultLevel = level;
        host.LoadScene(0); // runs the frame that loads the scene and starts the game
        frames = 1;
        GameController? game = null;
        while (game is not { boardReady: true })
        {
            host.RunFrames(1);
            frames++;
            game ??= host.FindAll<GameController>().FirstOrDefault();
        }
        return (host, game);
    }

    private static void Assert(bool condition)
    {
        if (!condition)
        {
            throw new InvalidOperationException("benchmark set-up failed");
        }
    }
}
