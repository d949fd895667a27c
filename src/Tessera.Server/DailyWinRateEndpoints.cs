using Dapper;
using Kesto.DailyWinRate;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>
/// "/DailyWinRate/": players and clears of a day's daily board, counted from the play records of daily games
/// (mode 3, debug off) that arrived that day: each player once, cleared when any of their games was.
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

        // A record without a user id stands for a player of its own.
        (long totle, long win) = await db.ReadAsync(c => c.QuerySingleAsync<(long, long)>("""
            SELECT COUNT(DISTINCT player), COUNT(DISTINCT CASE WHEN result = 0 THEN player END)
            FROM (SELECT CASE WHEN generate_id = '' THEN 'anonymous:' || CAST(id AS TEXT) ELSE generate_id END AS player, result
                  FROM play_statuses WHERE day = @day AND mode = 3 AND debug = 0) plays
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
