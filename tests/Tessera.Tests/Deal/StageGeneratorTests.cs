/*
 * Tests the generator that stores Gravity boards ahead of play, each with its answer, until every
 * level holds SaveCount of them. Fill sets the saved counts so that one chosen level has room,
 * then the routine runs either on the host's frames or by hand through Frames. The results are
 * read back from the static SaveData store and the captured log, and stored boards are replayed in
 * a GameSession.
 */
using System.Collections;
using Tessera.Engine;

/// <summary>The Gravity stage generator: which levels it fills, what it stores, and that its boards are solved.</summary>
public sealed class StageGeneratorTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each test has its own host and log list.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 3);

    private static readonly int Levels = StageData.instance.list[(int)Mode.Gravity].Count;

    private readonly List<string> log = [];

    public StageGeneratorTests()
    {
        GameLog.Sink = (_, line) =>
        {
            // The list is locked here and where it is searched, so a line logged from another
            // thread cannot disturb the search.
            lock (log)
            {
                log.Add(line);
            }
        };
    }

    /// <summary>
    /// The cast gives access to Keys, with which the tests show exactly what was written.
    /// </summary>
    private static MemoryStore Store => (MemoryStore)SaveData.Store;

    /// <summary>Every level full but <paramref name="open"/>, which holds <paramref name="held"/> boards.</summary>
    private static void Fill(int open = -1, int held = 0)
    {
        // Only the counts are written, not any boards. The default of -1 matches no level, so
        // every level counts as full.
        for (int level = 0; level < Levels; level++)
        {
            SaveData.GravitySaveCountRecord(level, level == open ? held : StageGenerator.SaveCount);
        }
    }

    /// <summary>Runs the routine one frame's step at a time until it ends; returns the frames it took.</summary>
    private static int Frames(StageGenerator generator, int limit = 1_000_000)
    {
        // Stepping by hand needs no host frames; each yielded null counts as one frame, and the
        // limit turns an endless routine into a failure.
        IEnumerator routine = generator.CreateStageDateString();
        int frames = 0;
        while (routine.MoveNext())
        {
            Assert.Null(routine.Current);
            Assert.True(++frames < limit, "the generator did not end");
        }
        return frames;
    }

    [Fact]
    public void WithEveryLevelFullTheGeneratorEndsAfterOneFrameWritingNothing()
    {
        Fill();
        // Taken after Fill, whose count records are keys too; otherwise they would look like the
        // generator's writes.
        var keys = Store.Keys.ToHashSet();
        StageGenerator generator = StageGenerator.Begin();

        host.RunFrames(1);
        Assert.True(generator.finishFlg);
        // Further frames would reveal a routine that goes on writing after it reported its end.
        host.RunFrames(3);
        Assert.Equal(keys, Store.Keys.ToHashSet());
        Assert.All(Enumerable.Range(0, Levels), level => Assert.Equal(StageGenerator.SaveCount, SaveData.GravitySaveCountLoad(level)));
        Assert.Equal(1, Frames(new StageGenerator { random = new EngineRandom(1) }));
    }

    [Theory]
    [InlineData(19, 9)]
    [InlineData(0, 9)]
    public void TheOpenLevelGetsItsNextBoardAndAnswerUnderOneIndex(int level, int held)
    {
        Fill(level, held);
        // With the counts already stored, the only new keys can be those of the board and its
        // answer.
        var keys = Store.Keys.ToHashSet();
        var generator = new StageGenerator { random = new EngineRandom(level * 31 + held) };
        Frames(generator);

        Assert.True(generator.finishFlg);
        // The key is the level followed directly by the index, so level 19 with 9 boards held ends
        // in 199. The index is the old count, as boards are numbered from 0.
        string boardKey = "GravityStringDataSave" + level + held, answerKey = "GravityStringAnswerSave" + level + held;
        Assert.Equal(keys.Union([boardKey, answerKey]).ToHashSet(), Store.Keys.ToHashSet());
        Assert.Equal(held + 1, SaveData.GravitySaveCountLoad(level));
        string boardText = Store.GetString(boardKey)!;
        Assert.Equal(boardText, SaveData.GravityStringDataLoad(level, held));
        Assert.Equal(Store.GetString(answerKey), SaveData.GravityStringAnswerLoad(level, held));

        StageDataClass row = StageData.instance.list[(int)Mode.Gravity][level];
        // The ring adds two to each side, and each value is followed by a comma.
        Assert.Equal((row.x + 2) * (row.y + 2), boardText.Count(c => c == ','));
        lock (log)
        {
            int at = log.IndexOf("\"" + boardText + "\",");
            Assert.True(at >= 0, "the board line was not logged");
            // The two lines right after the board must name its level and the new count, 10 when 9
            // were held.
            Assert.Equal(["level " + level, "Savecount " + (held + 1)], log.Skip(at + 1).Take(2));
        }
    }

    /// <summary>A level with room: the generator fills it to the top, and each board clears by its answer under gravity.</summary>
    [Theory]
    [InlineData(0, 11)]
    [InlineData(4, 5)]
    [InlineData(10, 2)]
    public void EveryGeneratedBoardReplaysItsAnswerToAClearInGravityPlay(int level, int seed)
    {
        // Leaves three free places, so a single run has to produce three boards at the last three
        // indexes.
        Fill(level, StageGenerator.SaveCount - 3);
        var generator = new StageGenerator { random = new EngineRandom(seed) };
        Frames(generator);

        StageDataClass row = StageData.instance.list[(int)Mode.Gravity][level];
        var boards = new HashSet<string>();
        for (int n = StageGenerator.SaveCount - 3; n < StageGenerator.SaveCount; n++)
        {
            // The board is rebuilt from the saved text alone, so the test proves what a later game
            // could load.
            var board = new Board(row.x, row.y, hasRing: true);
            Assert.True(BoardStrings.TryReadBoard(SaveData.GravityStringDataLoad(level, n), board.stagexMax, board.stageyMax, Board.PictureCount, out int[,] grid, out string error), error);
            Assert.True(BoardStrings.TryReadMoveList(SaveData.GravityStringAnswerLoad(level, n), board.stagexMax, board.stageyMax, Board.PictureCount, out List<string> answer, out error), error);
            board.CopyFrom(grid);
            // Add returns false for a text already in the set, which catches a repeated board.
            Assert.True(boards.Add(SaveData.GravityStringDataLoad(level, n)), "a board was stored twice");
            Assert.Equal(row.x * row.y / 2, answer.Count);
            // Must run before play, which takes the tiles off the board.
            Assert.True(IsOrderedFill(board), "the board holds other tiles than the level's fill");

            var play = new GameSession(board, gravity: true);
            foreach (string text in answer)
            {
                Assert.True(BoardStrings.TryReadMove(text, board.stagexMax, board.stageyMax, Board.PictureCount, out Move move, out _));
                Assert.Equal(move.kind, board[move.First]);
                int before = play.moveCount;
                play.SelectTap(move.First);
                play.SelectTap(move.Second);
                // The count must rise by exactly one per pair, so a refused move fails here by
                // name and not later at the clear check.
                Assert.True(play.moveCount == before + 1, $"{text} did not remove its pair");
            }
            Assert.True(board.ClearCheck());
        }
    }

    /// <summary>Whether the board holds exactly the tiles of its level's ordered fill, in any order.</summary>
    private static bool IsOrderedFill(Board board)
    {
        var fill = new Board(board.xMax, board.yMax, hasRing: true);
        fill.InitialFill();
        // Sorting both grids compares which tiles they hold and how many, whatever their places;
        // the top and bottom rows of the ring must also be empty.
        return board.haiData.Cast<int>().Order().SequenceEqual(fill.haiData.Cast<int>().Order())
            && Enumerable.Range(0, board.stagexMax).All(x => board.haiData[0, x] == -1 && board.haiData[board.stageyMax - 1, x] == -1);
    }
}
