using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Tessera.Server;

/// <summary>
/// The log of unexpected failures, at most a few lines a minute for each kind (the exception's type, or the
/// database being away): while something keeps failing every request says the same, and a line per request would
/// bury everything else and cost more than the requests. The next line of a kind says how many were left out.
/// </summary>
internal sealed class FailureLog(ILogger logger, TimeProvider time)
{
    public const int LinesPerMinute = 5;

    private readonly ConcurrentDictionary<string, LogBudget> budgets = new(StringComparer.Ordinal);

    /// <summary>The database out of reach: a warning, with its reason.</summary>
    public void Unavailable(string path, Exception e)
    {
        if (Take("unavailable") is { } left)
        {
            logger.LogWarning("request {Path}: the database is unavailable: {Reason}{Left}", path, e.Message, left);
        }
    }

    /// <summary>
    /// A fault, logged with the path only (bodies may hold passwords): a database's refusal is a known kind, one
    /// line with its reason; anything else comes with its stack.
    /// </summary>
    public void Fault(string path, Exception e)
    {
        if (Take(e.GetType().FullName ?? "fault") is not { } left)
        {
            return;
        }
        if (e is DbException)
        {
            logger.LogError("request {Path} failed: {Reason}{Left}", path, e.Message, left);
        }
        else
        {
            logger.LogError(e, "request {Path} failed{Left}", path, left);
        }
    }

    /// <summary>A value the database would not store, answered 400: a warning with its reason.</summary>
    public void BadValue(string path, Exception e)
    {
        if (Take("bad value") is { } left)
        {
            logger.LogWarning("request {Path}: the database refused a value: {Reason}{Left}", path, e.Message, left);
        }
    }

    /// <summary>Null when the kind has had its lines this minute, else what to add to the line about those left out.</summary>
    private string? Take(string kind)
    {
        (bool taken, long refused) = budgets.GetOrAdd(kind, _ => new LogBudget(LinesPerMinute, TimeSpan.FromMinutes(1), time)).Take();
        return !taken ? null : refused == 0 ? "" : $" ({refused} more like it not logged)";
    }
}
