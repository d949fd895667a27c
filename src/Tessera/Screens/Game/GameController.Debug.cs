using Tessera.Engine;

public sealed partial class GameController
{
    /// <summary>Removal orders one estimate of the hard-board search explores: one estimate runs in a frame.</summary>
    public const int DifficultSearchPositions = 20_000;

    private GameDebugTools debug = null!;

    private void BuildDebugPanel(GameObject root)
    {
        debug = new GameDebugTools(this);
        debugPanel = debug.Build(root);
    }

    /// <summary>Debug auto-play, switched on and off.</summary>
    public void Complet() => debug.Complet();
}
