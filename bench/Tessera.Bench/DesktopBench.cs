using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Tessera.Bench;

/// <summary>
/// The desktop program's start as a player sees it after the first run: from process start to the first
/// frame shown, with the painted pictures already cached, and the memory it holds by then. Each sample is
/// a fresh child process of the program built beside the benchmarks, on the current X display.
/// </summary>
public static class DesktopBench
{
    private const int Runs = 7;

    public static IEnumerable<BenchResult> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("desktop: skipped, no DISPLAY (run the benchmarks under xvfb-run for a virtual one)");
            return [];
        }
        string folder = Directory.CreateTempSubdirectory("tessera-desktop-bench-").FullName;
        try
        {
            // The first run paints the pictures and fills the cache; it is not counted.
            Start(folder);
            Bare();
            var startup = new double[Runs];
            var rss = new double[Runs];
            var bare = new double[Runs];
            var ratio = new double[Runs];
            for (int i = 0; i < Runs; i++)
            {
                (startup[i], rss[i]) = Start(folder);
                bare[i] = Bare();
                ratio[i] = startup[i] / bare[i];
            }
            // A full level-19 board, drawn as fast as the display takes it.
            (double draw, double drawP90) = Frames(folder);
            return
            [
                Measure.FromSamples("desktop/startup_ms", "ms", startup), Measure.FromSamples("desktop/rss_mb", "MB", rss),
                Measure.FromSamples("desktop/bare_window_ms", "ms", bare), Measure.FromSamples("desktop/startup_vs_bare_ratio", "ratio", ratio),
                Measure.FromSamples("desktop/game_draw_ms", "ms", [draw]), Measure.FromSamples("desktop/game_draw_p90_ms", "ms", [drawP90]),
                .. DesktopPlayerBench.Run(folder),
            ];
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// What any window of this toolkit costs, as the yardstick of the game's start: milliseconds from the start of a
    /// process of the benchmarks that opens a bare raylib window, draws it once and exits (see <see cref="BareWindow"/>).
    /// </summary>
    private static double Bare()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessera.Bench.dll"));
        start.ArgumentList.Add("bare-window");
        using Process bare = Process.Start(start) ?? throw new InvalidOperationException("could not start the bare window");
        Task<string> errors = bare.StandardError.ReadToEndAsync();
        string output = bare.StandardOutput.ReadToEnd();
        bare.WaitForExit();
        return output.Split('\n').Select(line => line.Trim().Split(' ')).FirstOrDefault(words => words[0] == "bare_window_ms") is [_, string ms]
            ? double.Parse(ms, CultureInfo.InvariantCulture)
            : throw new InvalidOperationException("the bare window reported nothing: " + errors.Result);
    }

    /// <summary>Opens a raylib window, draws one frame, and prints the milliseconds since the process started.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGreen);
        Raylib.EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"bare_window_ms {ms:0.0}"));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>One start to the first frame; what the program reported: milliseconds since its process started, and its working set.</summary>
    private static (double StartupMs, double RssMb) Start(string folder)
    {
        string[] report = Report(folder, "startup_ms", "--frames", "1");
        return (double.Parse(report[1], CultureInfo.InvariantCulture), double.Parse(report[5], CultureInfo.InvariantCulture));
    }

    /// <summary>The median and 90th percentile of building and drawing a frame of a full Normal level-19 game.</summary>
    private static (double Median, double P90) Frames(string folder)
    {
        string[] report = Report(folder, "draw_ms", "--frames", "400", "--fps-unlimited", "--scene", "Game", "--mode", "normal", "--level", "19", "--seed", "7");
        return (double.Parse(report[1], CultureInfo.InvariantCulture), double.Parse(report[3], CultureInfo.InvariantCulture));
    }

    /// <summary>Runs the program with <paramref name="args"/> and returns the words of its report line that starts with <paramref name="key"/>.</summary>
    private static string[] Report(string folder, string key, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"), "--report-startup",
            "--screenshot", Path.Combine(folder, "shot.png"), "--data-dir", folder, "--cache-dir", Path.Combine(folder, "cache"),
        }.Concat(args))
        {
            start.ArgumentList.Add(arg);
        }
        using Process program = Process.Start(start) ?? throw new InvalidOperationException("could not start the desktop program");
        Task<string> errors = program.StandardError.ReadToEndAsync();
        string output = program.StandardOutput.ReadToEnd();
        if (!program.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            program.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop program did not exit within a minute");
        }
        // "startup_ms 270.1 host_ms 210.4 rss_mb 228.5", "draw_ms 1.234 draw_p90_ms 1.456"
        string[]? report = output.Split('\n').Select(line => line.Trim().Split(' ')).FirstOrDefault(words => words[0] == key);
        if (program.ExitCode != 0 || report is null || report.Length < 4)
        {
            throw new InvalidOperationException($"the desktop program exited with {program.ExitCode} and reported no {key}: {errors.Result}");
        }
        return report;
    }
}
