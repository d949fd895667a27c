/*
 * Lists one player's mode 3 rows of play_statuses in the shape the client reads. The handler takes
 * the player id from the form, Dapper fills one PlayRow per row, and ToRecord turns each into the
 * reply's record.
 */
using Dapper;
using Kesto.DifficultPlayData;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>"/DifficultPlayData/": a player's own daily-challenge games, newest first (a debug tool).</summary>
internal sealed class DifficultPlayDataEndpoints(Database db) : IEndpointFamily
{
    private const int ListSize = 100;

    public void Map(IEndpointRouteBuilder routes) =>
        new EndpointGroup(routes, "/DifficultPlayData/").Map("GetDifficultPlayDataList", GetDifficultPlayDataList);

    private async Task<DifficultPlayDataJson> GetDifficultPlayDataList(Form form)
    {
        // A missing or overlong id is refused with a 400, while one sent empty gets an empty list
        // without a query.
        string generateId = form.Text("generate_id", UserEndpoints.IdLength);
        if (generateId.Length == 0)
        {
            return new DifficultPlayDataJson { difficultPlayDataList = [] };
        }

        // Newest first means highest id first. COALESCE turns a null board into 0, since the
        // property it fills cannot hold null.
        IEnumerable<PlayRow> rows = await db.ReadAsync(c => c.QueryAsync<PlayRow>("""
            SELECT id, generate_id, COALESCE(daily_board_id, 0) AS daily_board_id, result, move_count, play_time, hint, back,
                day, insert_datetime
            FROM play_statuses WHERE generate_id = @generateId AND mode = 3 ORDER BY id DESC LIMIT @limit
            """, new { generateId, limit = ListSize })).ConfigureAwait(false);
        return new DifficultPlayDataJson { difficultPlayDataList = rows.Select(r => r.ToRecord()).ToList() };
    }

    /// <summary>
    /// Dapper matches columns to these properties by name, so a rename must be made in the SELECT
    /// too. The numbers are long because SQLite returns integers as 64-bit.
    /// </summary>
    private sealed class PlayRow
    {
        public long id { get; set; }
        public string generate_id { get; set; } = "";
        public long daily_board_id { get; set; }
        public long result { get; set; }
        public long move_count { get; set; }
        public long play_time { get; set; }
        public long hint { get; set; }
        public long back { get; set; }
        public string day { get; set; } = "";
        public string insert_datetime { get; set; } = "";

        /// <summary>
        /// Some names change on the way out: daily_board_id becomes boarddata_id and move_count
        /// becomes play_count. A day of 2024-05-01 is sent as 2024/05/01.
        /// </summary>
        public DifficultPlayData ToRecord() => new()
        {
            id = (int)id,
            generate_id = generate_id,
            boarddata_id = (int)daily_board_id,
            result = (int)result,
            play_count = (int)move_count,
            play_time = (int)play_time,
            hint = (int)hint,
            back = (int)back,
            challenge_date = day.Replace('-', '/'),
            insert_date = ServerClock.WireDayFromStored(insert_datetime),
            insert_datetime = ServerClock.WireFromStored(insert_datetime),
        };
    }
}
