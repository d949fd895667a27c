/*
 * Measures the world rectangles of what the game screen draws and checks where they lie in
 * portrait and landscape canvases. In the first class, Start builds the game in the host's initial
 * portrait canvas; the tests then assign World.CanvasSize and run frames, so they check that a
 * standing screen is laid out anew. The second class sets the canvas before the scene loads and
 * follows the combo label through four removals. Mode and level go into static state before
 * LoadScene, and nothing is measured until boardReady is true. World coordinates start at the
 * middle of the canvas, with Y growing upwards.
 */
using System.Numerics;
using Tessera.Engine;

/// <summary>The game screen in a window wider than 9:16: the board as high as the window, the figures and aids beside it.</summary>
public sealed class LandscapeTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every case gets its own host with
    /// the same seed.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 5);

    public LandscapeTests()
    {
        // Must come before Start, whose LoadScene(0) opens the scene registered here.
        GameComposition.Register(GameScenes.Game);
    }

    /// <summary>
    /// Opens a game and returns its controller once the board can be played. Mode and level are
    /// written first because the scene reads them as it is built. The wait treats a controller that
    /// does not exist yet as not ready.
    /// </summary>
    private GameController Start(Mode mode, int level)
    {
        GameController.mode = mode;
        SaveData.NowMode = (int)mode;
        SaveData.DifficultLevel = level;
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<GameController>().FirstOrDefault()?.boardReady == true, maxSeconds: 60);
        return host.FindAll<GameController>().Single();
    }

    /// <summary>
    /// The smallest rectangle round all the given ones. Rect takes a centre and a size: corners
    /// (0,0)-(2,2) and (4,1)-(6,5) give centre (3, 2.5) and size (6, 5). An empty sequence throws,
    /// as Aggregate has no seed.
    /// </summary>
    private static Rect Union(IEnumerable<Rect> rects)
    {
        Rect[] all = [.. rects];
        Vector2 min = all.Select(r => r.min).Aggregate(Vector2.Min), max = all.Select(r => r.max).Aggregate(Vector2.Max);
        return new Rect((min + max) / 2, max - min);
    }

    [Theory]
    [InlineData(Mode.Normal, 1920, 1080)]
    [InlineData(Mode.Gravity, 1920, 1080)]
    [InlineData(Mode.Frame, 1920, 1080)]
    [InlineData(Mode.Normal, 1280, 960)]
    [InlineData(Mode.Frame, 900, 700)]
    public void TheBoardFillsTheHeightTheFiguresAndAidsSitBesideItAndPressesLandOnWhatIsDrawn(Mode mode, int windowWidth, int windowHeight)
    {
        GameController game = Start(mode, 19);
        // The grid holds null where no tile stands; OfType drops those cells.
        Hai[] tiles = [.. game.haiList.Cast<Hai?>().OfType<Hai>()];
        // Measured before the canvas changes, as the portrait height that the landscape board is
        // compared with.
        float portraitHeight = Union(tiles.Select(t => t.gameObject.worldRect)).size.Y;

        var fit = new CanvasFit(windowWidth, windowHeight);
        host.World.CanvasSize = fit.canvasSize;
        // The layout follows the new canvas size as frames run, so rectangles are read only after
        // this.
        host.RunFrames(2);
        Assert.True(CanvasArea.landscape);
        var canvas = new Rect(Vector2.Zero, fit.canvasSize);

        Rect board = Union(tiles.Select(t => t.gameObject.worldRect));
        // The landscape board must be over 35% higher: one of 500 units in portrait has to pass
        // 675.
        Assert.True(board.size.Y > 1.35f * portraitHeight, $"the board is {board.size.Y} high, {portraitHeight} in portrait");
        // 480 is half of a canvas 960 high, so these are its bottom and top edges.
        Assert.True(board.min.Y > -480 && board.max.Y < 480);
        foreach (Text figure in new[] { game.levelText, game.timerText, game.missText })
        {
            Rect at = figure.gameObject.worldRect;
            Assert.True(at.max.X < board.min.X && at.min.X > canvas.min.X, $"{figure.gameObject.name} at {at} is not left of the board {board}");
        }
        foreach (Button aid in new[] { game.aids.hintButton, game.retireButton, game.pauseButton })
        {
            Rect at = aid.gameObject.worldRect;
            Assert.True(at.min.X > board.max.X && at.max.X < canvas.max.X, $"{aid.gameObject.name} at {at} is not right of the board {board}");
        }

        // Every tile takes the presses on it, and a tap on one selects it.
        foreach (Hai tile in tiles)
        {
            // A hit on a child of the tile counts as well; a press that hits nothing gives null
            // and fails.
            Assert.True(host.World.HitTest(tile.gameObject.position)?.IsInside(tile.gameObject) == true, $"a press on ({tile.x}, {tile.y}) misses it");
        }
        // The grid is indexed row first, [y, x]. Real taps at the tiles' scaled positions must
        // remove the pair, which shows as one counted move.
        Move move = game.answerList[0];
        host.Tap(game.haiList[move.First.y, move.First.x]!.gameObject);
        host.Tap(game.haiList[move.Second.y, move.Second.x]!.gameObject);
        host.RunFrames(1);
        Assert.Equal(1, game.moveCount);

        // The aids answer where they are drawn.
        host.Tap(game.pauseButton.gameObject);
        host.RunFrames(1);
        Assert.True(game.pauseFlg);
        host.Tap(game.pauseCover.FindChild("Resume")!);
        host.RunFrames(1);
        Assert.False(game.pauseFlg);

        // Back to a portrait window: the portrait layout as built.
        host.World.CanvasSize = CanvasFit.CanvasSize;
        // The same screen is put back, not built again, so positions and scale changed for
        // landscape must return to their portrait values.
        host.RunFrames(2);
        Assert.Equal(new Vector2(-175, 432), game.levelText.gameObject.parent!.localPosition);
        Assert.Equal(-410 + CanvasArea.bottomInset, game.aidButtons.localPosition.Y, 3);
        Assert.Equal(Vector2.One, game.boardArea.localScale);
    }

    /// <summary>
    /// Allows half a unit of overhang for rounding: against an outer edge at 100, an inner edge at
    /// 100.4 passes and one at 100.6 fails.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.min.X >= outer.min.X - 0.5f && inner.min.Y >= outer.min.Y - 0.5f && inner.max.X <= outer.max.X + 0.5f && inner.max.Y <= outer.max.Y + 0.5f;

    /// <summary>
    /// Strict comparison, so rectangles that only touch do not overlap: spans 0 to 10 and 10 to 20
    /// share the edge 10, and 10 &gt; 10 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        Math.Min(a.max.X, b.max.X) > Math.Max(a.min.X, b.min.X) && Math.Min(a.max.Y, b.max.Y) > Math.Max(a.min.Y, b.min.Y);

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 960)]
    [InlineData(900, 700)]
    public void TheColumnsAreCardsFittedToWhatTheyHoldAndTheRecordAndNoticeFitBesideTheBoard(int windowWidth, int windowHeight)
    {
        GameController game = Start(Mode.Normal, 10);
        var fit = new CanvasFit(windowWidth, windowHeight);
        host.World.CanvasSize = fit.canvasSize;
        host.RunFrames(2);
        var canvas = new Rect(Vector2.Zero, fit.canvasSize);
        // The board's area is 430 by 600 before scaling; at a scale of 1.5 it would cover 645 by
        // 900. Its left and right edges bound the two columns in the checks below.
        Rect frame = new(game.boardArea.position, new Vector2(430, 600) * game.boardArea.localScale);
        GameObject screen = game.gameObject;
        Rect figureCard = screen.FindChild("Header")!.worldRect, aidCard = screen.FindChild("Bottom")!.worldRect;

        // The figures read larger than in portrait and stand on their card, which holds little else.
        Assert.True(game.timerText.gameObject.parent!.localScale.X > 1.2f);
        foreach (Text figure in new[] { game.levelText, game.timerText, game.missText })
        {
            Assert.True(Inside(figure.gameObject.worldRect, figureCard), $"{figure.gameObject.name} at {figure.gameObject.worldRect} is off its card {figureCard}");
        }
        Assert.True(figureCard.size.Y < canvas.size.Y / 3);
        // Shown by hand, and left on so that the notices further down are also checked against it.
        game.challengePanel.SetActive(true);
        Assert.False(Overlap(game.challengePanel.worldRect, figureCard));

        // The aids' card is as high as its buttons, and grows when the undo comes.
        void AidsOnTheirCard()
        {
            // Refreshes the captured variable, so after each call aidCard holds the card as it now
            // stands. The growth check and the record check below rely on that.
            aidCard = screen.FindChild("Bottom")!.worldRect;
            GameObject[] shown = [.. game.aidButtons.Children.Where(b => b.activeSelf)];
            // A cost stands on a tab pinned to its button, not apart from it.
            foreach (GameObject cost in shown.Select(b => b.FindChild("Cost")).OfType<GameObject>())
            {
                Assert.True(Overlap(cost.worldRect, cost.parent!.worldRect), $"{cost.parent!.name}'s cost {cost.worldRect} floats off it");
            }
            // Takes in captions and cost tabs as well as the buttons, since they reach beyond the
            // button's own rectangle. A button without a cost adds nothing for it.
            Rect buttons = Union(shown.SelectMany(b => new[] { b.worldRect, b.FindChild("Caption")!.worldRect }.Concat(b.FindChild("Cost") is { } c ? [c.worldRect] : [])));
            Assert.True(Inside(buttons, aidCard), $"the aids {buttons} are off their card {aidCard}");
            Assert.True(aidCard.size.Y - buttons.size.Y < 100, $"the aids' card {aidCard} is much higher than its buttons {buttons}");
            Assert.True(aidCard.min.X > frame.max.X && aidCard.max.X < canvas.max.X);
        }
        AidsOnTheirCard();
        // Kept before the removal, because the second AidsOnTheirCard call overwrites aidCard.
        float before = aidCard.size.Y;
        Move move = game.answerList[0];
        // Selects through the play object, without a hit test. Removing the pair brings up the
        // undo button, a further button for the card to hold.
        game.play.SelectTap(move.First);
        game.play.SelectTap(move.Second);
        host.RunFrames(2);
        Assert.True(game.aids.mattaButton.gameObject.activeSelf);
        AidsOnTheirCard();
        Assert.True(aidCard.size.Y > before);

        // The dead-end notice and the record's mark: in the left column under the figures, inside the canvas.
        foreach (GameObject notice in new[] { game.deadEnd.deadEndBanner, game.deadEnd.deadMoveMark })
        {
            Rect at = notice.worldRect;
            // Between the canvas's left edge and the board, and above the strip that bottomInset
            // keeps free at the bottom.
            Assert.True(at.max.X < frame.min.X && at.min.X > canvas.min.X && at.min.Y > -480 + CanvasArea.bottomInset, $"{notice.name} at {at}");
            Assert.False(Overlap(at, figureCard) || Overlap(at, game.challengePanel.worldRect), $"{notice.name} at {at} lies on the figures");
            foreach (GameObject child in notice.Children)
            {
                Assert.True(Inside(child.worldRect, at), $"{notice.name}/{child.name} sticks out of it");
            }
        }

        // The record after a give-up covers the aids' card, and its steps answer where they are drawn.
        game.Retire();
        host.RunSeconds(3);
        game.recordBar.ShowRecord();
        host.RunSeconds(1);
        Rect recordCard = game.recordBar.node.worldRect;
        // The order of arguments matters: the aids' card is the inner one here, so the record has
        // to cover it whole.
        Assert.True(Inside(aidCard, recordCard), $"the record {recordCard} leaves the aids' card {aidCard} showing");
        Assert.True(recordCard.max.X < canvas.max.X && recordCard.min.X > frame.max.X);
        foreach (GameObject child in game.recordBar.node.Children.Where(c => c.activeSelf))
        {
            Assert.True(Inside(child.worldRect, recordCard), $"{child.name} sticks out of the record");
        }
        foreach (GameObject step in game.recordBar.node.Children.Where(c => c.name.StartsWith("Step", StringComparison.Ordinal)))
        {
            Assert.True(host.World.HitTest(step.position)?.IsInside(step) == true, $"a press on {step.name} lands on {host.World.HitTest(step.position)?.name}");
        }
        // One pair was removed before the give-up, so the record holds a single move, and this
        // step brings it to 1 of 1.
        host.Tap(game.recordBar.node.FindChild("Step2")!);
        host.RunFrames(1);
        Assert.Equal("1/1", game.recordBar.moveText.text);
    }

    /// <summary>
    /// The portrait row is spaced 120 apart and centred on 0. At first hint is at -120 and retire
    /// at 0. With the undo between them the gap doubles to 240, hint moves to -180 and retire to
    /// 60. In landscape the same buttons share one X and run downwards.
    /// </summary>
    [Fact]
    public void TheAidButtonsLayOutForThoseShownInEitherShape()
    {
        GameController game = Start(Mode.Normal, 0);
        // A local function, so each call reads the positions as they are after the latest layout.
        float Gap() => game.retireButton.gameObject.position.X - game.aids.hintButton.gameObject.position.X;
        Assert.Equal(0, game.retireButton.gameObject.position.X, 1);
        Assert.Equal(120, Gap(), 1);
        Move move = game.answerList[0];
        game.play.SelectTap(move.First);
        game.play.SelectTap(move.Second);
        host.RunFrames(2);
        Assert.True(game.aids.mattaButton.gameObject.activeSelf);
        Assert.Equal(240, Gap(), 1);
        Assert.Equal(-180, game.aids.hintButton.gameObject.position.X, 1);

        host.World.CanvasSize = new Vector2(1706, 960);
        host.RunFrames(2);
        Vector2[] at = [.. new[] { game.aids.hintButton, game.aids.mattaButton, game.retireButton, game.pauseButton }.Select(b => b.gameObject.position)];
        Assert.All(at, p => Assert.Equal(at[0].X, p.X, 1));
        // Y grows upwards, so falling values mean hint, undo, retire and pause from top to bottom.
        Assert.True(at[0].Y > at[1].Y && at[1].Y > at[2].Y && at[2].Y > at[3].Y);
    }
}

/// <summary>The combo label shows beside the pair just removed, off the tiles and the frame.</summary>
public sealed class ComboLabelTests
{
    private readonly HeadlessHost host = new(seed: 7);

    public ComboLabelTests()
    {
        GameComposition.Register(GameScenes.Game);
    }

    private static bool Overlap(Rect a, Rect b) =>
        Math.Min(a.max.X, b.max.X) > Math.Max(a.min.X, b.min.X) && Math.Min(a.max.Y, b.max.Y) > Math.Max(a.min.Y, b.min.Y);

    /// <summary>
    /// 540 is the width of a portrait canvas and 1706 that of a 16:9 landscape one, both 960 high.
    /// </summary>
    [Theory]
    [InlineData(Mode.Normal, 540f)]
    [InlineData(Mode.Frame, 540f)]
    [InlineData(Mode.Frame, 1706f)]
    [InlineData(Mode.Gravity, 1706f)]
    public void TheComboLabelSitsNextToTheLastRemovalAndOffTheBoard(Mode mode, float canvasWidth)
    {
        GameController.mode = mode;
        SaveData.NowMode = (int)mode;
        SaveData.DifficultLevel = 10;
        // Set before the load, so the screen is built in this shape from the start.
        host.World.CanvasSize = new Vector2(canvasWidth, 960);
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<GameController>().FirstOrDefault()?.boardReady == true, maxSeconds: 60);
        GameController game = host.FindAll<GameController>().Single();

        for (int i = 0; i < 4; i++)
        {
            Move move = game.answerList[i];
            // The midpoint of the pair, read before the taps because the removal takes both tiles
            // off the board.
            Vector2 removed = (game.haiList[move.First.y, move.First.x]!.gameObject.position + game.haiList[move.Second.y, move.Second.x]!.gameObject.position) / 2;
            game.play.SelectTap(move.First);
            game.play.SelectTap(move.Second);
            host.RunFrames(1);
            // A removal that shows no label has nothing to measure; the loop goes on, and the
            // combo count is checked at the end.
            if (!game.comboText.gameObject.activeInHierarchy)
            {
                continue;
            }
            Rect label = game.comboSpot.worldRect;
            // Centre distance plus half the size must stay within half the canvas: on 540, a label
            // 100 wide centred at 200 reaches 250 of 270.
            Assert.True(Math.Abs(label.center.X) + label.size.X / 2 <= canvasWidth / 2 && Math.Abs(label.center.Y) + label.size.Y / 2 <= 480);
            foreach (Hai tile in game.haiList.Cast<Hai?>().OfType<Hai>())
            {
                Assert.False(Overlap(label, tile.gameObject.worldRect), $"the combo label {label} lies on the tile at ({tile.x}, {tile.y})");
            }
            if (game.frameImage.gameObject.activeInHierarchy)
            {
                Assert.False(Overlap(label, game.frameImage.gameObject.worldRect), "the combo label lies on the frame");
            }
            // Beside the removal: on its side of the board, not across it.
            Rect board = Union(game);
            bool landscape = canvasWidth > 1000;
            // The side is judged across the window's longer direction: X in landscape, Y in
            // portrait. A removal within one unit of the centre has no clear side and passes with
            // either.
            float along = landscape ? removed.X - board.center.X : removed.Y - board.center.Y;
            float spot = landscape ? label.center.X - board.center.X : label.center.Y - board.center.Y;
            Assert.True(Math.Sign(along) == Math.Sign(spot) || Math.Abs(along) < 1, "the label is on the far side of the board");
        }
        Assert.True(game.combo.comboCount > 0);
    }

    /// <summary>
    /// Bounds of the tiles still standing; it throws on an empty board, so the loop must leave
    /// some.
    /// </summary>
    private static Rect Union(GameController game)
    {
        Rect[] all = [.. game.haiList.Cast<Hai?>().OfType<Hai>().Select(t => t.gameObject.worldRect)];
        Vector2 min = all.Select(r => r.min).Aggregate(Vector2.Min), max = all.Select(r => r.max).Aggregate(Vector2.Max);
        return new Rect((min + max) / 2, max - min);
    }
}
