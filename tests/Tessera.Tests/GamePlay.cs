using Tessera.Engine;

/// <summary>Opening the game screen and playing moves on it, as the screen tests do.</summary>
internal static class GamePlay
{
    /// <summary>Opens the game screen for <paramref name="mode"/> and <paramref name="level"/> and waits until its board stands.</summary>
    public static GameController Open(HeadlessHost host, Mode mode, int level)
    {
        GameComposition.Register(GameScenes.Game);
        GameController.mode = mode;
        SaveData.DifficultLevel = level;
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<GameController>().FirstOrDefault() is { boardReady: true, loading.activeSelf: false });
        return host.FindAll<GameController>().Single();
    }

    /// <summary>Selects the two cells of a move as the tile handler would.</summary>
    public static void Remove(GameController game, Move move)
    {
        game.play.SelectTap(move.First);
        game.play.SelectTap(move.Second);
    }

    /// <summary>Plays the game's whole answer; it must clear the board.</summary>
    public static void Clear(GameController game)
    {
        foreach (Move move in game.answerList.ToList())
        {
            Remove(game, move);
        }
        Assert.True(game.gameEnd && game.board.ClearCheck());
    }
}
