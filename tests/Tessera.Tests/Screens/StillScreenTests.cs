using Tessera.Engine;

/// <summary>
/// The game in a host that sleeps while nothing moves: frames come only when the world says it needs one, and what
/// the player sees still changes on time.
/// </summary>
public class StillScreenTests
{
    private readonly HeadlessHost host = TestGame.Start(seed: 11, http: null);

    public StillScreenTests() => GameComposition.Register(GameScenes.Game);

    /// <summary>Frames as a sleeping host runs them, for <paramref name="seconds"/>: each when the last one asked.</summary>
    private List<(float At, string Clock)> SleepingFrames(GameController game, float seconds)
    {
        var frames = new List<(float, string)>();
        for (float end = Time.unscaledTime + seconds; Time.unscaledTime < end;)
        {
            host.RunFrames(1, (float)host.World.NextFrameIn + 0.001f);
            frames.Add((game.timer, game.timerText.text));
        }
        return frames;
    }

    [Fact]
    public void AStillGamesClockShowsEachSecondAsItComesAndAPausedOneSleeps()
    {
        GameController game = host.StartGame(Mode.Normal);
        // The board's entrance settles first.
        host.RunSeconds(2);

        List<(float At, string Clock)> frames = SleepingFrames(game, 5);
        List<(float At, string Clock)> changes = [.. frames.Where((f, i) => i > 0 && f.Clock != frames[i - 1].Clock)];
        Assert.Equal(5, changes.Count);
        Assert.All(changes, change =>
        {
            Assert.Equal(GameController.ClockText(change.At), change.Clock);
            Assert.InRange(change.At % 1, 0, 0.01);
        });

        game.Pause();
        host.RunFrames(1);
        Assert.Equal(World.IdleFrameSeconds, host.World.NextFrameIn);
    }
}
