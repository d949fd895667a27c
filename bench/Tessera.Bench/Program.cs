using Tessera.Bench;

// Benchmarks print one JSON object per line; "deal" prints the log lines of one dealt board.
if (args.Length > 0 && args[0] == "deal")
{
    return Deal(args[1..]);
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

bool all = args.Contains("--all");
foreach (BenchResult result in BoardBench.Run(all).Concat(StoreBench.Run()).Append(EngineBench.FrameCpu()).Concat(GameBench.Run()).Concat(ServerBench.Run()).Concat(DesktopBench.Run()))
{
    Console.WriteLine(result.ToJson());
}
return 0;

static int Deal(string[] args)
{
    string? Option(string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    Mode? mode = Option("--mode") switch
    {
        "normal" => Mode.Normal,
        "gravity" => Mode.Gravity,
        "frame" => Mode.Frame,
        _ => null,
    };
    if (mode is null || !int.TryParse(Option("--level"), out int level) || level is < 0 or > 19
        || !int.TryParse(Option("--seed"), out int seed))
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
