/*
 * Drives the debug panel's two switches by taps and checks the board data against the tile
 * objects. xUnit builds a new instance, and so a new host, for each case; Start then sets mode and
 * level, loads the scene and waits for a ready board. Both tests press their switch a second time
 * to turn it off again.
 */
using Tessera.Engine;

/// <summary>The game screen's debug panel on the headless host: single-tile removal and the hard-board search switch.</summary>
public sealed class DebugToolTests
{
    private readonly HeadlessHost host = TestGame.Start(seed: 21, start: new StartOptions { Debug = true });

    public DebugToolTests()
    {
        GameComposition.Register(GameScenes.Game);
    }

    private GameController Start(Mode mode)
    {
        // Mode and level must be set before the scene loads, since the board is built from them;
        // level 0 gives the 36 tiles counted below.
        GameController.mode = mode;
        SaveData.NowMode = (int)mode;
        SaveData.DifficultLevel = 0;
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<GameController>().FirstOrDefault()?.boardReady == true);
        return host.FindAll<GameController>().Single();
    }

    private void Press(string button) => host.Tap(host.Find("GameScreen/DebugPanel/" + button)!);

    private static int Tiles(GameController game) => game.boardParent.GetComponentsInChildren<Hai>().Count(h => !h.gameObject.IsDestroyed);

    [Theory]
    [InlineData(Mode.Normal)]
    [InlineData(Mode.Frame)]
    public void InDestroyModeATappedTileGoesAloneAndNothingIsRecorded(Mode mode)
    {
        GameController game = Start(mode);
        Assert.True(game.debugPanel.activeSelf);
        Press("DebugDestroyMode");
        Assert.True(GameController.DebugDestroyMode);

        // The first tile in row order; its cell is copied before the tap, because the tile object
        // is destroyed by it.
        Hai tile = game.haiList.Cast<Hai?>().First(h => h is not null)!;
        (int x, int y) = (tile.x, tile.y);
        host.Tap(tile.gameObject);
        host.RunSeconds(1);

        Assert.Equal(-1, game.board.haiData[y, x]);
        Assert.Null(game.haiList[y, x]);
        Assert.Equal(35, Tiles(game));
        Assert.Equal((0, 0, false), (game.moveCount, game.historyList.Count, game.gameEnd));
        Assert.True(game.board.select_1.IsEmpty);

        // The flag is static and would outlive this case's host, so it is switched off again.
        Press("DebugDestroyMode");
        Assert.False(GameController.DebugDestroyMode);
    }

    [Theory]
    [InlineData(Mode.Normal, 1)]
    [InlineData(Mode.Frame, 12)]
    public void TheHardBoardSearchShufflesOnlyTheTilesAndStopsWhenPressedAgain(Mode mode, int frames)
    {
        GameController game = Start(mode);
        // A sorted copy, empty cells (-1) included: shuffling may move kinds between cells, but
        // the sorted lists must stay equal.
        int[] kinds = [.. game.board.haiData.Cast<int>().Order()];
        Press("CreateDifficultStage");
        host.RunFrames(1);
        Assert.True(game.loading.activeSelf);
        Assert.True(game.boardCover.activeSelf, "tiles must not be tapped while the data is being shuffled");
        // Running on, or done (a board found uncovers the tiles, the indicator stays): the shuffles stay inside the grid.
        host.RunFrames(frames);
        Assert.True(game.loading.activeSelf);

        Press("CreateDifficultStage");
        host.RunFrames(1);
        Assert.False(game.loading.activeSelf);
        Assert.False(game.boardCover.activeSelf);
        Assert.Equal(kinds, game.board.haiData.Cast<int>().Order());
        // The tiles show the board the search left.
        for (int y = 0; y < game.stageyMax; y++)
        {
            for (int x = 0; x < game.stagexMax; x++)
            {
                // A cell without a tile counts as -1, so empty cells must match too.
                Assert.Equal(game.board.haiData[y, x], game.haiList[y, x]?.num ?? -1);
            }
        }
        Assert.Equal(36, Tiles(game));
    }
}
