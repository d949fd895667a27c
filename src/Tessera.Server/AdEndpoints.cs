/*
 * Answers one call straight from a fixed query and passes the other to a handler that checks its
 * form field before writing a row.
 */
using Dapper;
using Kesto.Ad;
using Kesto.Json;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>"/Ad/": the ad list (from the operator-edited `ads` table) and the devices' advertising ids.</summary>
internal sealed class AdEndpoints(Database db, ServerClock clock) : IEndpointFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        var group = new EndpointGroup(routes, "/Ad/");
        // The query has no filter, so rows go out whatever their active value, in id order; an
        // empty table gives an empty adList.
        group.MapList<AdParameter, AdInformation>("GetAdList", db,
            "SELECT id, spot, type, active, percent, reward, language FROM ads ORDER BY id", list => new AdInformation { adList = [.. list] });
        group.Map("InsertAdvertisingId", InsertAdvertisingId);
    }

    private async Task<JsonBase> InsertAdvertisingId(Form form)
    {
        string advertisingId = form.Text("advertisingId", 128);
        if (advertisingId.Length == 0)
        {
            throw ServiceError.BadRequest("field advertisingId is empty");
        }
        // An id sent again hits the conflict clause: its row keeps the first insert_datetime and
        // the caller gets the same reply as for a new id.
        await db.WriteAsync((c, t) => c.ExecuteAsync("""
            INSERT INTO advertising_ids (advertising_id, insert_datetime) VALUES (@advertisingId, @now)
            ON CONFLICT (advertising_id) DO NOTHING
            """, new { advertisingId, now = ServerClock.Stored(clock.Now) }, t)).ConfigureAwait(false);
        return new JsonBase();
    }
}
