using System.Globalization;

namespace Tessera.Desktop.Tests;

/// <summary>The real program left alone: a still window and its embedded service sleep rather than poll.</summary>
[Collection(WindowCollection.Name)]
public sealed class IdleWindowTests : IDisposable
{
    private readonly LiveGame game = new() { Server = null };

    public void Dispose() => game.Dispose();

    /// <summary>How often each of the program's threads has gone to sleep so far, by thread id.</summary>
    private Dictionary<string, long> Sleeps() =>
        Directory.GetDirectories($"/proc/{game.Program.Id}/task").Select(task =>
        {
            string? line = null;
            try
            {
                line = File.ReadLines(Path.Combine(task, "status")).FirstOrDefault(l => l.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal));
            }
            catch (IOException)
            {
                // The thread ended.
            }
            return (Thread: Path.GetFileName(task), Count: line is null ? 0 : long.Parse(line.Split(':')[1].Trim(), CultureInfo.InvariantCulture));
        }).ToDictionary(t => t.Thread, t => t.Count);

    [Fact]
    public void AStillTitleWithItsEmbeddedServiceWakesOnlyAFewTimesASecond()
    {
        game.Launch();
        // The first screen stands, the service starts and the runtime finishes compiling what the start ran.
        Thread.Sleep(TimeSpan.FromSeconds(8));

        Dictionary<string, long> before = Sleeps();
        const int Seconds = 5;
        Thread.Sleep(TimeSpan.FromSeconds(Seconds));
        Dictionary<string, long> after = Sleeps();

        long wakes = after.Sum(t => t.Value - before.GetValueOrDefault(t.Key));
        // Polling frames, the runtime's timers and a rate limiter's heartbeat made some 190 a second; a sleeping window a dozen.
        Assert.True(wakes <= 40 * Seconds, $"{wakes} wakeups of {after.Count} threads in {Seconds} s");
    }
}
