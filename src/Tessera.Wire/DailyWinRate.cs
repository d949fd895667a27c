using Kesto.Json;

namespace Kesto.DailyWinRate;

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
