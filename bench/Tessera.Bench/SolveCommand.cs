using System.Globalization;

namespace Tessera.Bench;

/// <summary>
/// "solve --mode M [--width W --height H] [--seconds S]": reads a board string on the input and prints the
/// verdict, one clearing sequence as a move list string, the positions visited and the time taken.
/// Without a size the grid is taken as the level-19 board of the mode, or the first level whose grid has
/// as many cells as the text has values.
/// </summary>
public static class SolveCommand
{
    public static int Run(string[] args, TextReader input, TextWriter output)
    {
        string? Option(string name) => CommandLine.Option(args, name);
        Mode? mode = CommandLine.ModeOption(args, dailyAllowed: true);
        double seconds = double.TryParse(Option("--seconds"), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) ? s : 1;
        if (mode is null || seconds <= 0)
        {
            Console.Error.WriteLine("usage: solve --mode normal|gravity|frame|daily [--width W --height H] [--seconds S] < board-string");
            return 2;
        }

        string text = input.ReadToEnd().Trim();
        bool ring = Ladders.Of(mode.Value)?.HasRing ?? true;
        int values = text.TrimEnd(',').Split(',').Length;
        (int width, int height)? size = int.TryParse(Option("--width"), out int w) && int.TryParse(Option("--height"), out int h)
            ? (w, h) : GuessSize(mode.Value, ring, values);
        if (size is not { } inner)
        {
            Console.Error.WriteLine($"no level has a grid of {values} cells; give --width and --height");
            return 2;
        }

        var board = new Board(inner.width, inner.height, ring);
        if (!BoardStrings.TryReadBoard(text, board.stagexMax, board.stageyMax, Board.PictureCount, out int[,] grid, out string error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        board.CopyFrom(grid);

        SolveResult result = Solver.Solve(board, mode.Value, new SolveBudget(long.MaxValue, TimeSpan.FromSeconds(seconds)));
        output.WriteLine("verdict: " + result.Verdict);
        output.WriteLine("sequence: " + BoardStrings.WriteMoveList(result.MoveStrings));
        output.WriteLine("nodes: " + result.Nodes.ToString(CultureInfo.InvariantCulture));
        output.WriteLine("time: " + result.Elapsed.TotalMilliseconds.ToString("0.###", CultureInfo.InvariantCulture) + " ms");
        return 0;
    }

    private static (int, int)? GuessSize(Mode mode, bool ring, int values)
    {
        int table = Ladders.Of(mode) is { } ladder ? (int)ladder.Mode : 0;
        foreach (int level in Enumerable.Range(0, 20).Reverse())
        {
            StageDataClass? row = StageData.instance.Row(table, level);
            if (row is not null && (row.x + (ring ? 2 : 0)) * (row.y + (ring ? 2 : 0)) == values)
            {
                return (row.x, row.y);
            }
        }
        return null;
    }
}
