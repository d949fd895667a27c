using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tessera.Server;

/// <summary>
/// One line per request: method, path (never the query or the body: they may hold ids and passwords), status,
/// milliseconds and client address. Up to <see cref="ServerOptions.AccessLogLinesPerSecond"/> lines a second are
/// written; past that one request in <see cref="SampleEvery"/>, marked as a sample, so a busy service still shows
/// its traffic without the log costing more than the requests.
/// </summary>
internal sealed class AccessLog(ILogger logger, int linesPerSecond, TimeProvider time)
{
    public const int SampleEvery = 100;

    private readonly LogBudget budget = new(linesPerSecond, TimeSpan.FromSeconds(1), time);

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            (bool taken, long refused) = budget.Take();
            if (taken || refused % SampleEvery == 0)
            {
                logger.LogInformation("{Method} {Path} {Status} {Milliseconds} ms {Client}{Sample}",
                    context.Request.Method, context.Request.Path.Value, context.RequestAborted.IsCancellationRequested ? "aborted" : context.Response.StatusCode,
                    Stopwatch.GetElapsedTime(start).TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
                    context.Connection.RemoteIpAddress, taken ? "" : $" (1 of {SampleEvery})");
            }
        }
    }
}
