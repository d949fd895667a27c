/// <summary>
/// Tests the hint, which counts for each tile how often it meets a partner it can join, and
/// SolvabilityEstimate, which plays out removal orders and counts those that clear the board and
/// those that get stuck. The hint runs through a GameSession, with Marks collecting the events it
/// sends; the estimate works on a Board directly and must leave it as it was. Both look at
/// positions without making a lasting move, so the tests also check the selection or the rows
/// afterwards.
/// </summary>
public class HintTests
{
    /// <summary>
    /// Implements just the two events needed here; this compiles because the interface gives the
    /// others default bodies.
    /// </summary>
    private sealed class Marks : IBoardEvents
    {
        public readonly Dictionary<Vector2Int, int> counts = [];
        public readonly List<string> log = [];

        /// <summary>
        /// A later mark for the same cell replaces the earlier one, so the dictionary ends with the
        /// last count sent.
        /// </summary>
        public void HintMark(Vector2Int cell, int count) => counts[cell] = count;

        public void SelectionMark(Vector2Int cell, bool on) => log.Add($"mark {cell} {on}");
    }

    [Fact]
    public void MarksEveryTileWithAPartnerAndCountsTwicePerPartner()
    {
        var marks = new Marks();
        var play = new GameSession(Grids.Parse(false,
            "0012",
            "3423",
            "5151",
            "4545"), false, marks);
        int[,] counts = play.Hint();

        // Only the two 0s side by side connect: each is met once in each order.
        Assert.Equal(new Dictionary<Vector2Int, int> { [new(0, 0)] = 2, [new(1, 0)] = 2 }, marks.counts);
        // The result is indexed [row, column], the reverse of the (x, y) order in the marks. A
        // tile without a partner has 0 here and gets no mark.
        Assert.Equal(2, counts[0, 0]);
        Assert.Equal(0, counts[1, 1]);
        Assert.Equal(1, play.hintCount);
    }

    [Fact]
    public void ATileWithTwoPartnersCountsFour()
    {
        var play = new GameSession(Grids.Parse(true, ".....", ".000.", "....."), false);
        int[,] counts = play.Hint();
        // Neighbours join directly and the outer two through the ring, so each tile has two
        // partners, each counted in both orders: 2 × 2 = 4.
        Assert.Equal([0, 4, 4, 4, 0], Enumerable.Range(0, 5).Select(x => counts[1, x]));
    }

    [Fact]
    public void AHintClearsTheSelection()
    {
        var marks = new Marks();
        var play = new GameSession(Grids.Parse(true, "....", ".00.", "...."), false, marks);
        play.SelectTap(new(1, 1));
        play.Hint();
        Assert.True(play.board.select_1.IsEmpty);
        // The tap has logged a mark for this cell before, so only the last entry shows whether the
        // hint switched it off.
        Assert.Equal("mark (1, 1) False", marks.log.Last(line => line.StartsWith("mark (1, 1)", StringComparison.Ordinal)));
    }

    [Fact]
    public void EstimateOnTwoConnectedTilesIsOneClearedSequence()
    {
        Board board = Grids.Parse(true, "....", ".00.", "....");
        var estimate = new SolvabilityEstimate(board);
        estimate.SolvableChack();
        Assert.Equal((1, 0), (estimate.solvableCount, estimate.unsolvableCount));
        // The rate is cleared orders over all finished orders: 1 / (1 + 0) here, and 32 / (32 + 8)
        // = 0.8 in the next test.
        Assert.Equal("answerrate : 1", estimate.AnswerRateLine);
        Assert.Equal(["....", ".00.", "...."], Grids.Rows(board));
    }

    [Fact]
    public void EstimateCountsClearedAndStuckOrdersAndRestoresTheBoard()
    {
        // Some removal orders strand a pair behind another; the counts were worked out by an independent search.
        Board board = Grids.Parse(false, "0021", "0201");
        string[] before = Grids.Rows(board);
        var estimate = new SolvabilityEstimate(board);
        estimate.SolvableChack();
        Assert.Equal((32, 8), (estimate.solvableCount, estimate.unsolvableCount));
        Assert.Equal("answerrate : 0.8", estimate.AnswerRateLine);
        Assert.Equal(before, Grids.Rows(board));
        Assert.True(board.select_1.IsEmpty);
    }

    [Fact]
    public void EstimateStopsAtItsPositionLimit()
    {
        // A board of 10 by 12 has 120 tiles and far too many removal orders to try them all, so
        // the search must end at the limit. InitialFill has to come before BoardCreation, which
        // works on the filled board.
        Board board = Board.ForLevel(Mode.Normal, StageData.instance.Row(0, 19));
        board.InitialFill();
        new BoardCreation(board, Mode.Normal, 19, new SeededRandom(3)).RunToEnd();
        var estimate = new SolvabilityEstimate(board, positionLimit: 5_000);
        estimate.SolvableChack();
        Assert.Equal(5_000, estimate.positions);
    }
}
