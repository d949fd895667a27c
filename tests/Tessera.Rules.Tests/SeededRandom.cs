/// <summary>
/// A seeded random source for the rules' own tests, whose cases hold for any board. Tests that pin the very
/// boards the game deals use the engine's generator, as the game does.
/// </summary>
internal sealed class SeededRandom(int seed) : IRandom
{
    private readonly Random random = new(seed);

    public int Range(int min, int max) => random.Next(min, max);
}
