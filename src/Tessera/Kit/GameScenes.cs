/// <summary>
/// The scenes by name, for every screen that opens another; <see cref="GameComposition"/> registers them with
/// their build index. Scene 0 is the bootstrap.
/// </summary>
public static class GameScenes
{
    public const string Bootstrap = "Bootstrap";
    public const string Title = "Title";
    public const string Game = "Game";
    public const string Ranking = "Ranking";
    public const string Rule = "Rule";
    public const string Calendar = "Calendar";
}
