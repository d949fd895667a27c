using Kesto.Json;

namespace Kesto.ChallengeTurn;

/// <summary>A level's turn budget range for the bonus challenge, as the service sends it.</summary>
public class ChallengeTurn
{
    public int id;
    public int min;
    public int max;
}

public class ChallengeTurnJson : JsonBase
{
    public List<ChallengeTurn>? challengeTurnList;

    /// <summary>Carried, not read.</summary>
    public int result;
}
