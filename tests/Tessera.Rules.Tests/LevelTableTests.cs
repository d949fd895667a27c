/// <summary>
/// Tests the level table in StageData and the boards made from its rows. A row is found by mode and
/// a level index from 0 to 19, and Board.ForLevel takes its width and height, adding a ring of one
/// cell on each side except in Frame mode. InitialFill then deals the kinds in order, four tiles
/// each, and the last kind gets what is left. The final test covers the value that stands for no
/// selection.
/// </summary>
public class LevelTableTests
{
    [Theory]
    [InlineData(0, 0, "10級", 6, 6, 5, 0, 5)]
    [InlineData(0, 1, "9級", 6, 7, 10, 10, 70)]
    [InlineData(1, 1, "9級", 6, 7, 15, 3, 100)]
    [InlineData(2, 1, "9級", 6, 7, 10, 4, 70)]
    [InlineData(0, 10, "初段", 6, 12, 100, 85, 11980)]
    [InlineData(1, 18, "9段", 10, 11, 390, 78, 169720)]
    [InlineData(0, 19, "10段", 10, 12, 300, 223, 10000000)]
    [InlineData(2, 19, "10段", 10, 12, 300, 120, 10000000)]
    public void RowsCarryNameSizeAndRatingFigures(int mode, int level, string name, int x, int y, int up, int down, int open)
    {
        StageDataClass row = StageData.instance.list[mode][level];
        // ID counts from 1 while the index counts from 0, so index 10 has ID 11.
        Assert.Equal((level + 1, name, x, y, up, down, open), (row.ID, row.level, row.x, row.y, row.upRate, row.downRate, row.openRate));
    }

    [Fact]
    public void EveryLadderHasTwentyEvenBoardsSharedAcrossModes()
    {
        Assert.Equal(3, StageData.instance.list.Count);
        for (int level = 0; level < 20; level++)
        {
            StageDataClass normal = StageData.instance.list[0][level];
            // Tiles leave in pairs, so an odd number of cells could never be cleared.
            Assert.Equal(0, normal.x * normal.y % 2);
            foreach (List<StageDataClass> rows in StageData.instance.list)
            {
                Assert.Equal(20, rows.Count);
                Assert.Equal((normal.level, normal.x, normal.y, normal.pairMax), (rows[level].level, rows[level].x, rows[level].y, rows[level].pairMax));
            }
        }
    }

    [Fact]
    public void AModeWithoutRowsPlaysFourByFive()
    {
        // A table built this way has no rows, so Row returns null instead of throwing, and
        // ForLevel falls back to 4 by 5. With the ring that makes 6 by 7.
        var empty = new StageData();
        Assert.Null(empty.Row(0, 3));
        Board board = Board.ForLevel(Mode.Normal, empty.Row(0, 3));
        Assert.Equal((4, 5, 6, 7), (board.xMax, board.yMax, board.stagexMax, board.stageyMax));
    }

    [Theory]
    [InlineData(Mode.Normal, 8, 8, 28)]
    [InlineData(Mode.Frame, 6, 6, 0)]
    public void InitialFillGivesKindsInGroupsOfFourInsideTheRing(Mode mode, int w, int h, int empty)
    {
        // Both modes use the same row of 6 by 6. The ring makes it 8 by 8, and 64 - 36 leaves 28
        // empty cells; in Frame mode all 36 cells are filled. Nine kinds of four make up the 36.
        Board board = Board.ForLevel(mode, StageData.instance.Row(0, 0));
        board.InitialFill();
        Assert.Equal((w, h), (board.stagexMax, board.stageyMax));
        int[] values = board.haiData.Cast<int>().ToArray();
        Assert.Equal(empty, values.Count(v => v == -1));
        Assert.All(Enumerable.Range(0, 9), k => Assert.Equal(4, values.Count(v => v == k)));
        Assert.Equal(9, board.haiDataMaxNum);
    }

    [Fact]
    public void FortyTwoCellsEndWithAKindOfTwo()
    {
        Board board = Board.ForLevel(Mode.Normal, StageData.instance.Row(0, 1));
        board.InitialFill();
        int[] values = board.haiData.Cast<int>().ToArray();
        Assert.All(Enumerable.Range(0, 10), k => Assert.Equal(4, values.Count(v => v == k)));
        Assert.Equal(2, values.Count(v => v == 10));
        // The 42 cells give ten groups of four and two tiles over, which become kind 10.
        // haiDataMaxNum is 10 although eleven kinds are on the board, so it must not be read as
        // the number of kinds.
        Assert.Equal(10, board.haiDataMaxNum);
    }

    [Fact]
    public void AnEmptySelectionIsTheCornerWithNoKind()
    {
        var empty = SelectData.Empty;
        Assert.Equal((new Vector2Int(0, 0), -1), (empty.coordinate, empty.num));
        // A tile of kind 0 in the corner has the same coordinate as the empty selection, so the
        // coordinate alone can't tell whether something is selected.
        Assert.False(new SelectData(new(0, 0), 0).IsEmpty);
    }
}
