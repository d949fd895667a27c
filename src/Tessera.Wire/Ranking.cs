using Kesto.Json;

namespace Kesto.Ranking;

public class RankingJson : JsonBase
{
    public List<Ranking>? rankingList;

    /// <summary>Carried, not read.</summary>
    public int result;
}

public class Ranking
{
    public int id;

    /// <summary>The service sends the player's public id here, never the secret generate id.</summary>
    public string generate_id = "";
    public string country_code = "";
    public string user_name = "";
    public int mode;
    public int rate;
    public int g_rate;
    public int f_rate;
    public string insert_date = "";
    public string insert_datetime = "";

    /// <summary>
    /// The ladders (mode numbers) this player has never played: their scores come as 0 and have no place to show.
    /// Absent from services that do not tell, whose scores are all shown.
    /// </summary>
    public List<int>? unplayed;
}
