using Tessera.Engine;

/// <summary>
/// The device's local clock. Game logic asks here instead of the system clock so tests can set the time;
/// each world has its own provider, so each game (and each test) keeps its own time.
/// </summary>
public static class GameClock
{
    private static readonly PerWorld<TimeProvider> provider = new(() => TimeProvider.System);

    public static TimeProvider Provider
    {
        get => provider.Value;
        set => provider.Value = value;
    }

    /// <summary>The local date and time now.</summary>
    public static DateTime Now => Provider.GetLocalNow().DateTime;
}
