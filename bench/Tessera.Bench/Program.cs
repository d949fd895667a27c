using Tessera.Bench;

// Benchmarks print one JSON object per line; "deal" prints the log lines of one dealt board.
if (args.Length > 0 && args[0] == "deal")
{
    return Deal(args[1..]);
}
if (args.Length > 0 && args[0] == "solve")
{
    return SolveCommand.Run(args[1..], Console.In, Console.Out);
}
if (args.Length > 0 && args[0] == "solve-bench")
{
    int deals = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 1000;
    foreach (string line in SolveBench.Run(deals))
    {
        Console.WriteLine(line);
    }
    return 0;
}

// "server" runs the service benchmarks alone (beside tools/with-postgres.sh for the PostgreSQL figures).
if (args.Length > 0 && args[0] == "server")
{
    foreach (BenchResult result in ServerBench.Run())
    {
        Console.WriteLine(result.ToJson());
    }
    return 0;
}

if (args.Length > 0 && args[0] == "memory-probe")
{
    MemoryProbe.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
    return 0;
}

if (args.Length > 0 && args[0] == "bare-window")
{
    return DesktopBench.BareWindow();
}

// "desktop" runs the desktop program's figures alone (start-up, memory, drawing, idle, input).
if (args.Length > 0 && args[0] == "desktop")
{
    foreach (BenchResult result in DesktopBench.Run())
    {
        Console.WriteLine(result.ToJson());
    }
    return 0;
}

bool all = args.Contains("--all");
if (args.Length > 0 && args[0] is "board" or "game")
{
    foreach (BenchResult result in args[0] == "board" ? BoardBench.Run(all) : GameBench.Run())
    {
        Console.WriteLine(result.ToJson());
    }
    return 0;
}
foreach (BenchResult result in BoardBench.Run(all).Concat(StoreBench.Run()).Append(EngineBench.FrameCpu()).Concat(GameBench.Run()).Concat(ServerBench.Run()).Concat(DesktopBench.Run()))
{
    Console.WriteLine(result.ToJson());
}
return 0;

static int Deal(string[] args)
{
    Mode? mode = CommandLine.ModeOption(args);
    if (mode is null || !int.TryParse(CommandLine.Option(args, "--level"), out int level) || level is < 0 or > 19
        || !int.TryParse(CommandLine.Option(args, "--seed"), out int seed))
    {
        Console.Error.WriteLine("usage: deal --mode normal|gravity|frame --level 0-19 --seed N");
        return 2;
    }

    BoardBench.Dealt(mode.Value, level, seed, out BoardCreation creation);
    foreach (string line in creation.LogLines())
    {
        Console.WriteLine(line);
    }
    return 0;
}
