using Dapper;
using Kesto.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>
/// "/collect": the game's analytics hits (Measurement Protocol version 1, a GET with the hit in the query),
/// recorded here so that a default installation sends them nowhere else. Screen views and events are kept;
/// a hit of another version or type, or with an oversized or repeated field, is refused.
/// </summary>
internal sealed class AnalyticsEndpoints(Database db, ServerClock clock) : IEndpointFamily
{
    public const string Path = "/collect";
    private const int MaxField = 256;

    public void Map(IEndpointRouteBuilder routes) => routes.MapGet(Path, (RequestDelegate)Collect).WithMetadata(RouteBudget.Of(Path));

    private async Task Collect(HttpContext context)
    {
        Form query = await Form.ReadAsync(context.Request).ConfigureAwait(false);
        if (Field(query, "v") != "1" || Field(query, "t") is not ("appview" or "event"))
        {
            throw ServiceError.BadRequest("not a screen view or event hit of version 1");
        }
        var hit = new
        {
            hit_type = Field(query, "t"),
            client_id = Field(query, "cid"),
            tracking_id = Field(query, "tid"),
            app_version = Field(query, "av"),
            language = Field(query, "ul"),
            screen_resolution = Field(query, "sr"),
            screen_name = Field(query, "cd"),
            event_category = Field(query, "ec"),
            event_action = Field(query, "ea"),
            insert_datetime = ServerClock.Stored(clock.Now),
        };
        await db.WriteAsync((c, t) => c.ExecuteAsync("""
            INSERT INTO analytics_hits (hit_type, client_id, tracking_id, app_version, language, screen_resolution,
                screen_name, event_category, event_action, insert_datetime)
            VALUES (@hit_type, @client_id, @tracking_id, @app_version, @language, @screen_resolution,
                @screen_name, @event_category, @event_action, @insert_datetime)
            """, hit, t)).ConfigureAwait(false);
        await Replies.WriteAsync(context, new JsonBase()).ConfigureAwait(false);
    }

    /// <summary>A query field ("" when absent), at most <see cref="MaxField"/> characters and given once.</summary>
    private static string Field(Form query, string name) => query.OptionalText(name, MaxField) ?? "";
}
