/// <summary>
/// Checks the text forms of boards, move lists, single moves and picture orders in BoardStrings.
/// Valid values are written, compared with the exact text and read back; malformed text must make
/// the Try methods return false with an error message instead of throwing. The readers are given
/// the grid size and the number of kinds, because the text carries neither.
/// </summary>
public class TextFormTests
{
    [Fact]
    public void BoardStringHoldsEveryCellAndReadsBack()
    {
        Board board = Board.ForLevel(Mode.Normal, StageData.instance.Row(0, 0));
        board.InitialFill();
        string text = BoardStrings.WriteBoard(board.haiData);

        // An 8 by 8 grid has 64 cells, and each one, the last included, is followed by a comma.
        Assert.Equal(64, text.Count(c => c == ','));
        Assert.EndsWith(",", text);
        // The first eight values are the top edge; the ninth is the left edge of the next row,
        // where the tiles begin.
        Assert.StartsWith("-1,-1,-1,-1,-1,-1,-1,-1,-1,0,0,0,0,1,1,-1,", text);
        Assert.EndsWith("-1,-1,-1,-1,-1,-1,-1,-1,-1,", text);
        Assert.True(BoardStrings.TryReadBoard(text, 8, 8, Board.PictureCount, out int[,] read, out _));
        Assert.Equal(board.haiData, read);
    }

    [Fact]
    public void MoveListEndsEachMoveWithAnUnderscore()
    {
        string text = BoardStrings.WriteMoveList(["1,1,1,6,4", "3,4,4,4,4", "2,2,3,2,0"]);
        Assert.Equal("1,1,1,6,4_3,4,4,4,4_2,2,3,2,0_", text);
        // Three moves give four parts, because the last underscore leaves an empty part that the
        // reader must not take for a move.
        Assert.Equal(4, text.Split('_').Length);
        Assert.True(BoardStrings.TryReadMoveList(text, 8, 8, Board.PictureCount, out List<string> moves, out _));
        Assert.Equal(["1,1,1,6,4", "3,4,4,4,4", "2,2,3,2,0"], moves);

        Assert.Equal("", BoardStrings.WriteMoveList(new List<Move>()));
        // An empty text is a valid list of no moves, whereas for a board it is an error.
        Assert.True(BoardStrings.TryReadMoveList("", 8, 8, Board.PictureCount, out moves, out _));
        Assert.Empty(moves);
    }

    [Fact]
    public void PictureStringReadsBackAsThePermutation()
    {
        // The reversed order differs from the identity, so a reader that ignored the values would
        // be caught.
        int[] pictures = Enumerable.Range(0, Board.PictureCount).Reverse().ToArray();
        string text = BoardStrings.WritePictures(pictures);
        Assert.StartsWith("33,32,", text);
        Assert.True(BoardStrings.TryReadPictures(text, Board.PictureCount, out int[] read, out _));
        Assert.Equal(pictures, read);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("-1,-1,-1,")]                      // too few values
    [InlineData("-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,")] // too many values
    [InlineData("-1,-1,-1,-1,x,-1,-1,-1,-1,")]     // not a number
    [InlineData("-1,-1,-1,-1,1.5,-1,-1,-1,-1,")]
    [InlineData("-1,-1,-1,-1, 1,-1,-1,-1,-1,")]
    [InlineData("-1,-1,-1,-1,34,-1,-1,-1,-1,")]    // kind out of range
    [InlineData("-1,-1,-1,-1,-2,-1,-1,-1,-1,")]
    [InlineData("-1,-1,-1,-1,99999999999,-1,-1,-1,-1,")]
    [InlineData("-1,-1,-1,-1,,-1,-1,-1,-1,")]
    public void MalformedBoardTextIsRejected(string? text)
    {
        // A 3 by 3 board needs exactly nine values from -1 to 33. The cases include one value past
        // each end, a number too large for an int, a leading space and an empty value.
        Assert.False(BoardStrings.TryReadBoard(text, 3, 3, Board.PictureCount, out _, out string error));
        Assert.NotEmpty(error);
    }

    [Theory]
    [InlineData("1,1,2,1")]       // four values
    [InlineData("1,1,2,1,0,0")]   // six values
    [InlineData("1,1,a,1,0")]     // not a number
    [InlineData("1,1,8,1,0")]     // cell off the grid
    [InlineData("-1,1,2,1,0")]
    [InlineData("1,1,2,1,34")]    // kind out of range
    [InlineData("1,1,2,1,-1")]
    public void MalformedMovesAreRejectedInAList(string move)
    {
        Assert.False(BoardStrings.TryReadMove(move, 8, 8, Board.PictureCount, out _, out string error));
        Assert.NotEmpty(error);
        // The faulty move follows a valid one, and the whole list must be refused: the valid move
        // may not be left in the result. A kind of -1, allowed for a board cell, is an error in a
        // move.
        Assert.False(BoardStrings.TryReadMoveList("1,1,2,1,0_" + move + "_", 8, 8, Board.PictureCount, out List<string> moves, out _));
        Assert.Empty(moves);
    }

    [Theory]
    [InlineData("0,1,2,")]   // too short
    [InlineData("0,0,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25,26,27,28,29,30,31,32,")] // repeated
    [InlineData("0,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25,26,27,28,29,30,31,32,34,")] // out of range
    public void MalformedPictureTextIsRejected(string text)
    {
        // The repeated and the out-of-range case both have the full 34 values, so a check of the
        // length alone would let them through.
        Assert.False(BoardStrings.TryReadPictures(text, Board.PictureCount, out _, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void ReadMoveGivesTheCellsAndTheKind()
    {
        Assert.True(BoardStrings.TryReadMove("3,4,4,4,7", 8, 8, Board.PictureCount, out Move move, out _));
        // The first two numbers are the column and row of the first cell, the next two those of
        // the second, and the last is the kind.
        Assert.Equal(new Move(3, 4, 4, 4, 7), move);
        Assert.Equal("3,4,4,4,7", move.ToString());
    }
}
