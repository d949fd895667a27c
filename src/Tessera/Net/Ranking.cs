using Kesto.Json;

namespace Kesto.Ranking;

/// <summary>The "/Ranking2/" requests: score records and the ranking lists.</summary>
public static class RankingServerManager
{
    /// <summary>The list of <paramref name="type"/> (0 all time, 1 today) for <paramref name="mode"/> (0 Normal, 1 Gravity, 2 Frame).</summary>
    public static JsonController<RankingJson> GetRanking2List(int type, int mode, Action<RankingJson>? success, Action? failure) =>
        new JsonController<RankingJson>(Url.Ranking("GetRanking2List"), success, failure, "type", type, "mode", mode).Start();

    /// <param name="unplayed">
    /// The ladders (mode numbers) never played, one field each; their scores still go as numbers, so a service that
    /// does not read this field takes the record as it always did.
    /// </param>
    public static JsonController<RankingJson> InsertRanking2List(string generate_id, string country_code, string user_name,
        int rate, int g_rate, int f_rate, int day_rate, int day_g_rate, int day_f_rate, Action<RankingJson>? success, Action? failure,
        int[]? unplayed = null) =>
        new JsonController<RankingJson>(Url.Ranking("InsertRanking2List"), success, failure,
            "generate_id", generate_id,
            "country_code", country_code,
            "user_name", user_name,
            "rate", rate,
            "g_rate", g_rate,
            "f_rate", f_rate,
            "day_rate", day_rate,
            "day_g_rate", day_g_rate,
            "day_f_rate", day_f_rate,
            "unplayed", unplayed).Start();

    public static JsonController<RankingJson> UpDateRanking2NameList(string generate_id, string user_name, Action<RankingJson>? success, Action? failure) =>
        new JsonController<RankingJson>(Url.Ranking("UpDateRanking2NameList"), success, failure, "generate_id", generate_id, "user_name", user_name).Start();
}
