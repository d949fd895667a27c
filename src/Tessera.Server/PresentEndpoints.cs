using System.Data.Common;
using Dapper;
using Kesto.Json;
using Kesto.Present;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>
/// "/Present/": presents (for everyone, or for one user) open between their start and end, each claimable
/// once per user. A claim of several presents is taken whole or not at all.
/// </summary>
internal sealed class PresentEndpoints(Database db, ServerClock clock) : IEndpointFamily
{
    private const int HistorySize = 100;

    // The presents a user may claim now; the statements below add their own conditions.
    private const string Open = """
        SELECT p.id, p.item_id, p.count, p.title, p.description, p.start_datetime, p.end_datetime FROM presents p
        WHERE (p.user_id IS NULL OR p.user_id = @user) AND p.start_datetime <= @now AND p.end_datetime >= @now
            AND NOT EXISTS (SELECT 1 FROM present_claims c WHERE c.present_id = p.id AND c.user_id = @user)
        """;

    public void Map(IEndpointRouteBuilder routes)
    {
        var group = new EndpointGroup(routes, "/Present/");
        group.Map("LoadPresentList", LoadPresentList);
        group.Map("LoadPresentHistoryList", LoadPresentHistoryList);
        group.Map("GetPresent", GetPresent);
    }

    private Task<PresentJson> LoadPresentList(Form form) =>
        ListAsync(form, Open + " ORDER BY p.id");

    private Task<PresentJson> LoadPresentHistoryList(Form form) =>
        ListAsync(form, """
            SELECT p.id, p.item_id, p.count, p.title, p.description, p.start_datetime, p.end_datetime FROM presents p
            JOIN present_claims c ON c.present_id = p.id AND c.user_id = @user
            ORDER BY c.claim_datetime DESC, p.id DESC LIMIT @limit
            """);

    private async Task<JsonBase> GetPresent(Form form)
    {
        string generateId = form.Text("generateId", UserEndpoints.IdLength);
        int[] ids = form.Ints("presentId").Distinct().ToArray();
        string now = ServerClock.Stored(clock.Now);
        await db.WriteAsync(async (c, t) =>
        {
            UserRow user = await UserEndpoints.RequireAsync(c, generateId, t).ConfigureAwait(false);
            foreach (int id in ids)
            {
                var values = new { user = user.id, now, id };
                // A claim made meanwhile by another write (another instance) is met by the key: no second row.
                if (await c.QuerySingleOrDefaultAsync<PresentRow>(Open + " AND p.id = @id", values, t).ConfigureAwait(false) is null
                    || await c.ExecuteAsync("""
                        INSERT INTO present_claims (present_id, user_id, claim_datetime) VALUES (@id, @user, @now)
                        ON CONFLICT (present_id, user_id) DO NOTHING
                        """, values, t).ConfigureAwait(false) == 0)
                {
                    // Thrown inside the transaction: the claims made before this one are undone.
                    throw new ServiceError($"present {id} cannot be claimed");
                }
            }
            return ids.Length;
        }).ConfigureAwait(false);
        return new JsonBase();
    }

    private async Task<PresentJson> ListAsync(Form form, string sql)
    {
        string generateId = form.Text("generateId", UserEndpoints.IdLength);
        IEnumerable<PresentRow> rows = await db.ReadAsync(async c =>
        {
            UserRow user = await UserEndpoints.RequireAsync(c, generateId).ConfigureAwait(false);
            return await c.QueryAsync<PresentRow>(sql, new { user = user.id, now = ServerClock.Stored(clock.Now), limit = HistorySize })
                .ConfigureAwait(false);
        }).ConfigureAwait(false);
        return new PresentJson { presentList = rows.Select(r => r.ToDto()).ToList() };
    }

    private sealed class PresentRow
    {
        public long id { get; set; }
        public long item_id { get; set; }
        public long count { get; set; }
        public string title { get; set; } = "";
        public string description { get; set; } = "";
        public string start_datetime { get; set; } = "";
        public string end_datetime { get; set; } = "";

        public PresentDto ToDto() => new()
        {
            id = (int)id,
            itemId = (int)item_id,
            count = (int)count,
            title = title,
            description = description,
            start = ServerClock.WireFromStored(start_datetime),
            end = ServerClock.WireFromStored(end_datetime),
        };
    }
}
