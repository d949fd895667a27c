using System.Data.Common;
using Dapper;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>
/// /health for the proxy and monitors: 200 when the database answers and holds the schema this instance was built
/// for, else 503 with the reason; JSON either way. A database that does not answer within a few seconds is as good
/// as away: a monitor must hear something.
/// </summary>
internal static class HealthEndpoint
{
    public const string Path = "/health";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    public static void Map(IEndpointRouteBuilder routes) => routes.MapMethods(Path, ["GET", "HEAD"], ReplyAsync);

    private static async Task ReplyAsync(HttpContext context)
    {
        Database db = context.RequestServices.GetRequiredService<Database>();
        HealthReply reply;
        try
        {
            int schema = await db.ReadAsync(c => c.ExecuteScalarAsync<int?>("SELECT MAX(version) FROM schema_version"))
                .WaitAsync(Patience, context.RequestAborted).ConfigureAwait(false) ?? 0;
            reply = schema == Schema.Latest
                ? new HealthReply("ok", schema, "")
                : new HealthReply("unavailable", schema, $"the database has schema version {schema}; this instance needs {Schema.Latest}");
        }
        catch (Exception e) when (e is DbException or TimeoutException or InvalidOperationException or IOException)
        {
            reply = new HealthReply("unavailable", 0, "the database is unavailable");
        }
        context.Response.StatusCode = reply.status == "ok" ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
        context.Response.Headers.CacheControl = "no-store";
        await context.Response.WriteAsJsonAsync(reply).ConfigureAwait(false);
    }

    /// <summary>The reply: "ok" or "unavailable", the database's schema version, and why when not ok.</summary>
#pragma warning disable IDE1006, CA1812 // Wire names, as the game's records spell theirs; made by the serializer's caller.
    private sealed record HealthReply(string status, int schema, string error);
#pragma warning restore IDE1006, CA1812
}
