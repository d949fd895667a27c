/*
 * Plays whole games, the tutorial and the record bars by key presses and checks the board, the
 * move count and the marks on screen. Start loads a game in the given mode and returns its
 * controller once the board is ready; Key then sends a press, and MoveCursorTo repeats arrow
 * presses until the tile cursor stands on a cell. The pairs to remove come from the game's
 * answerList, so the tests need not search for a match. The board grid is indexed row first, as
 * [y, x], with a negative value for an empty cell, while cells are written as (x, y).
 */
using System.Numerics;
using Tessera.Engine;

/// <summary>The game screen played with the keyboard alone: the tile cursor, taps, pause, the aids' keys and the pointer's marks.</summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// The fixed seed keeps the random choices the same from run to run.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 5);

    public KeyboardPlayTests()
    {
        GameComposition.Register(GameScenes.Game);
    }

    private GameController Start(Mode mode, int level = 0) => host.StartGame(mode, level);

    /// <summary>
    /// The cursor and the board can be read right after this call, since the host has run since the
    /// press.
    /// </summary>
    private void Key(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
    {
        host.World.PressKey(key, modifiers);
        host.RunFrames();
    }

    /// <summary>Moves the cursor to <paramref name="cell"/> with the arrows: rows first (each visits every row that holds a tile), then along the row.</summary>
    private void MoveCursorTo(GameController game, Vector2Int cell)
    {
        // The cursor is read again after each press, because a move between rows may also change
        // the column when cells are empty. From (1, 0) to (3, 2) it presses Down until the row is
        // 2, then Right until the column is 3. The guard turns a cursor that cannot get there into
        // a failure after 200 presses, not an endless loop.
        for (int guard = 0; game.KeyboardCursor != cell; guard++)
        {
            Assert.True(guard < 200, $"the cursor is stuck at {game.KeyboardCursor} on the way to {cell}");
            // There is no cursor until an arrow key has been pressed, so callers press one before
            // they come here.
            Vector2Int at = game.KeyboardCursor ?? throw new InvalidOperationException("no cursor");
            Key(at.y != cell.y ? (at.y < cell.y ? KeyCode.DownArrow : KeyCode.UpArrow) : (at.x < cell.x ? KeyCode.RightArrow : KeyCode.LeftArrow));
        }
    }

    [Theory]
    [InlineData(Mode.Normal, KeyCode.Return)]
    [InlineData(Mode.Gravity, KeyCode.Space)]
    [InlineData(Mode.Frame, KeyCode.Return)]
    public void ALevelZeroGameIsClearedWithTheKeyboardAlone(Mode mode, KeyCode tap)
    {
        GameController game = Start(mode);
        // The first arrow only places the cursor on the top left tile; it does not move it a step
        // as later ones do.
        Key(KeyCode.RightArrow);
        Assert.Equal(TopLeftTile(game), game.KeyboardCursor);
        // ToList takes a copy, so the loop runs over the same pairs whatever the game does to its
        // own list as they are removed.
        foreach (Move move in game.answerList.ToList())
        {
            int before = game.moveCount;
            foreach (Vector2Int cell in new[] { move.First, move.Second })
            {
                MoveCursorTo(game, cell);
                Key(tap);
            }
            // Checked after each pair, so a tap that missed is reported at its own move and not as
            // an uncleared board at the end.
            Assert.True(game.moveCount == before + 1, $"{move} was not removed");
        }
        Assert.True(game.gameEnd && game.board.ClearCheck());
        Assert.Equal(0, game.MissCount);
    }

    [Fact]
    public void TheTutorialIsPlayedWithTheKeyboardAlone()
    {
        // Set before the game starts, so that it opens as the tutorial.
        GameController.Tutorial = true;
        GameController game = Start(Mode.Normal);
        for (int pair = 0; pair < 3; pair++)
        {
            // Enter and Space move the text card on, as a tap does, until the step asks for tiles.
            for (int keys = 0; keys < 5 && !game.tutorial.tutorialFilter.activeSelf; keys++)
            {
                // The wait comes before each press, to give the text card time to take it. Even
                // presses use Enter and odd ones Space, so both keys are tried.
                host.RunSeconds(0.4f);
                Key(keys % 2 == 0 ? KeyCode.Return : KeyCode.Space);
            }
            host.RunSeconds(0.4f);
            Assert.True(game.tutorial.tutorialFilter.activeSelf, $"step {pair}: the text card still shows");
            Key(KeyCode.RightArrow);
            // The data holds two cells for each pair, one after the other: pair 1 uses entries 2
            // and 3.
            foreach (Vector2Int cell in new[] { TutorialDriver.tutorialHaiData[pair * 2], TutorialDriver.tutorialHaiData[pair * 2 + 1] })
            {
                MoveCursorTo(game, cell);
                Key(KeyCode.Return);
            }
        }
        host.RunUntil(() => host.FindText("全ての牌を消すことによってクリアとなります。") is not null, maxSeconds: 20);
        Assert.True(game.board.ClearCheck());
        // The flag is static and outlives this host, so it is cleared once the tutorial has been
        // played.
        GameController.Tutorial = false;
    }

    /// <summary>
    /// Reads row by row from the top and from left to right, so the first tile found is the
    /// leftmost of the highest row that holds one. Throws on an empty board, where no cell could be
    /// right.
    /// </summary>
    private static Vector2Int TopLeftTile(GameController game)
    {
        for (int y = 0; y < game.stageyMax; y++)
        {
            for (int x = 0; x < game.stagexMax; x++)
            {
                if (game.board.haiData[y, x] >= 0)
                {
                    return new Vector2Int(x, y);
                }
            }
        }
        throw new InvalidOperationException("an empty board");
    }

    [Fact]
    public void TheArrowsSkipEmptyCellsAndStayAtTheEdge()
    {
        GameController game = Start(Mode.Normal);
        Key(KeyCode.DownArrow);
        Vector2Int start = game.KeyboardCursor!.Value;
        // Empty the cell right of the cursor: the next right press jumps over it.
        Vector2Int gap = start with { x = start.x + 1 };
        // Only the grid is changed, which is what the arrows go by. With the start at column s,
        // the next press right must land on s + 2, and the press left must jump back over the same
        // gap.
        game.board.haiData[gap.y, gap.x] = -1;
        Key(KeyCode.RightArrow);
        Assert.Equal(start with { x = start.x + 2 }, game.KeyboardCursor);
        Key(KeyCode.LeftArrow);
        Assert.Equal(start, game.KeyboardCursor);
        // The start is the top left tile, so neither press has a tile to go to and the cursor must
        // stay.
        Key(KeyCode.LeftArrow);
        Key(KeyCode.UpArrow);
        Assert.Equal(start, game.KeyboardCursor);
    }

    [Fact]
    public void EscapeAndPPauseAndEscapeResumesAndTheClockStopsWithoutFocus()
    {
        GameController game = Start(Mode.Normal);
        Key(KeyCode.Escape);
        Assert.True(game.pauseFlg);
        Assert.True(game.pauseCover.activeSelf);
        Key(KeyCode.Escape);
        Assert.False(game.pauseFlg);
        Key(KeyCode.P);
        Assert.True(game.pauseFlg);
        Key(KeyCode.P);
        Assert.False(game.pauseFlg);

        // Without focus the timer must not move at all, hence the exact comparison over two
        // seconds. With focus back, one second must add more than 0.9, which leaves a little room
        // for the length of a frame.
        float before = game.timer;
        host.World.HasFocus = false;
        host.RunSeconds(2);
        Assert.Equal(before, game.timer);
        host.World.HasFocus = true;
        host.RunSeconds(1);
        Assert.True(game.timer > before + 0.9f);
    }

    [Fact]
    public void EnterTapsTheTileUnderTheCursorAndARightClickDropsTheSelection()
    {
        GameController game = Start(Mode.Normal);
        Key(KeyCode.RightArrow);
        Key(KeyCode.Return);
        Vector2Int cell = game.KeyboardCursor!.Value;
        // The selection lives in two places, the board's select_1 and the tile's own selectImage.
        // Both are checked here and again after the right click, so one cannot change without the
        // other.
        Assert.Equal(cell, game.board.select_1.coordinate);
        Assert.True(game.haiList[cell.y, cell.x]!.selectImage.gameObject.activeSelf);
        host.World.PressSecondary();
        host.RunFrames();
        Assert.True(game.board.select_1.IsEmpty);
        Assert.False(game.haiList[cell.y, cell.x]!.selectImage.gameObject.activeSelf);
    }

    [Fact]
    public void HAsksForAHintAndZUndoes()
    {
        GameController game = Start(Mode.Normal);
        int hints = SaveData.Hint;
        Key(KeyCode.H);
        // The key may spend a hint or open a dialog, and either counts as an answer. The earlier
        // count is needed to notice the first.
        host.RunUntil(() => SaveData.Hint < hints || host.FindAll<DialogAnimation>().Any(d => d.IsOpen), maxSeconds: 10);

        // Close whatever the hint opened, then remove a pair and undo it with Z.
        while (host.World.Keyboard.TopDialog is not null)
        {
            Key(KeyCode.Escape);
            host.RunSeconds(1);
        }
        host.RunSeconds(5);
        Move move = game.answerList[0];
        foreach (Vector2Int c in new[] { move.First, move.Second })
        {
            host.Tap(game.haiList[c.y, c.x]!.gameObject);
        }
        Assert.Equal(1, game.moveCount);
        Assert.True(game.aids.mattaButton.gameObject.activeInHierarchy);
        Key(KeyCode.Z, KeyModifiers.Control);
        // Undo may show the record bar straight away or ask in a dialog first, so the wait accepts
        // both.
        host.RunUntil(() => game.recordBar.Shown || host.World.Keyboard.TopDialog is not null, maxSeconds: 10);
    }

    [Fact]
    public void ThePointerMarksTheTileUnderIt()
    {
        GameController game = Start(Mode.Normal);
        // Cast flattens the two-dimensional array row by row, and empty cells hold null, so this
        // is the first tile in reading order.
        Hai tile = game.haiList.Cast<Hai?>().First(h => h is not null)!;
        host.MoveTo(tile.gameObject.position);
        GameObject mark = game.boardParent.FindChild("HoverMark")!;
        Assert.True(mark.activeSelf);
        Assert.Equal(tile.gameObject.position, mark.position);
        // This point lies off the tiles, so the mark must go although the pointer is still in the
        // window.
        host.MoveTo(new Vector2(0, 470));
        Assert.False(mark.activeSelf);

        // A pointer that leaves the window over a tile leaves no mark behind.
        host.MoveTo(tile.gameObject.position);
        Assert.True(mark.activeSelf);
        host.World.PointerLeft();
        host.RunFrames();
        Assert.False(mark.activeSelf);
    }

    /// <summary>The tile the cursor should move to when its cell empties: the nearest, the first in reading order among equals.</summary>
    private static Vector2Int NearestLeft(GameController game, Vector2Int from)
    {
        Vector2Int? best = null;
        for (int y = 0; y < game.stageyMax; y++)
        {
            for (int x = 0; x < game.stagexMax; x++)
            {
                // The strict comparison keeps the earlier cell when two are equally far, which is
                // what gives reading order among equals. Seen from (1, 1), the tiles (1, 0) and
                // (0, 1) are both at distance 1, and (1, 0) stays because its row is read first.
                if (game.board.haiData[y, x] >= 0 && (best is not { } b || Distance(new(x, y), from) < Distance(b, from)))
                {
                    best = new Vector2Int(x, y);
                }
            }
        }
        return best ?? throw new InvalidOperationException("an empty board");
    }

    /// <summary>
    /// The square of the distance is enough, as values are only compared: from (1, 1), the cell (1,
    /// 2) gives 1 and (2, 2) gives 2.
    /// </summary>
    private static int Distance(Vector2Int a, Vector2Int b) => (a.x - b.x) * (a.x - b.x) + (a.y - b.y) * (a.y - b.y);

    [Theory]
    [InlineData(Mode.Normal)]
    [InlineData(Mode.Gravity)]
    [InlineData(Mode.Frame)]
    public void AfterARemovalTheCursorMovesToTheNearestTile(Mode mode)
    {
        GameController game = Start(mode, 1);
        Key(KeyCode.RightArrow);
        foreach (Move move in game.answerList.Take(3).ToList())
        {
            MoveCursorTo(game, move.First);
            Key(KeyCode.Return);
            MoveCursorTo(game, move.Second);
            Key(KeyCode.Return);
            // The cursor stood on the second tile when the pair went, so the nearest tile is
            // measured from there. NearestLeft reads the board after the removal and thus counts
            // the tiles where they now lie.
            Vector2Int at = game.KeyboardCursor!.Value;
            Assert.True(game.board.haiData[at.y, at.x] >= 0, $"after {move} the cursor sits on the empty cell {at}");
            Assert.Equal(NearestLeft(game, move.Second), at);
        }
    }

    /// <summary>
    /// The array lists the tiles as x and y in turn, followed by the x and y of the expected cell.
    /// The search starts from the centre (1, 1) of a 3 by 3 grid.
    /// </summary>
    [Theory]
    // Equally near: the upper one, then the left one.
    [InlineData(new[] { 1, 0, 0, 1 }, 1, 0)]
    [InlineData(new[] { 2, 1, 0, 1 }, 0, 1)]
    [InlineData(new[] { 1, 2, 2, 1 }, 2, 1)]
    // A nearer tile in a later row wins over a further one in an earlier row.
    [InlineData(new[] { 0, 0, 1, 2 }, 1, 2)]
    public void TheNearestTileIsFoundWithReadingOrderBreakingTies(int[] tiles, int x, int y)
    {
        var cells = new int[3, 3];
        // Starts with an empty grid, since a new array is full of zeros and zero counts as a tile.
        // Index 5, for instance, is row 1, column 2.
        for (int i = 0; i < 9; i++)
        {
            cells[i / 3, i % 3] = -1;
        }
        for (int i = 0; i < tiles.Length; i += 2)
        {
            // The pair is turned round, because the grid takes the row first: { 0, 0, 1, 2 } fills
            // [0, 0] and [2, 1]. The second is nearer to the centre, 1 against 2, and wins
            // although its row comes later.
            cells[tiles[i + 1], tiles[i]] = 5;
        }
        Assert.Equal(new Vector2Int(x, y), BoardKeyboard.NearestTile(cells, new Vector2Int(1, 1)));
    }

    /// <summary>What the bar shows of the position: the replay bar its label, the undo bar its 手数 pill.</summary>
    private static string ShownMoves(GameController game, bool replay) =>
        replay ? game.recordBar.moveText.text : UiKit.TextAt(game.recordBar.recordCountButton.gameObject, "Caption").text;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRecordBarsStepWithTheArrowsHomeAndEndAndShowThePosition(bool replay)
    {
        GameController game = Start(Mode.Normal, 1);
        Key(KeyCode.RightArrow);
        foreach (Move move in game.answerList.Take(3).ToList())
        {
            GamePlay.Remove(game, move);
        }
        if (replay)
        {
            // The replay is reached by giving the game up, and opens at the start of the record,
            // 0/3. The undo bar opens over the running game at its latest move, 3/3, so the two
            // cases need different key sequences.
            game.OpenRetireDialog();
            game.Retire();
            host.RunSeconds(3);
            game.recordBar.ShowRecord();
        }
        else
        {
            game.FreeRedo();
        }
        host.RunSeconds(0.6f);
        Assert.True(game.recordBar.Shown);
        string prefix = replay ? "" : "手数 ";
        Assert.Equal(prefix + (replay ? "0/3" : "3/3"), ShownMoves(game, replay));
        (KeyCode key, int moves)[] steps = replay
            ? [(KeyCode.RightArrow, 1), (KeyCode.RightArrow, 2), (KeyCode.End, 3), (KeyCode.LeftArrow, 2), (KeyCode.Home, 0), (KeyCode.LeftArrow, 0)]
            : [(KeyCode.LeftArrow, 2), (KeyCode.LeftArrow, 1), (KeyCode.RightArrow, 2), (KeyCode.Home, 0), (KeyCode.End, 3), (KeyCode.RightArrow, 3)];
        // Each sequence ends with a press beyond an end: Left at 0 for the replay and Right at 3
        // for the undo bar. The count must stay where it is.
        foreach ((KeyCode key, int moves) in steps)
        {
            Key(key);
            Assert.True(moves == game.moveCount, $"{key} left the record at {game.moveCount}, not {moves}");
            Assert.Equal(prefix + moves + "/3", ShownMoves(game, replay));
        }
        // The arrows are used up by the bar, so they must not have moved the focus to one of its
        // buttons either.
        Assert.Null(host.World.Keyboard.Focused);
        // The keys step the record, not the tiles: no tile cursor shows over it.
        Assert.False(game.boardParent.FindChild("KeyboardCursor")!.activeSelf);
    }

    [Fact]
    public void CtrlYRedoesWhatAPaidUndoTookBackForFreeUntilTheNextRemoval()
    {
        GameController game = Start(Mode.Normal, 1);
        List<Move> moves = [.. game.answerList.Take(3)];
        foreach (Move move in moves)
        {
            GamePlay.Remove(game, move);
        }
        // A copy of the grid with all three pairs gone, taken before the undo, to compare with the
        // board once everything is redone.
        int[,] played = game.board.CopyGrid();
        SaveData.Gold = 20;
        game.GoldUseRedoButton();
        host.RunSeconds(0.6f);
        // Two steps back lead from move 3 to move 1, and the decision button then makes that the
        // position play goes on from, with two moves left to redo.
        Key(KeyCode.LeftArrow);
        Key(KeyCode.LeftArrow);
        game.RedoDecisionButton();
        host.RunFrames();
        Assert.Equal(1, game.moveCount);
        // Read after the paid undo, so the later comparison covers the redo alone.
        int gold = SaveData.Gold;

        Key(KeyCode.Y, KeyModifiers.Control);
        Assert.Equal(2, game.moveCount);
        Key(KeyCode.Y, KeyModifiers.Control);
        Assert.Equal(3, game.moveCount);
        Assert.Equal(played, game.board.haiData);
        Assert.Equal(moves, game.historyList);
        // The tile objects are kept apart from the grid, so a redo has to take the tile out of
        // haiList as well.
        Assert.True(game.haiList[moves[2].First.y, moves[2].First.x] is null);
        Assert.Equal(gold, SaveData.Gold);
        // Nothing is left to redo, so a third press must change nothing.
        Key(KeyCode.Y, KeyModifiers.Control);
        Assert.Equal(3, game.moveCount);

        // Undone again, then a removal of the player's own: nothing is left to redo.
        game.FreeRedo();
        host.RunSeconds(0.6f);
        Key(KeyCode.LeftArrow);
        game.RedoDecisionButton();
        host.RunFrames();
        Assert.Equal(1, game.play.RedoCount);
        // The pair is the very one that was undone, yet a removal by the player still empties the
        // redo list. The count goes from 2 to 3 by this removal, and the key after it leaves it
        // there.
        GamePlay.Remove(game, moves[2]);
        Assert.Equal(0, game.play.RedoCount);
        Key(KeyCode.Y, KeyModifiers.Control);
        Assert.Equal(3, game.moveCount);
    }

    /// <summary>Escape is each game dialog's grey button: the give-up question plays on, the result goes home.</summary>
    [Fact]
    public void EscapeOnTheGiveUpQuestionPlaysOnAndOnTheResultGoesHome()
    {
        GameController game = Start(Mode.Normal);
        GamePlay.Remove(game, game.answerList[0]);
        host.RunFrames(2);
        game.OpenRetireDialog();
        host.RunSeconds(1);
        Key(KeyCode.Escape);
        host.RunSeconds(1);
        // The three values show that the question closed, the game did not end and the pause was
        // lifted with it.
        Assert.Equal((false, false, false), (game.retireDialog.IsOpen, game.gameEnd, game.pauseFlg));

        game.OpenRetireDialog();
        host.RunSeconds(1);
        // Enter accepts giving up, where Escape declined it before, and this brings up the result.
        // Escape there leads to the title scene.
        Key(KeyCode.Return);
        host.RunUntil(() => game.resultDialog.IsOpen);
        host.RunSeconds(1);
        Key(KeyCode.Escape);
        host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Title);
    }
}
