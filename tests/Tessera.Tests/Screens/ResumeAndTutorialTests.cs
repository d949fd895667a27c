/*
 * Drives a headless game through pauses, crashes and restarts to check what is kept for a resume,
 * and walks the tutorial's steps, texts and built-in answer. StartWith puts a new world on a given
 * store; Open, Remove and Interrupt then play in that world, and the tests compare the
 * GameController with SaveData, read live or through OnDisk. The order is start, open, play,
 * because Open uses whichever host was started last. SaveData and GameController.Tutorial are
 * static, so tutorial tests set the flag before Open and clear it at the end.
 */
using System.Diagnostics.CodeAnalysis;
using Tessera.Engine;

/// <summary>An interrupted game taken up again, and the tutorial as a new player goes through it.</summary>
public class ResumeAndTutorialTests
{
    /// <summary>
    /// Replaced by each StartWith, so after a simulated crash the helpers act on the new world and
    /// no longer on the old one.
    /// </summary>
    private HeadlessHost host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one begins on an empty store of its
    /// own.
    /// </summary>
    public ResumeAndTutorialTests() => StartWith(new FlushedStore());

    /// <summary>A start of the game on <paramref name="store"/>: a world of its own that reads it.</summary>
    [MemberNotNull(nameof(host))]
    private void StartWith(FlushedStore store)
    {
        host = TestGame.Start(seed: 13, store: store);
        GameComposition.Register(GameScenes.Game);
    }

    /// <summary>Reads the store as a crash now would leave it on disk.</summary>
    private static T OnDisk<T>(Func<T> read) => FlushedStore.OnDisk(read);

    private GameController Open(Mode mode, int level) => GamePlay.Open(host, mode, level);

    private static void Remove(GameController game, Move move) => GamePlay.Remove(game, move);

    /// <summary>A game of <paramref name="mode"/> with two moves, left for the background; then the title is turned to <paramref name="carousel"/> and the game taken up again.</summary>
    private (GameController before, GameController resumed) Interrupt(Mode mode, int level, int carousel)
    {
        // The mode has to be stored before Open, and the two removals follow the game's own answer
        // in order, so each pair can be joined when its turn comes.
        SaveData.NowMode = (int)mode;
        GameController game = Open(mode, level);
        Remove(game, game.answerList[0]);
        Remove(game, game.answerList[1]);
        host.Pause();
        host.Resume();
        Assert.Equal(1, SaveData.Pre);

        // The title's resume: its carousel shows another ladder, the stored game names its own.
        SaveData.NowMode = carousel;
        // Mode and level come from the stored game and not from NowMode, which by now holds the
        // carousel's value.
        return (game, Open((Mode)SaveData.PreMode, SaveData.PreLevel));
    }

    [Theory]
    [InlineData(Mode.Gravity, 2, 0)]
    [InlineData(Mode.Normal, 3, 2)]
    public void AResumedGameIsRatedByItsOwnModeAndLevel(Mode mode, int level, int carousel)
    {
        // The carousel number serves both as NowMode and as an index into All. It has to name a
        // ladder other than the game's own, or the two rates checked at the end would be one.
        ModeProgress progress = ModeProgress.For(mode)!, other = ModeProgress.All[carousel];
        // Both ladders start from the same rate, so a loss booked on the wrong one shows: with a
        // downRate of 20, the game's ladder must end at 480 and the other stay at 500.
        progress.Rate = 500;
        other.Rate = 500;
        (_, GameController resumed) = Interrupt(mode, level, carousel);
        Assert.Equal(StageData.instance.Rows(Ladders.Of(mode)!)[level], resumed.LevelRow);

        resumed.OpenRetireDialog();
        resumed.Retire();
        Assert.Equal(500 - StageData.instance.Rows(Ladders.Of(mode)!)[level].downRate, progress.Rate);
        Assert.Equal(500, other.Rate);
    }

    [Fact]
    public void AResumedGameKeepsItsChallenge()
    {
        (GameController before, GameController resumed) = Interrupt(Mode.Normal, 3, 0);
        Assert.True(resumed.challengePanel.activeSelf);
        // Compares the current turn count as well as the challenge's kind and full length, so a
        // resume that started the countdown afresh would not pass for a kept one.
        Assert.Equal((before.challenge.challengeNumber, before.challenge.challengeTrun, before.challenge.challengeNowTrun),
            (resumed.challenge.challengeNumber, resumed.challenge.challengeTrun, resumed.challenge.challengeNowTrun));
        Assert.Equal(before.challengeTurnText.text, resumed.challengeTurnText.text);
        Assert.Equal(before.challengePicture.sprite, resumed.challengePicture.sprite);
    }

    [Theory]
    [InlineData(Mode.Frame, 1)]
    [InlineData(Mode.Gravity, 2)]
    public void AResumedGameStaysOfferedUntilANewerStateOfItOrItsResultIsStored(Mode mode, int level)
    {
        (GameController before, GameController resumed) = Interrupt(mode, level, (int)mode);
        // Copied into a list of its own, so the expected moves stay fixed at two whatever happens
        // to the game's history later.
        List<Move> twoMoves = [.. before.historyList];
        Assert.Equal(twoMoves, resumed.historyList);
        Assert.Equal((1, BoardStrings.WriteMoveList(twoMoves)), OnDisk(() => (SaveData.Pre, SaveData.PreHistory)));

        // A crash before the next removal: the next start continues the same game, with the same removals.
        int[,] position = (int[,])resumed.board.haiData.Clone();
        // The grid is cloned above before this line swaps the world; from here on SaveData reads
        // what the crash left, and the old controllers are no longer used.
        StartWith(((FlushedStore)SaveData.Store).AfterCrash());
        GameController again = Open(mode, level);
        Assert.Equal(twoMoves, again.historyList);
        Assert.Equal(position, again.board.haiData);

        // The next removal stores the newer state; the result, that there is none.
        Remove(again, again.answerList[2]);
        // No pause comes before this read, so the removal itself must have written the third move
        // to disk.
        Assert.Equal(BoardStrings.WriteMoveList(again.historyList), OnDisk(() => SaveData.PreHistory));
        Assert.Equal(3, again.historyList.Count);
        again.OpenRetireDialog();
        again.Retire();
        // Retiring gives the game a result, which must take the offer back on disk too: Pre goes
        // from 1 to 0.
        Assert.Equal(0, OnDisk(() => SaveData.Pre));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryStartCountsOnceAContinuedGameAndAStoredGameThatDoesNotReadAlike(bool damaged)
    {
        SaveData.NowMode = (int)Mode.Gravity;
        GameController game = Open(Mode.Gravity, 2);
        Remove(game, game.answerList[0]);
        host.Pause();
        if (damaged)
        {
            // Written after the pause, which would otherwise store the good board over it. The
            // text holds far too few cells for a board, so the next Open has to deal a new one.
            SaveData.PreFirstData = "9,9,";
        }
        (int total, int day) = (SaveData.TotalPlayCount, ModeProgress.Gravity.DayCount);

        GameController resumed = Open(Mode.Gravity, 2);
        // The one removal made before the pause tells the cases apart: a continued game still has
        // it, a new deal starts at 0. The counts below must rise by one either way.
        Assert.Equal(damaged ? 0 : 1, resumed.moveCount);
        Assert.Equal((total + 1, day + 1), (SaveData.TotalPlayCount, ModeProgress.Gravity.DayCount));
    }

    [Theory]
    [InlineData(Mode.Normal, 3)]
    [InlineData(Mode.Gravity, 2)]
    public void AStoredGameWhoseMoveNoLineJoinsIsDroppedAndANewBoardDealt(Mode mode, int level)
    {
        SaveData.NowMode = (int)mode;
        GameController game = Open(mode, level);
        Remove(game, game.answerList[0]);
        host.Pause();
        Board start = Board.ForLevel(mode, game.LevelRow);
        Assert.True(BoardStrings.TryReadBoard(SaveData.PreFirstData, start.stagexMax, start.stageyMax, Board.PictureCount, out int[,] grid, out _));
        // An empty board of the level's size takes the stored deal, so joins are judged on the
        // position before the first removal, where a replay begins.
        start.CopyFrom(grid);
        // Two tiles of one kind that are both there but that no line joins on the dealt board.
        Move blocked = default;
        // The callback's result says whether to go on. A joined pair returns true and the walk
        // continues; the first pair that is not joined returns false and stays in blocked.
        start.ForEachSameKindPair((a, b) =>
        {
            blocked = new Move(a.x, a.y, b.x, b.y, start[a]);
            return start.Joins(a, b);
        });
        // Guards the setup: had the walk met only joined pairs, blocked would hold a playable move
        // and the test would prove nothing.
        Assert.False(start.Joins(blocked.First, blocked.Second));
        SaveData.PreHistory = BoardStrings.WriteMoveList([blocked]);

        GameController resumed = Open(mode, level);
        Assert.Equal((0, 0), (resumed.moveCount, resumed.historyList.Count));
        // Cells without a tile hold negative values, so counting those from 0 up shows a full
        // board with nothing removed.
        Assert.Equal(start.xMax * start.yMax, resumed.board.haiData.Cast<int>().Count(v => v >= 0));
        Assert.NotEqual(grid, resumed.board.haiData);
    }

    [Fact]
    public void TheTutorialIsNeverStoredForResume()
    {
        GameController.Tutorial = true;
        GameController game = Open(Mode.Normal, 0);
        host.RunSeconds(0.5f);
        game.play.SelectTap(TutorialDriver.tutorialHaiData[0]);
        game.play.SelectTap(TutorialDriver.tutorialHaiData[1]);
        // Pausing, quitting and a direct Save are tried in turn after a pair has been chosen, and
        // none of them may leave a game on offer.
        host.Pause();
        host.Quit();
        game.Save();
        Assert.Equal(0, SaveData.Pre);
        GameController.Tutorial = false;
    }

    [Fact]
    public void TheBuiltInTutorialAnswerReplaysToAClearStartingWithTheGuidedPairs()
    {
        // The ring adds one cell on each side, so a 6 by 6 board is read as 8 by 8 and its tiles
        // lie at 1 to 6.
        Board board = new(6, 6, hasRing: true);
        Assert.True(BoardStrings.TryReadBoard(TutorialDriver.tutorialBoardData, 8, 8, Board.PictureCount, out int[,] grid, out _));
        board.CopyFrom(grid);
        Assert.True(BoardStrings.TryReadMoveList(TutorialDriver.tutorialAnswerData, 8, 8, Board.PictureCount, out List<string> answer, out _));
        Assert.True(GameSession.Clears(board, gravity: false, answer, out string error), error);
        for (int pair = 0; pair < 3; pair++)
        {
            Assert.True(BoardStrings.TryReadMove(answer[pair], 8, 8, Board.PictureCount, out Move move, out _));
            // The guided cells lie in one flat array, two to a pair: pair 2 is entries 4 and 5.
            // The order within a pair counts as well, since First is compared with the even entry.
            Assert.Equal((TutorialDriver.tutorialHaiData[pair * 2], TutorialDriver.tutorialHaiData[pair * 2 + 1]), (move.First, move.Second));
        }
    }

    /// <summary>
    /// A move is written as x,y of the first tile, x,y of the second and the kind, closed by an
    /// underscore: "1,1,1,6,4_" takes (1,1) and (1,6) of kind 4.
    /// </summary>
    [Theory]
    [InlineData("1,1,1,6,4_3,4,4,4,4_", false)]   // stops halfway
    [InlineData("1,1,1,2,4_", false)]              // a pair that does not match
    [InlineData("1,1,1,1,4_", false)]              // a tile with itself
    public void AnAnswerThatDoesNotReplayIsRefused(string moves, bool clears)
    {
        Board board = new(6, 6, hasRing: true);
        BoardStrings.TryReadBoard(TutorialDriver.tutorialBoardData, 8, 8, Board.PictureCount, out int[,] grid, out _);
        board.CopyFrom(grid);
        BoardStrings.TryReadMoveList(moves, 8, 8, Board.PictureCount, out List<string> answer, out _);
        Assert.Equal(clears, GameSession.Clears(board, gravity: false, answer, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void TheTutorialOffersOnlyWhatItsStepAsksForAndSaysItInWords()
    {
        GameController.Tutorial = true;
        GameController game = Open(Mode.Normal, 0);
        host.RunSeconds(0.5f);
        for (int i = 0; i < 3; i++)
        {
            host.Tap(game.tutorial.tutorialDialog.gameObject);
            host.RunSeconds(0.4f);
        }
        Button[] controls = [game.aids.hintButton, game.aids.mattaButton, game.retireButton, game.pauseButton];
        Assert.All(controls, b => Assert.False(b.gameObject.activeInHierarchy));
        Assert.NotNull(host.FindText("光っている牌をタップしてください"));

        // Another tile, chosen some other way (the keyboard), is not taken; nor is a pause.
        game.TileTapped(game.haiList[1, 1]!);
        // Called directly because the pause button is hidden at this step; the controller itself
        // has to refuse.
        game.Pause();
        Assert.True(game.board.select_1.IsEmpty);
        Assert.False(game.pauseFlg);

        // haiList is indexed row first, so [4, 3] is the tile at x 3, y 4.
        host.Tap(game.haiList[4, 3]!.gameObject);
        host.RunFrames(2);
        Assert.NotNull(host.FindText("同じ柄の牌をタップしてください"));
        host.Tap(game.haiList[4, 4]!.gameObject);
        host.RunSeconds(1);
        Assert.Equal(1, game.moveCount);
        Assert.All(controls, b => Assert.False(b.gameObject.activeInHierarchy));
        GameController.Tutorial = false;
    }

    /// <summary>
    /// The comparison is strict, so rectangles that only share an edge do not overlap: 0 to 10 and
    /// 10 to 20 give 10 &gt; 10, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        Math.Min(a.max.X, b.max.X) > Math.Max(a.min.X, b.min.X) && Math.Min(a.max.Y, b.max.Y) > Math.Max(a.min.Y, b.min.Y);

    /// <summary>
    /// Edges may touch here, so a rectangle counts as inside itself.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.min.X >= outer.min.X && inner.min.Y >= outer.min.Y && inner.max.X <= outer.max.X && inner.max.Y <= outer.max.Y;

    [Theory]
    [InlineData(540f)]
    [InlineData(1706f)]
    public void TheTutorialsTextsHideNoTileAndItsDimLiesOverTheBoardButUnderTheMarkedTile(float canvasWidth)
    {
        GameController.Tutorial = true;
        // Set before Open, so that the screen is laid out for this width.
        host.World.CanvasSize = new System.Numerics.Vector2(canvasWidth, 960);
        GameController game = Open(Mode.Normal, 0);
        host.RunSeconds(0.5f);
        // A Rect is given by centre and size. Moving the centre up by half the inset and
        // shortening the height by all of it keeps the top at 480: an inset of 100 leaves -380 to
        // 480.
        var canvas = new Rect(new System.Numerics.Vector2(0, CanvasArea.bottomInset / 2), new System.Numerics.Vector2(canvasWidth, 960 - CanvasArea.bottomInset));
        // Cells without a tile are null in haiList, and OfType drops them.
        Hai[] tiles = [.. game.haiList.Cast<Hai?>().OfType<Hai>()];
        void HidesNoTile(GameObject shown)
        {
            Rect at = shown.worldRect;
            Assert.True(Inside(at, canvas), $"{shown.name} at {at} is off the canvas {canvas} or under the banner");
            Hai? hidden = tiles.FirstOrDefault(t => Overlap(at, t.gameObject.worldRect));
            Assert.True(hidden is null, $"{shown.name} at {at} lies on the tile at ({hidden?.x}, {hidden?.y})");
        }
        // Checked before the taps below, which close the dialog and bring up the guide in its
        // place.
        HidesNoTile(game.tutorial.tutorialDialog.gameObject);
        for (int i = 0; i < 3; i++)
        {
            host.Tap(game.tutorial.tutorialDialog.gameObject);
            host.RunSeconds(0.4f);
        }
        Assert.False(game.tutorial.tutorialDialog.gameObject.activeSelf);
        Assert.True(game.tutorial.tutorialGuide.gameObject.activeInHierarchy);
        HidesNoTile(game.tutorial.tutorialGuide.gameObject);

        // The dim covers the whole board, drawn over every tile but the marked one.
        Assert.True(game.tutorial.tutorialFilter.activeInHierarchy);
        Rect dimmed = game.tutorial.tutorialFilter.worldRect;
        // The tested area is a tenth of a unit smaller than the canvas, so rounding in the layout
        // does not fail the check.
        Assert.True(Inside(new Rect(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(canvasWidth - 0.1f, 959.9f)), dimmed), $"the dim {dimmed} leaves part of the canvas");
        List<GameObject> order = host.World.DrawOrder();
        // A later place in the draw order is nearer the player, so the marked tile must come after
        // the dim and the other tiles before it.
        int dim = order.IndexOf(game.tutorial.tutorialFilter);
        Hai marked = game.haiList[TutorialDriver.tutorialHaiData[0].y, TutorialDriver.tutorialHaiData[0].x]!;
        Assert.True(order.IndexOf(marked.gameObject) > dim);
        Assert.All(tiles.Where(t => t != marked), t => Assert.True(order.IndexOf(t.gameObject) < dim, $"the tile at ({t.x}, {t.y}) is over the dim"));
        // Being drawn on top is not enough: the pointer must also reach the tile through the dim.
        // A hit on nothing gives null, which fails here as well.
        Assert.True(host.World.HitTest(marked.gameObject.position)?.IsInside(marked.gameObject) == true);
        host.Tap(marked.gameObject);
        host.RunFrames(2);
        Assert.NotNull(host.FindText(TutorialDriver.TutorialTapPartner));
        GameController.Tutorial = false;
    }

    [Fact]
    public void TheTutorialClearsItsBoardBeforeItSaysABoardIsClearedAndNeverRates()
    {
        GameController.Tutorial = true;
        GameController game = Open(Mode.Normal, 0);
        TutorialTextDialog dialog = game.tutorial.tutorialDialog;
        for (int pair = 0; pair < 3; pair++)
        {
            // An active filter means the tutorial now waits for a tile. The limit of five taps
            // ends the loop if that never comes, and the assertion after it then fails.
            for (int taps = 0; taps < 5 && !game.tutorial.tutorialFilter.activeSelf; taps++)
            {
                host.RunSeconds(0.4f);
                host.Tap(dialog.gameObject);
            }
            host.RunSeconds(0.4f);
            Assert.True(game.tutorial.tutorialFilter.activeSelf);
            game.play.SelectTap(TutorialDriver.tutorialHaiData[pair * 2]);
            game.play.SelectTap(TutorialDriver.tutorialHaiData[pair * 2 + 1]);
        }
        // Only the three guided pairs are chosen by the test; the tutorial removes the remaining
        // tiles itself while these frames run.
        host.RunUntil(() => host.FindText("全ての牌を消すことによってクリアとなります。") is not null, maxSeconds: 20);
        Assert.True(game.board.ClearCheck());
        // Checked as soon as the sentence appears: both the board's data and the tile objects must
        // already be gone by then.
        Assert.Empty(game.boardParent.GetComponentsInChildren<Hai>());
        Assert.False(game.resultDialog.IsOpen);
        Assert.Equal((0, 0, 0), (SaveData.NowRate, SaveData.ResultCount, SaveData.LevelWinCountLoad(0)));
        GameController.Tutorial = false;
    }
}
