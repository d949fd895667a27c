/*
 * Shapes the reply that lists a player's daily-challenge games. GameJson matches members by exact
 * field name, so renaming a field breaks its mapping; an omitted list stays null.
 */
using Kesto.Json;

namespace Kesto.DifficultPlayData;

public class DifficultPlayDataJson : JsonBase
{
    public List<DifficultPlayData>? difficultPlayDataList;

    /// <summary>Carried, not read.</summary>
    public int result;
}

public class DifficultPlayData
{
    public int id;
    public string generate_id = "";
    public int boarddata_id;
    public int result;
    public int play_count;
    public int play_time;
    public int hint;
    public int back;
    public string challenge_date = "";
    public string insert_date = "";
    public string insert_datetime = "";
}
