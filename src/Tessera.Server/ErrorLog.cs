using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tessera.Server;

/// <summary>
/// The service's failure lines at a bounded rate: the first line of a kind is written, later ones of that
/// kind within <see cref="Interval"/> are only counted, and the count goes with the next line written. One
/// client repeating a failing request costs a line a minute, not a line (or a stack trace) a request.
/// </summary>
internal sealed class ErrorLog(ILogger logger, TimeProvider time)
{
    public static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    // Kinds are exception types by route, a bounded set; the bound is for safety only.
    private const int MaxKinds = 1024;

    private readonly ConcurrentDictionary<string, Kind> kinds = new(StringComparer.Ordinal);

    /// <summary>Logs <paramref name="message"/> (a template with <paramref name="values"/>) unless its kind was logged within the interval.</summary>
    public void Write(string kind, LogLevel level, Exception? exception, string message, params object?[] values)
    {
        if (kinds.Count > MaxKinds)
        {
            kinds.Clear();
        }
        Kind entry = kinds.GetOrAdd(kind, _ => new Kind());
        DateTimeOffset now = time.GetUtcNow();
        long skipped;
        lock (entry)
        {
            if (now < entry.Quiet)
            {
                entry.Skipped++;
                return;
            }
            (skipped, entry.Skipped, entry.Quiet) = (entry.Skipped, 0, now + Interval);
        }
#pragma warning disable CA2254 // The templates are this class's callers' constants, with one suffix of its own.
        logger.Log(level, exception, skipped == 0 ? message : message + " ({Skipped} more like it not logged)",
            skipped == 0 ? values : [.. values, skipped]);
#pragma warning restore CA2254
    }

    private sealed class Kind
    {
        public DateTimeOffset Quiet { get; set; }

        public long Skipped { get; set; }
    }
}
