/// <summary>How a game ended; the numbers are sent in the play record as they stand.</summary>
public enum GameResult
{
    Clear = 0,

    /// <summary>Tiles are left but no pair connects.</summary>
    Stalemate = 1,

    /// <summary>The player gave up (or left a daily game).</summary>
    GiveUp = 2,
}
