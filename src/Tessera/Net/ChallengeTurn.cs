using Kesto.Json;

namespace Kesto.ChallengeTurn;

/// <summary>The "/ChallengeTurn/" request.</summary>
public static class ChallengeTurnManager
{
    public static JsonController<ChallengeTurnJson> GetChallengeTurnList(int id, Action<ChallengeTurnJson>? success, Action? failure) =>
        new JsonController<ChallengeTurnJson>(Url.ChallengeTurn("GetChallengeTurnList"), success, failure, "id", id).Start();

    /// <summary>
    /// The request in the form board creation asks with: the callbacks run on the game thread when the
    /// request ends; an absent list is an empty one.
    /// </summary>
    public static readonly ChallengeTurnRequest Request = (id, onSuccess, onFailure) =>
        GetChallengeTurnList(id, reply => onSuccess([.. (reply.challengeTurnList ?? []).Select(turn => new TurnRange(turn.min, turn.max))]), onFailure);
}
