using Kesto.Json;

namespace Kesto.DailyWinRate;

/// <summary>The "/DailyWinRate/" requests: how many players tried a day's board and how many cleared it.</summary>
public static class DailyWinRateManager
{
    /// <summary>Today's counts (a GET).</summary>
    public static JsonController<DailyWinRateJson> GetDailyWinRateList(Action<DailyWinRateJson>? success, Action? failure) =>
        new JsonController<DailyWinRateJson>(Url.DailyWinRate("GetDailyWinRateList"), success, failure).Start();

    public static JsonController<DailyWinRateJson> GetDailyWinRateListSelectDate(string insert_date,
        Action<DailyWinRateJson>? success, Action? failure) =>
        new JsonController<DailyWinRateJson>(Url.DailyWinRate("GetDailyWinRateListSelectDate"), success, failure, "insert_date", insert_date).Start();
}
