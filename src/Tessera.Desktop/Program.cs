using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>Until the window exists: deals a Normal board and prints it with its solution.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        int seed = Environment.TickCount;
        int i = Array.IndexOf(args, "--seed");
        if (i >= 0 && (i + 1 >= args.Length || !int.TryParse(args[i + 1], out seed)))
        {
            Console.Error.WriteLine("--seed needs a whole number");
            return 2;
        }

        StageDataClass? row = StageData.instance.Row(0, 0);
        Board board = Board.ForLevel(GameController.Mode.Normal, row);
        board.InitialFill();
        var creation = new BoardCreation(board, GameController.Mode.Normal, 0, new EngineRandom(seed));
        creation.RunToEnd();

        Console.WriteLine($"{row?.level} ({board.xMax} × {board.yMax}), seed {seed}");
        for (int y = 0; y < board.stageyMax; y++)
        {
            Console.WriteLine(string.Join(' ', Enumerable.Range(0, board.stagexMax).Select(x => board.haiData[y, x] < 0 ? " ." : $"{board.haiData[y, x],2}")));
        }
        foreach (string line in creation.LogLines())
        {
            Console.WriteLine(line);
        }
        return 0;
    }
}
