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
    // A missing or unreadable count means 1000 deals for each mode.
    int deals = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 1000;
    // The lines come from an iterator, so one mode's figures are printed before the next mode is
    // dealt.
    foreach (string line in SolveBench.Run(deals))
    {
        Console.WriteLine(line);
    }
    return 0;
}

if (args.Length > 0 && args[0] == "memory-probe")
{
    MemoryProbe.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
    return 0;
}

// A bare window opened and drawn once: what the desktop program's start is measured against.
if (args.Length > 0 && args[0] == "bare-window")
{
    return DesktopBench.BareWindow();
}

// The figures come in sections; each says on stderr what it measures and how long it takes before it starts, so a
// full run (some minutes) is never silent. A section's name alone runs it alone; --quick runs the board's and the
// game's figures only; --quick-attack shortens the service's attack on its write budgets.
(string Name, string What, string About, Func<IEnumerable<BenchResult>> Run)[] sections =
[
    ("board", "board creation, the line search, the stalemate test, the hint", "10 s", () => BoardBench.Run(args.Contains("--all"))),
    ("store", "the store and the player document", "2 s", StoreBench.Run),
    ("engine", "an engine frame", "1 s", () => [EngineBench.FrameCpu()]),
    ("game", "a removing tap, a game frame, the time to a playable board", "5 s", GameBench.Run),
    ("server", "the web service's request rates, one client's attack on its write budgets and bad bytes on every route, on SQLite and PostgreSQL",
        "8 min", () => ServerBench.Run(quickAttack: args.Contains("--quick-attack"))),
    ("desktop", "the desktop program: start-up, memory, drawing, idle, input, quit", "8 min", DesktopBench.Run),
];
string[] chosen = args.Contains("--quick") ? ["board", "game"]
    : args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? [args[0]]
    : [.. sections.Select(section => section.Name)];
if (chosen.Except(sections.Select(section => section.Name)).FirstOrDefault() is { } unknown)
{
    Console.Error.WriteLine($"unknown benchmark {unknown}: deal, solve, solve-bench, memory-probe, bare-window, "
        + string.Join(", ", sections.Select(section => section.Name)) + ", or none for all (--all, --quick, --quick-attack)");
    return 2;
}
foreach (var section in sections.Where(section => chosen.Contains(section.Name)))
{
    Console.Error.WriteLine($"bench: {section.Name}: {section.What} (about {section.About})");
    foreach (BenchResult result in section.Run())
    {
        Console.WriteLine(result.ToJson());
    }
}
return 0;

static int Deal(string[] args)
{
    Mode? mode = CommandLine.ModeOption(args);
    // The range test runs only on a level that parsed: 19 passes, 20 gets the usage text and exit
    // code 2.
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
