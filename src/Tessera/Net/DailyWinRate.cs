using Kesto.Json;

namespace Kesto.DailyWinRate;

/// <summary>The "/DailyWinRate/" requests: how many players tried a day's board and how many cleared it.</summary>
public static class DailyWinRateManager
{
    /// <summary>Today's counts (a GET).</summary>
    public static JsonController<DailyWinRateJson> GetDailyWinRateList(Action<DailyWinRateJson>? success, Action? failure) =>
        new(Url.DailyWinRate("GetDailyWinRateList"), success, failure);

    public static JsonController<DailyWinRateJson> GetDailyWinRateListSelectDate(string insert_date,
        Action<DailyWinRateJson>? success, Action? failure) =>
        new(Url.DailyWinRate("GetDailyWinRateListSelectDate"), success, failure, "insert_date", insert_date);
}

public class DailyWinRateJson : JsonBase
{
    public List<DailyWinRate>? dailyWinRateList;

    /// <summary>Carried, not read.</summary>
    public int result;
}

public class DailyWinRate
{
    public int id;

    /// <summary>Players who tried the board.</summary>
    public int totle;

    /// <summary>Players who cleared it.</summary>
    public int win;

    /// <summary>The clear percentage: 0 while nobody has played.</summary>
    public double Percent => totle > 0 ? (double)win / totle * 100 : 0;
    public string insert_date = "";
    public string insert_datetime = "";
}
