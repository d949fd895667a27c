/// <summary>
/// The device's local clock. Game logic asks here instead of the system clock so tests can set the time;
/// each thread has its own provider, because each game (and each test) runs on one thread.
/// </summary>
public static class GameClock
{
    [ThreadStatic]
    private static TimeProvider? provider;

    public static TimeProvider Provider
    {
        get => provider ?? TimeProvider.System;
        set => provider = value;
    }

    /// <summary>The local date and time now.</summary>
    public static DateTime Now => Provider.GetLocalNow().DateTime;
}
