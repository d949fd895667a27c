namespace Tessera.Server;

/// <summary>
/// At most <c>limit</c> log lines per window of time; counts what it refuses, so the next line it lets through can
/// say how many were left out. Shared by the requests of every thread.
/// </summary>
internal sealed class LogBudget(int limit, TimeSpan window, TimeProvider time)
{
    private readonly Lock gate = new();
    private long windowStart = long.MinValue;
    private int taken;
    private long refused;

    /// <summary>
    /// Whether a line may be written now; <c>Refused</c> is, when it may, how many were refused since the last one
    /// let through, and when not, how many have been refused so far, this one included.
    /// </summary>
    public (bool Taken, long Refused) Take()
    {
        long now = time.GetTimestamp();
        lock (gate)
        {
            if (windowStart == long.MinValue || time.GetElapsedTime(windowStart, now) >= window)
            {
                windowStart = now;
                taken = 0;
            }
            if (taken < limit)
            {
                taken++;
                long before = refused;
                refused = 0;
                return (true, before);
            }
            refused++;
            return (false, refused);
        }
    }
}
