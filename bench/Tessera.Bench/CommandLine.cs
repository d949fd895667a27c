namespace Tessera.Bench;

/// <summary>The options of the bench program's commands.</summary>
public static class CommandLine
{
    /// <summary>The value after <paramref name="name"/>, or none.</summary>
    public static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The mode named by "--mode": normal, gravity, frame, or daily where allowed.</summary>
    public static Mode? ModeOption(string[] args, bool dailyAllowed = false) => Option(args, "--mode") switch
    {
        "normal" => Mode.Normal,
        "gravity" => Mode.Gravity,
        "frame" => Mode.Frame,
        "daily" when dailyAllowed => Mode.Difficult,
        _ => null,
    };
}
