using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Tessera.Bench;

/// <summary>
/// The desktop program as a player leaves it and comes back to it: the processor it takes and how often it wakes on a
/// still title screen, the processor on a still game and on a paused one, the time from SIGTERM to its end, the time
/// from a press of the mouse button (sent with xdotool, after the game idled down to its power-saving rate) to the
/// frame that shows the tile selected, and the memory it holds over 200 games. Each on a fresh child process on the
/// current X display.
/// </summary>
public static class DesktopPlayerBench
{
    private const int Presses = 20;

    /// <summary>How long a still program is watched, from 20 s after its start (power saving has lowered the rate, the runtime has compiled the start's code).</summary>
    private static readonly TimeSpan IdleSettle = TimeSpan.FromSeconds(20), IdleWatch = TimeSpan.FromSeconds(60);

    public static IEnumerable<BenchResult> Run(string folder)
    {
        (double titleCpu, double titleWakeups) = Idle(Path.Combine(folder, "idle-title"), folder, pause: false);
        (double stillCpu, _) = Idle(Path.Combine(folder, "idle-game"), folder, pause: false, LevelZero);
        List<BenchResult> results =
        [
            Measure.FromSamples("desktop/idle_cpu_pct", "%", [titleCpu]), Measure.FromSamples("desktop/idle_wakeups_per_s", "1/s", [titleWakeups]),
            Measure.FromSamples("desktop/idle_still_game_cpu_pct", "%", [stillCpu]),
        ];
        if (HasTool("xdotool"))
        {
            (double pausedCpu, _) = Idle(Path.Combine(folder, "idle-paused"), folder, pause: true, LevelZero);
            results.Add(Measure.FromSamples("desktop/idle_paused_game_cpu_pct", "%", [pausedCpu]));
            results.Add(Measure.FromSamples("desktop/input_to_draw_ms", "ms", InputToDraw(Path.Combine(folder, "input"), folder)));
        }
        else
        {
            Console.Error.WriteLine("desktop/idle_paused_game_cpu_pct, desktop/input_to_draw_ms: skipped, no xdotool (apt-get install xdotool)");
        }
        results.Add(Measure.FromSamples("desktop/quit_ms", "ms", [.. quits]));
        (double after100, double growth) = Games(Path.Combine(folder, "games"), folder);
        results.Add(Measure.FromSamples("desktop/rss_after_100_games_mb", "MB", [after100]));
        results.Add(Measure.FromSamples("desktop/rss_growth_next_100_games_mb", "MB", [growth]));
        return results;
    }

    private static readonly string[] LevelZero = ["--scene", "Game", "--mode", "normal", "--level", "0"];

    /// <summary>Milliseconds from SIGTERM to the end of the process, for each program stopped.</summary>
    private static readonly List<double> quits = [];

    /// <summary>
    /// Percent of one core, and how often its threads woke together (their voluntary context switches) per second,
    /// while the program started with <paramref name="args"/> (with its embedded service) stands still; paused first
    /// with P when asked.
    /// </summary>
    private static (double CpuPercent, double WakeupsPerSecond) Idle(string data, string cache, bool pause, params string[] args)
    {
        using Process program = Start(data, cache, args);
        try
        {
            if (pause)
            {
                string window = WindowOf(program);
                Thread.Sleep(TimeSpan.FromSeconds(8));
                Tool("windowfocus", "--sync", window);
                Tool("key", "p");
            }
            Thread.Sleep(IdleSettle);
            program.Refresh();
            TimeSpan before = program.TotalProcessorTime;
            Dictionary<string, long> sleptBefore = Sleeps(program.Id);
            var clock = Stopwatch.StartNew();
            Thread.Sleep(IdleWatch);
            program.Refresh();
            double seconds = clock.Elapsed.TotalSeconds;
            long woke = Sleeps(program.Id).Sum(thread => thread.Value - sleptBefore.GetValueOrDefault(thread.Key));
            return ((program.TotalProcessorTime - before).TotalSeconds / seconds * 100, woke / seconds);
        }
        finally
        {
            Stop(program);
        }
    }

    /// <summary>The voluntary context switches so far of each of the process's threads, by thread id (a thread that ends takes its own along).</summary>
    private static Dictionary<string, long> Sleeps(int process)
    {
        var sleeps = new Dictionary<string, long>();
        foreach (string task in Directory.GetDirectories($"/proc/{process}/task"))
        {
            try
            {
                string? line = File.ReadLines(Path.Combine(task, "status")).FirstOrDefault(l => l.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal));
                sleeps[Path.GetFileName(task)] = line is null ? 0 : long.Parse(line.Split(':')[1].Trim(), CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }
        return sleeps;
    }

    /// <summary>The first window the program shows, by xdotool.</summary>
    private static string WindowOf(Process program)
    {
        string window = "";
        for (var clock = Stopwatch.StartNew(); window.Length == 0 && clock.Elapsed < TimeSpan.FromSeconds(30); Thread.Sleep(200))
        {
            window = Tool("search", "--onlyvisible", "--pid", program.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        }
        return window;
    }

    /// <summary>
    /// Milliseconds from starting xdotool's press (so its own start counts against the game) to the end of the swap
    /// of the frame that showed it, for presses that select and unselect a tile of a level-0 board.
    /// </summary>
    private static double[] InputToDraw(string data, string cache)
    {
        var drawn = new BlockingCollection<long>();
        using Process program = Start(data, cache, "--scene", "Game", "--mode", "normal", "--level", "0", "--report-input", "--server", "http://127.0.0.1:9");
        program.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Split(' ') is ["input_drawn", string at, ..])
            {
                drawn.Add(long.Parse(at, CultureInfo.InvariantCulture));
            }
        };
        program.BeginOutputReadLine();
        try
        {
            string window = WindowOf(program);
            // Just off the board's centre, inside a tile; then still until power saving has lowered the frame rate.
            Tool("mousemove", "--window", window, "282", "492");
            Thread.Sleep(TimeSpan.FromSeconds(12));
            var samples = new List<double>();
            for (int i = 0; i < Presses; i++)
            {
                long sent = Stopwatch.GetTimestamp();
                Tool("mousedown", "1");
                if (drawn.TryTake(out long at, TimeSpan.FromSeconds(5)))
                {
                    samples.Add((at - sent) * 1000.0 / Stopwatch.Frequency);
                }
                Thread.Sleep(150);
                Tool("mouseup", "1");
                Thread.Sleep(i % 5 == 4 ? 2000 : 350);
            }
            return [.. samples];
        }
        finally
        {
            Stop(program);
        }
    }

    /// <summary>
    /// The memory held after 100 level-0 games played one after another in one process (each playing its own
    /// answer, against the embedded service), and how much more after the next 100.
    /// </summary>
    private static (double After100, double Growth) Games(string data, string cache)
    {
        using Process program = Start(data, cache, "--debug", "--autoplay", "--scene", "Game", "--mode", "normal", "--level", "0", "--repeat-games", "200");
        var rss = new List<double>();
        for (string? line = program.StandardOutput.ReadLine(); line is not null; line = program.StandardOutput.ReadLine())
        {
            if (line.Split(' ') is ["games", _, "rss_mb", string mb])
            {
                rss.Add(double.Parse(mb, CultureInfo.InvariantCulture));
            }
        }
        program.WaitForExit();
        return rss.Count == 2 ? (rss[0], rss[1] - rss[0]) : throw new InvalidOperationException("the desktop program did not report 200 games");
    }

    private static Process Start(string data, string cache, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"), "--data-dir", data, "--cache-dir", Path.Combine(cache, "cache") }.Concat(args))
        {
            start.ArgumentList.Add(arg);
        }
        Process program = Process.Start(start) ?? throw new InvalidOperationException("could not start the desktop program");
        program.ErrorDataReceived += (_, _) => { };
        program.BeginErrorReadLine();
        return program;
    }

    private static void Stop(Process program)
    {
        if (!program.HasExited)
        {
            var clock = Stopwatch.StartNew();
            using (Process.Start("kill", ["-TERM", program.Id.ToString(CultureInfo.InvariantCulture)]))
            {
            }
            if (!program.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                program.Kill(entireProcessTree: true);
            }
            quits.Add(clock.Elapsed.TotalMilliseconds);
        }
    }

    private static string Tool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process tool = Process.Start(start)!;
        string output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        return output;
    }

    private static bool HasTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, name)));
}
