using Kesto.DailyChallengeData;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>"/DailyChallengeData/": the daily board of today or of a chosen day; none for days after today.</summary>
internal sealed class DailyChallengeDataEndpoints(DailyBoards boards, ServerClock clock) : IEndpointFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        var group = new EndpointGroup(routes, "/DailyChallengeData/");
        group.Map("GetDailyChallengeDataList", _ => ListAsync(clock.Today));
        group.Map("GetDailyChallengeDataListSelectDate", form => ListAsync(DayOf(form)));
    }

    /// <summary>The calendar day of the `insert_date` field, a date-time text as the game writes it.</summary>
    public static DateOnly DayOf(Form form) =>
        DateText.TryParseDateTime(form.Text("insert_date", 64), out DateTime moment)
            ? DateOnly.FromDateTime(moment) : throw ServiceError.BadRequest("field insert_date is not a date-time");

    private async Task<DailyChallengeDataJson> ListAsync(DateOnly day)
    {
        long? boardId = await boards.BoardIdAsync(day).ConfigureAwait(false);
        List<DailyChallengeDataDto> list = boardId is long id
            ? [new DailyChallengeDataDto { id = ServerClock.DayId(day), data_id = (int)id, date = day.ToDateTime(TimeOnly.MinValue) }]
            : [];
        return new DailyChallengeDataJson { dailyChallengeDataList = list };
    }
}
