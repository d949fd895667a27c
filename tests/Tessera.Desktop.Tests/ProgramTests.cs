using System.Diagnostics;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The real desktop program in a window on the current display. In the window collection, so that its
/// drawing does not share the processor with the timed window tests.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramTests : IDisposable
{
    private const string TitleGold = "#F2C14E";

    private readonly string folder = Directory.CreateTempSubdirectory("tessera-program-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_title_screen_shows_its_gold_title_when_painting_and_when_loading_the_cached_pictures()
    {
        foreach (string run in new[] { "painted", "cached" })
        {
            string shot = Path.Combine(folder, $"{run}.png");
            // No service: the day's login bonus dialog would lie over the title.
            string output = RunProgram("--screenshot", shot, "--frames", "30", "--data-dir", folder, "--cache-dir", Path.Combine(folder, "cache"),
                "--report-startup", "--server", "http://127.0.0.1:9");
            Assert.Contains("startup_ms", output, StringComparison.Ordinal);
            Assert.Contains($"({string.Join(", ", new[] { "tiles", "ui", "felt" }.Select(atlas => $"{atlas} {run}"))})", File.ReadAllText(Path.Combine(folder, "tessera.log")), StringComparison.Ordinal);

            Pixels pixels = Pixels.Load(shot);
            Assert.Equal((540, 960), (pixels.Width, pixels.Height));
            int colours = Enumerable.Range(0, pixels.Width * pixels.Height).Select(i => BitConverter.ToInt32(pixels.Rgba, i * 4)).Distinct().Count();
            Assert.True(colours > 1000, $"{run}: only {colours} colours");
            // The title's letters stand in the top quarter.
            int gold = 0;
            for (int y = 0; y < 240; y++)
            {
                for (int x = 0; x < pixels.Width; x++)
                {
                    gold += pixels.Is(x, y, TitleGold, 16) ? 1 : 0;
                }
            }
            Assert.True(gold > 500, $"{run}: {gold} pixels of the title's gold");
        }
    }

    /// <summary>Runs Tessera.Desktop.dll (beside the tests) to its end and returns what it printed.</summary>
    private static string RunProgram(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process program = Process.Start(start)!;
        Task<string> output = program.StandardOutput.ReadToEndAsync();
        Task<string> errors = program.StandardError.ReadToEndAsync();
        if (!program.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            program.Kill(entireProcessTree: true);
            Assert.Fail("the program did not exit within a minute");
        }
        Assert.True(program.ExitCode == 0, $"exit code {program.ExitCode}: {errors.Result}");
        return output.Result;
    }
}
