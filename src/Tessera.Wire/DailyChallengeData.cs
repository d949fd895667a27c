using Kesto.Json;

namespace Kesto.DailyChallengeData;

public class DailyChallengeDataJson : JsonBase
{
    public List<DailyChallengeDataDto>? dailyChallengeDataList;

    /// <summary>Carried, not read.</summary>
    public int result;
}

public class DailyChallengeDataDto
{
    /// <summary>The day id.</summary>
    public int id;

    /// <summary>The board id.</summary>
    public int data_id;
    public DateTime date;
}
