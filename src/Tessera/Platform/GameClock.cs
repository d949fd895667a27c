/// <summary>
/// The device's local clock. Game logic asks here instead of the system clock so tests can set the time;
/// each world has its own provider, so each game (and each test) keeps its own time.
/// </summary>
public static class GameClock
{
    public static TimeProvider Provider => GameServices.Current.Clock;

    /// <summary>The local date and time now.</summary>
    public static DateTime Now => Provider.GetLocalNow().DateTime;
}
