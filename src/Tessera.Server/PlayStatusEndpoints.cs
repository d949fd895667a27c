using Kesto.PlayStatus;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>
/// "/PlayStatus/": the record of each finished game (method "Send2"). Records of daily games (mode 3) are
/// kept with the day they arrived and that day's board, and are what the daily counts are made from.
/// </summary>
internal sealed class PlayStatusEndpoints(Database db, DailyBoards boards, ServerClock clock) : IEndpointFamily
{
    public const int DailyMode = 3;

    private static readonly RecordTable PlayStatuses = new("play_statuses",
    [
        RecordField.Text("generate_id", UserEndpoints.IdLength), RecordField.Int("stage_level"), RecordField.Int("mode", 0, DailyMode),
        RecordField.Int("user_level"), RecordField.Int("play_time"), RecordField.Int("result", (int)GameResult.Clear, (int)GameResult.GiveUp), RecordField.Int("move_count"),
        RecordField.Int("hint"), RecordField.Int("back"), RecordField.Int("pair"), RecordField.Int("challenge_count", -1),
        RecordField.Flag("debug"), RecordField.Text("app_ver", 64),
    ], "day", "daily_board_id");

    public void Map(IEndpointRouteBuilder routes) => new EndpointGroup(routes, "/PlayStatus/").Map("Send2", Send2);

    private async Task<PlayStatusJson> Send2(Form form)
    {
        var values = PlayStatuses.Read(form);
        DateOnly today = clock.Today;
        values.Add("day", ServerClock.Day(today));
        values.Add("daily_board_id", form.Int("mode") == DailyMode ? await boards.BoardIdAsync(today).ConfigureAwait(false) : null);
        await PlayStatuses.StoreAsync(db, values, clock.Now).ConfigureAwait(false);
        return new PlayStatusJson();
    }
}
