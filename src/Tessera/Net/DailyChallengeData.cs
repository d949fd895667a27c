using Kesto.Json;

namespace Kesto.DailyChallengeData;

/// <summary>The "/DailyChallengeData/" requests: which board is the daily board of a day.</summary>
public static class DailyChallengeDataManager
{
    /// <summary>Today's entry (a GET).</summary>
    public static JsonController<DailyChallengeDataJson> GetDailyChallengeDataList(Action<DailyChallengeDataJson>? success, Action? failure) =>
        new JsonController<DailyChallengeDataJson>(Url.DailyChallengeData("GetDailyChallengeDataList"), success, failure).Start();

    /// <summary>The entry of the day of <paramref name="insert_date"/> (a date-time text).</summary>
    public static JsonController<DailyChallengeDataJson> GetDailyChallengeDataListSelectDate(string insert_date,
        Action<DailyChallengeDataJson>? success, Action? failure) =>
        new JsonController<DailyChallengeDataJson>(Url.DailyChallengeData("GetDailyChallengeDataListSelectDate"), success, failure, "insert_date", insert_date).Start();
}
