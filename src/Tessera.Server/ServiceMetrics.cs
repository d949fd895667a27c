using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Npgsql;
using OpenTelemetry.Metrics;

namespace Tessera.Server;

/// <summary>
/// Prometheus metrics at /metrics through OpenTelemetry: requests by route with their latency
/// (http.server.request.duration), connections, rate-limit refusals (aspnetcore.rate_limiting.requests) and the
/// PostgreSQL connection pool (db.client.connections.*). Only for a shared service (see
/// <see cref="ServerOptions.Metrics"/>), and only to the addresses of <see cref="ServerOptions.MetricsFrom"/>: to
/// anyone else the path does not exist.
/// </summary>
internal static class ServiceMetrics
{
    public const string Path = "/metrics";

    public static void Add(WebApplicationBuilder builder, ServerOptions options)
    {
        if (options.Metrics)
        {
            builder.Services.AddOpenTelemetry().WithMetrics(metrics => metrics
                .AddAspNetCoreInstrumentation()
                .AddMeter("Microsoft.AspNetCore.RateLimiting")
                .AddNpgsqlInstrumentation()
                .AddPrometheusExporter());
        }
    }

    public static void Use(WebApplication app, ServerOptions options)
    {
        if (options.Metrics)
        {
            app.UseOpenTelemetryPrometheusScrapingEndpoint(context => context.Request.Path == Path && Allowed(context, options));
        }
    }

    private static bool Allowed(HttpContext context, ServerOptions options) =>
        context.Connection.RemoteIpAddress is { } address
        && options.MetricsFrom.Any(network => network.Contains(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address));
}
