using Kesto.Json;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>
/// The telemetry groups of the client's history facades: gold earned and spent, videos watched, laps,
/// notifications scheduled and the day's activity. Every record is stored as it came; the reply is `eof` only.
/// Records may carry an empty user id (sent before registration ended), so none is refused for its id.
/// </summary>
internal sealed class HistoryEndpoints(Database db, ServerClock clock) : IEndpointFamily
{
    private const int SecondsInAYear = 366 * 24 * 3600;

    private static readonly RecordField UserId = RecordField.Text("generate_id", UserEndpoints.IdLength);
    private static readonly RecordField AppVer = RecordField.Text("app_ver", 64);

    private static readonly (string Segment, string Method, RecordTable Table)[] Records =
    [
        ("/DiamondGetHistory/", "InsertDiamondGet", new RecordTable("diamond_gets",
        [
            UserId, RecordField.Text("type_name"), RecordField.Int("type_id"), RecordField.Int("get_num"), RecordField.Int("rest_num"),
            RecordField.Int("sub_int"), RecordField.Text("sub_string"), RecordField.Flag("debug"), AppVer,
        ])),
        ("/DiamondUseHistory/", "InsertDiamondUse", new RecordTable("diamond_uses",
        [
            UserId, RecordField.Text("type_name"), RecordField.Int("type_id"), RecordField.Int("use_num"), RecordField.Int("rest_num"),
            RecordField.Int("daily_num"), RecordField.Int("hint_retracting_id", -1),
            // Seconds taken off the daily wait: a device whose clock moved may send a negative count.
            RecordField.Int("shoter_num", -SecondsInAYear, SecondsInAYear), RecordField.Int("sub_int"),
            RecordField.Text("sub_string"), RecordField.Flag("debug"), AppVer,
        ])),
        ("/VideoHistory/", "InsertVideoHistory", new RecordTable("video_histories",
        [
            UserId, RecordField.Text("type_name"), RecordField.Int("type_id"), RecordField.Int("get_type"), RecordField.Int("get_num"),
            RecordField.Int("mode", -1, PlayStatusEndpoints.DailyMode), RecordField.Int("play_level"), RecordField.Int("play_count"), RecordField.Flag("debug"),
            RecordField.Int("sub_int"), RecordField.Text("sub_string"), AppVer,
        ])),
        ("/LapHistory/", "InsertLapHst", new RecordTable("lap_histories",
        [
            UserId, RecordField.Int("mode", 0, PlayStatusEndpoints.DailyMode), RecordField.Int("lap"), RecordField.Int("totle_rate"), RecordField.Flag("debug"),
        ])),
        ("/NotificationHistory/", "Insert", new RecordTable("notification_histories",
        [
            UserId, RecordField.Int("notification_id"), RecordField.Text("estimate_time", 64), RecordField.Flag("active_frag"),
            RecordField.Flag("unsend_frag"),
        ])),
        ("/UserDataDailyHistory/", "Insert", new RecordTable("user_data_daily_histories",
        [
            UserId, RecordField.Int("normal"), RecordField.Int("gravity"), RecordField.Int("frame"), RecordField.Int("daily"),
            RecordField.Int("active_count"), RecordField.Int("active_time"), RecordField.Int("logon_count"),
        ])),
    ];

    public void Map(IEndpointRouteBuilder routes)
    {
        foreach ((string segment, string method, RecordTable table) in Records)
        {
            new EndpointGroup(routes, segment).Map(method, form => StoreAsync(db, clock, table, form, new JsonBase()));
        }
    }

    /// <summary>Stores one record of <paramref name="table"/> and answers with <paramref name="reply"/>.</summary>
    public static async Task<T> StoreAsync<T>(Database db, ServerClock clock, RecordTable table, Form form, T reply)
    {
        await table.StoreAsync(db, table.Read(form), clock.Now).ConfigureAwait(false);
        return reply;
    }
}
