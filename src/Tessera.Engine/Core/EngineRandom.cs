namespace Tessera.Engine;

/// <summary>
/// The engine's random generator (xoshiro128**). Its sequence for a seed is fixed by this code,
/// not by the runtime, so a seed replays the same boards on every machine and .NET version.
/// <see cref="Shared"/> is the generator the game draws from: the current <see cref="World"/>'s, seeded with the
/// world; tests and benchmarks seed their world or make generators of their own.
/// </summary>
public sealed class EngineRandom
{
    private uint s0, s1, s2, s3;

    // Only used on a thread that has no world, so that a stray call outside a world still draws numbers.
    [ThreadStatic]
    private static EngineRandom? withoutWorld;

    /// <summary>The current world's generator (<see cref="World.Random"/>); on a thread without a world, one seeded from the clock.</summary>
    public static EngineRandom Shared => World.CurrentOrNull?.Random ?? (withoutWorld ??= new EngineRandom(Environment.TickCount));

    public EngineRandom(int seed) => InitState(seed);

    /// <summary>Restarts the sequence of this generator from <paramref name="seed"/>.</summary>
    public void InitState(int seed)
    {
        // SplitMix64 spreads any seed, 0 included, over the whole state.
        ulong x = (ulong)(uint)seed;
        ulong Next()
        {
            x += 0x9E3779B97F4A7C15UL;
            ulong z = x;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
        ulong a = Next(), b = Next();
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
    }

    /// <summary>A uniformly drawn integer n with <paramref name="min"/> ≤ n &lt; <paramref name="max"/>; min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        uint range = (uint)(max - min);
        // Lemire's multiply-and-reject: unbiased without a division in the common case.
        ulong m = (ulong)NextUInt() * range;
        uint low = (uint)m;
        if (low < range)
        {
            uint threshold = (uint)(-(int)range) % range;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * range;
                low = (uint)m;
            }
        }
        return min + (int)(m >> 32);
    }

    /// <summary>A uniformly drawn float in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / (1 << 24));

    private uint NextUInt()
    {
        uint result = BitRotate(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitRotate(s3, 11);
        return result;
    }

    private static uint BitRotate(uint v, int k) => (v << k) | (v >> (32 - k));
}
