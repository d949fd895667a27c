public partial class GameController
{
    /// <summary>Shows the debug panel of the game screen and marks play records as debug (<c>--debug</c>).</summary>
    public static bool DebugMode;

    /// <summary>Debug: each game plays its own answer once the board stands (<c>--debug --autoplay</c>).</summary>
    public static bool AutoPlayOnStart;
}
