using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Tessera.Bench;

/// <summary>
/// The desktop program as a player leaves it and comes back to it: the processor it takes on a still title screen,
/// the time from SIGTERM to its end, the time from a press of the mouse button (sent with xdotool, after the game
/// idled down to its power-saving rate) to the frame that shows the tile selected, and the memory it holds over
/// 200 games. Each on a fresh child process on the current X display.
/// </summary>
public static class DesktopPlayerBench
{
    private const int IdleRuns = 3, Presses = 20;

    public static IEnumerable<BenchResult> Run(string folder)
    {
        var idle = new double[IdleRuns];
        for (int i = 0; i < IdleRuns; i++)
        {
            idle[i] = IdleCpu(Path.Combine(folder, "idle" + i.ToString(CultureInfo.InvariantCulture)), folder);
        }
        List<BenchResult> results = [Measure.FromSamples("desktop/idle_cpu_pct", "%", idle), Measure.FromSamples("desktop/quit_ms", "ms", [.. quits])];
        if (HasTool("xdotool"))
        {
            results.Add(Measure.FromSamples("desktop/input_to_draw_ms", "ms", InputToDraw(Path.Combine(folder, "input"), folder)));
        }
        else
        {
            Console.Error.WriteLine("desktop/input_to_draw_ms: skipped, no xdotool (apt-get install xdotool)");
        }
        (double after100, double growth) = Games(Path.Combine(folder, "games"), folder);
        results.Add(Measure.FromSamples("desktop/rss_after_100_games_mb", "MB", [after100]));
        results.Add(Measure.FromSamples("desktop/rss_growth_next_100_games_mb", "MB", [growth]));
        return results;
    }

    /// <summary>Milliseconds from SIGTERM to the end of the process, for each program stopped.</summary>
    private static readonly List<double> quits = [];

    /// <summary>
    /// Percent of one core over 10 s on the title screen, from 20 s after start: power saving has lowered the rate and
    /// the runtime has finished compiling the start's code.
    /// </summary>
    private static double IdleCpu(string data, string cache)
    {
        using Process program = Start(data, cache);
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(20));
            program.Refresh();
            TimeSpan before = program.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(10));
            program.Refresh();
            return (program.TotalProcessorTime - before).TotalSeconds / clock.Elapsed.TotalSeconds * 100;
        }
        finally
        {
            Stop(program);
        }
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
            string window = "";
            for (var clock = Stopwatch.StartNew(); window.Length == 0 && clock.Elapsed < TimeSpan.FromSeconds(30); Thread.Sleep(200))
            {
                window = Tool("search", "--onlyvisible", "--pid", program.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            }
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
