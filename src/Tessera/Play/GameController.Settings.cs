public partial class GameController
{
    /// <summary>Shows the debug panel of the game screen and marks play records as debug (<c>--debug</c>).</summary>
    public static bool DebugMode;
}
