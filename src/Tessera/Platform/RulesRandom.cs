using Tessera.Engine;

/// <summary>The engine's generator as the random source of the rules, so a seeded world deals the same boards.</summary>
public static class RulesRandom
{
    public static IRandom ForRules(this EngineRandom random) => new Source(random);

    private sealed class Source(EngineRandom random) : IRandom
    {
        public int Range(int min, int max) => random.Range(min, max);
    }
}
