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
