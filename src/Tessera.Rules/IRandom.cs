/// <summary>
/// The random draws the rules make. The game passes its engine's shared generator, so a seed replays the
/// same boards; the service and tools may pass any generator.
/// </summary>
public interface IRandom
{
    /// <summary>A uniformly drawn integer n with <paramref name="min"/> ≤ n &lt; <paramref name="max"/>; min when the range is empty.</summary>
    int Range(int min, int max);
}

/// <summary>An <see cref="IRandom"/> over the runtime's generator, seeded or not.</summary>
public sealed class SystemRandom(Random random) : IRandom
{
    public SystemRandom(int seed)
        : this(new Random(seed))
    {
    }

    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);
}
