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
    public void TheTitleScreenShowsItsGoldTitleWhenPaintingAndWhenLoadingTheCachedPictures()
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

    [Fact]
    public void ASaveAndBackupThatCannotBeReadAreSetAsideAndTheTitleSaysWhere()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, "store.json"), [.. "{\"version\":1,\"text\":{\"a\":\""u8, 0xFF]);
        File.WriteAllText(Path.Combine(data, "store.json.bak"), "{\"version\":");
        string shot = Path.Combine(folder, "set-aside.png");
        RunProgram("--screenshot", shot, "--frames", "90", "--data-dir", data, "--cache-dir", Path.Combine(folder, "cache"), "--server", "http://127.0.0.1:9");

        Assert.Contains("the player is told that the save could not be read", File.ReadAllText(Path.Combine(data, "tessera.log")), StringComparison.Ordinal);
        Assert.Equal("{\"version\":", File.ReadAllText(Assert.Single(Directory.GetFiles(data, "store.json.bak.broken-*"))));
        Assert.Equal(0xFF, File.ReadAllBytes(Assert.Single(Directory.GetFiles(data, "store.json.broken-*")))[^1]);
        // The dialog's light card stands in the middle of the dimmed title.
        Pixels pixels = Pixels.Load(shot);
        int card = 0;
        for (int y = 300; y < 660; y++)
        {
            for (int x = 60; x < 480; x++)
            {
                card += pixels.Is(x, y, "#FBF8F0", 8) ? 1 : 0;
            }
        }
        Assert.True(card > 60_000, $"{card} pixels of the dialog's card");
    }

    /// <summary>
    /// A scripted press is a click at the button's middle, read as the mouse's are: with the save-transfer dialog over
    /// the title, the title's 設定 below it takes none; once the dialog is closed, it opens the settings.
    /// </summary>
    [Theory]
    [InlineData(false, "設定")]
    [InlineData(true, "閉じる", "設定")]
    public void AScriptedPressReachesOnlyAButtonAClickThereWouldReach(bool settingsOpen, params string[] presses)
    {
        string shot = Path.Combine(folder, "pressed.png");
        RunProgram([.. presses.SelectMany(caption => new[] { "--press", caption }),
            "--dialog", "menu", "--screenshot", shot, "--frames", "160",
            "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"), "--server", "http://127.0.0.1:9"]);

        // The settings card reaches up to the title's letters, where the save-transfer card leaves the felt bare.
        Pixels pixels = Pixels.Load(shot);
        int card = 0;
        for (int y = 100; y < 200; y++)
        {
            for (int x = 60; x < 480; x++)
            {
                card += pixels.Is(x, y, "#FBF8F0", 8) ? 1 : 0;
            }
        }
        Assert.True(settingsOpen ? card > 30_000 : card < 1_000, $"{card} pixels of a card above the save-transfer dialog's");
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
