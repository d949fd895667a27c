using System.Diagnostics;
using System.Globalization;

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
            var startup = new double[Runs];
            var rss = new double[Runs];
            for (int i = 0; i < Runs; i++)
            {
                (startup[i], rss[i]) = Start(folder);
            }
            return [Measure.FromSamples("desktop/startup_ms", "ms", startup), Measure.FromSamples("desktop/rss_mb", "MB", rss)];
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One start to the first frame; what the program reported: milliseconds since its process started, and its working set.</summary>
    private static (double StartupMs, double RssMb) Start(string folder)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"), "--report-startup", "--frames", "1",
            "--screenshot", Path.Combine(folder, "shot.png"), "--data-dir", folder, "--cache-dir", Path.Combine(folder, "cache"),
        })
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
        // "startup_ms 270.1 host_ms 210.4 rss_mb 228.5"
        string[]? report = output.Split('\n').Select(line => line.Split(' ')).FirstOrDefault(words => words[0] == "startup_ms");
        if (program.ExitCode != 0 || report is null || report.Length < 6)
        {
            throw new InvalidOperationException($"the desktop program exited with {program.ExitCode} and reported no start: {errors.Result}");
        }
        return (double.Parse(report[1], CultureInfo.InvariantCulture), double.Parse(report[5], CultureInfo.InvariantCulture));
    }
}
