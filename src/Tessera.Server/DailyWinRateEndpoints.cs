using Dapper;
using Kesto.DailyWinRate;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>
/// "/DailyWinRate/": players and clears of a day's daily board, counted from the play records of daily games
/// (mode 3, debug off) that arrived that day: each player once, cleared when any of their games was. Only
/// games sent after their player was served the day's board count (its download notes them): records of ids the service
/// never issued, or of fresh accounts that never fetched the board, are kept but not counted, so nobody can
/// move the rate by inventing players.
/// </summary>
internal sealed class DailyWinRateEndpoints(Database db, DailyBoards boards, ServerClock clock) : IEndpointFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        var group = new EndpointGroup(routes, "/DailyWinRate/");
        group.Map("GetDailyWinRateList", _ => ListAsync(clock.Today));
        group.Map("GetDailyWinRateListSelectDate", form => ListAsync(DailyChallengeDataEndpoints.DayOf(form)));
    }

    private async Task<DailyWinRateJson> ListAsync(DateOnly day)
    {
        if (!boards.IsDailyDay(day))
        {
            return new DailyWinRateJson { dailyWinRateList = [] };
        }

        (long totle, long win) = await db.ReadAsync(c => c.QuerySingleAsync<(long, long)>("""
            SELECT COUNT(DISTINCT p.generate_id), COUNT(DISTINCT CASE WHEN p.result = 0 THEN p.generate_id END)
            FROM play_statuses p
            WHERE p.day = @day AND p.mode = 3 AND p.debug = 0 AND EXISTS (
                SELECT 1 FROM users u JOIN daily_board_servings s ON s.user_id = u.id
                WHERE u.generate_id = p.generate_id AND s.board_id = p.daily_board_id AND s.served_datetime <= p.insert_datetime)
            """, new { day = ServerClock.Day(day) })).ConfigureAwait(false);
        DateTime midnight = day.ToDateTime(TimeOnly.MinValue);
        return new DailyWinRateJson
        {
            dailyWinRateList =
            [
                new DailyWinRate
                {
                    id = ServerClock.DayId(day),
                    totle = (int)totle,
                    win = (int)win,
                    insert_date = DateText.DayText(midnight),
                    insert_datetime = ServerClock.Wire(midnight),
                },
            ],
        };
    }
}
