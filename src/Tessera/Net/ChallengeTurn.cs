using Kesto.Json;

namespace Kesto.ChallengeTurn;

/// <summary>A level's turn budget range for the bonus challenge, as the service sends it.</summary>
public class ChallengeTurn
{
    public int id;
    public int min;
    public int max;
}

/// <summary>
/// Asks the service for the turn budgets of level <paramref name="id"/> (1-based). Exactly one of the
/// two callbacks runs, on the game thread, when the request ends.
/// </summary>
public delegate void ChallengeTurnRequest(int id, Action<IReadOnlyList<ChallengeTurn>> onSuccess, Action onFailure);

/// <summary>The "/ChallengeTurn/" request.</summary>
public static class ChallengeTurnManager
{
    public static JsonController<ChallengeTurnJson> GetChallengeTurnList(int id, Action<ChallengeTurnJson>? success, Action? failure) =>
        new(Url.ChallengeTurn("GetChallengeTurnList"), success, failure, "id", id);

    /// <summary>The request in the form board creation asks with; an absent list is an empty one.</summary>
    public static readonly ChallengeTurnRequest Request = (id, onSuccess, onFailure) =>
        GetChallengeTurnList(id, reply => onSuccess(reply.challengeTurnList ?? []), onFailure);
}

public class ChallengeTurnJson : JsonBase
{
    public List<ChallengeTurn>? challengeTurnList;

    /// <summary>Carried, not read.</summary>
    public int result;
}
