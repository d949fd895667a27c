using Tessera.Engine;

namespace Tessera.Bench;

/// <summary>The benchmarks' composition root: a world on a headless host whose services are a world's defaults (an in-memory store, no HTTP client).</summary>
public static class BenchGame
{
    public static HeadlessHost Start(int seed = 1)
    {
        var host = new HeadlessHost(seed);
        new GameServices().Install(host.World);
        return host;
    }
}
