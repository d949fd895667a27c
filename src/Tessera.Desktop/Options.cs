/*
 * Turns the command line into one Options object, or into a message about the first thing found
 * wrong. Parse walks the arguments from left to right: a flag sets its field at once, while an
 * option with a value must be known to Takes and is then converted and stored by Apply, whose null
 * return means accepted. Checks that concern the finished set, the URLs and the options that need
 * a companion, run after the walk. Parse opens no file: it keeps the path of the certificate file,
 * and ReadAuthorities loads it in a separate call. A new option with a value needs its name in
 * Takes and its own case in Apply.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>The desktop program's command line.</summary>
public sealed class Options
{
    /// <summary>
    /// Null here, as in the other nullable fields, means that the option was not given, which
    /// leaves the choice of a default to the code that reads it.
    /// </summary>
    public string? DataDir;
    public string? CacheDir;
    /// <summary>
    /// After a successful Parse this is null, an absolute http or https URL, or exactly
    /// ServerSetting.Embedded.
    /// </summary>
    public string? Server;

    /// <summary>--ca-file FILE: certificate authorities (PEM) trusted besides the system's, for a service with a certificate of its own.</summary>
    public string? CaFile;

    /// <summary>The certificates of <see cref="CaFile"/>, read at start.</summary>
    public X509Certificate2Collection? Authorities;
    /// <summary>
    /// When null, DesktopComposition sends the hits to the service's base URL followed by /collect.
    /// </summary>
    public string? Collect;
    public string? Open;
    public int? Seed;
    public bool Debug;
    public string? Screenshot;
    /// <summary>
    /// At least 1 after a successful Parse. Giving it without Screenshot is refused, which is why
    /// MissingCompanion looks for the argument itself: the value 60 cannot tell a default from a
    /// choice.
    /// </summary>
    public int Frames = 60;
    /// <summary>
    /// Sets the host loop's frame time to 0 and has each visible frame drawn whole even when
    /// nothing changed, so the loop does not settle into its idle waits.
    /// </summary>
    public bool FpsUnlimited;
    public string? Scene;
    public string? TileSheet;

    /// <summary>--icons DIR: write the program's icon at the desktop's sizes under DIR and exit (for the packages).</summary>
    public string? Icons;
    /// <summary>
    /// With a screenshot, the host also prints the median and the 90th percentile of the frames'
    /// drawing times.
    /// </summary>
    public bool ReportStartup;

    /// <summary>--report-input: print when each press of the pointer is on screen (for the benchmarks).</summary>
    public bool ReportInput;

    /// <summary>--repeat-games N: with --debug --autoplay, start the game again after each end, N times, printing the memory in use every 100 games; then quit.</summary>
    public int RepeatGames;
    /// <summary>
    /// Null keeps the mode already in the save; a value overwrites it before the first scene loads,
    /// and Level works the same way.
    /// </summary>
    public Mode? Mode;
    public int? Level;
    public bool AutoPlay;
    public bool Tutorial;
    /// <summary>
    /// Repeated options add to this list in the order given, as they do for Keys; for the other
    /// options with a value, the last one wins.
    /// </summary>
    public List<string> Press = [];

    /// <summary>--key NAME: keys pressed after the --press buttons, one every 45 frames (for screenshots).</summary>
    public List<KeyCode> Keys = [];
    public string? Dialog;
    public bool GenerateGravity;

    /// <summary>The window's size in pixels at start; 540 × 960 when not given.</summary>
    public (int Width, int Height)? Window;

    /// <summary>
    /// The indentation of the closing quotes is removed from each line of the text, so moving them
    /// shifts what is printed, and a line indented less than they are does not compile.
    /// </summary>
    public const string Usage = """
        usage: Tessera.Desktop [options]
          --help               print these options and exit
          --data-dir DIR       keep the save and the log in DIR (default: $XDG_DATA_HOME/tessera or ~/.local/share/tessera)
          --cache-dir DIR      keep the painted tile and icon pictures in DIR (default: $XDG_CACHE_HOME/tessera or ~/.cache/tessera)
          --server URL         use this web service instead of the embedded one, also on later starts
                               (remembered in server.json in the data folder; --server embedded goes back)
          --open NAME          open a service screen once the first screen stands: banner, interstitial (Game), video,
                               enjoy, comment, thanks, review (Game), update, incentive (Title), mail, settings
          --ca-file FILE       trust the certificate authorities in this PEM file too (a service with a CA of its own)
          --collect URL        send analytics hits here (default: the web service's /collect, which records them)
          --seed N             seed the game's random generator
          --debug              debug mode (debug panels, debug play records)
          --scene NAME         open this scene after the start-up scene (Title, Game)
          --mode MODE          the mode of the next game: normal, gravity or frame
          --level L            the level of the next game, 0 (10級) to 19 (10段)
          --autoplay           with --debug, the game plays its own answer
          --tutorial           the next game is the tutorial
          --dialog NAME        open a save-transfer dialog on the title: menu, send, reception, id or pass
          --screenshot FILE    run --frames N frames (default 60), save the window as PNG and exit
          --frames N           frames to run before the screenshot
          --window WxH         open the window this many pixels wide and high (default: as it was at the last quit, else 540x960)
          --press TEXT         press the button captioned TEXT (repeatable: one press every 45 frames, in order)
          --key NAME           then press this key (repeatable, same pace): Escape, Return, Backspace, Tab, Space,
                               UpArrow, DownArrow, LeftArrow, RightArrow, Home, End, H, P, Y, Z
          --fps-unlimited      do not limit the frame rate
          --generate-gravity   run the Gravity stage generator: it stores 10 boards and their answers per level in the save, one step per frame
          --tile-sheet FILE    write every tile face and mark into one PNG and exit
          --icons DIR          write the program's icon as DIR/NxN/apps/tessera.png at the desktop's sizes and exit
          --report-startup     print the milliseconds from process start to the first frame shown, and the memory in use then
          --repeat-games N     with --debug --autoplay and --scene Game: play N games one after another, print the memory
                               in use after every 100, then quit (for the benchmarks)
          --report-input       print, for each press of the pointer, the moments it was seen and drawn (monotonic clock ticks)
        """;

    /// <summary>--help (or -h): print <see cref="Usage"/> and exit.</summary>
    public bool Help;

    /// <summary>
    /// The spelling matters: OneOf stores the name as written here, so "--scene game" becomes
    /// "Game" and passes the exact comparison in MissingCompanion.
    /// </summary>
    private static readonly string[] Scenes = ["Title", "Game"];
    private static readonly string[] Dialogs = ["menu", "send", "reception", "id", "pass"];

    /// <summary>
    /// The options, or null with a message for an unknown option, a missing value, or a value out of range (the
    /// message names what is allowed).
    /// </summary>
    public static Options? Parse(string[] args, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new Options();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                // Inside this switch, continue moves on to the next argument of the loop, so a
                // flag does not reach the code for options with a value.
                case "--help" or "-h": options.Help = true; continue;
                case "--debug": options.Debug = true; continue;
                case "--fps-unlimited": options.FpsUnlimited = true; continue;
                case "--report-startup": options.ReportStartup = true; continue;
                case "--report-input": options.ReportInput = true; continue;
                case "--autoplay": options.AutoPlay = true; continue;
                case "--tutorial": options.Tutorial = true; continue;
                case "--generate-gravity": options.GenerateGravity = true; continue;
            }
            // Tested before the value, so an unknown name at the very end is reported as unknown
            // and not as lacking a value.
            if (!Takes(arg))
            {
                error = $"unknown option {arg} (--help lists them)";
                return null;
            }
            // A following option is not taken as the value: "--data-dir --debug" reports that
            // --data-dir needs one. Only a double dash counts, so "--seed -5" still works.
            if (i + 1 >= args.Length || string.IsNullOrEmpty(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{arg} needs a value";
                return null;
            }
            // Steps over the value, so the loop's own increment lands on the next option: in
            // "--seed 7 --debug" the index goes from 0 to 1 here, then to 2.
            string value = args[++i];
            string? allowed = Apply(options, arg, value);
            if (allowed is not null)
            {
                error = $"{arg} must be {allowed}, not \"{value}\"";
                return null;
            }
        }

        // Runs after the walk, so only the last value of a repeated option is checked.
        foreach ((string name, string? url) in new[] { ("--server", options.Server), ("--collect", options.Collect) })
        {
            // Being an absolute URI is not enough: "localhost:8080" parses with "localhost" as its
            // scheme, and the scheme test is what refuses it. The word for the embedded service is
            // allowed for --server only, and its case must match.
            if (url is not null && !(name == "--server" && url == ServerSetting.Embedded)
                && (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https")))
            {
                error = name == "--server" ? "--server needs an http or https URL, or embedded" : name + " needs an http or https URL";
                return null;
            }
        }
        // The error is empty exactly when options are returned, so a caller can test either.
        error = MissingCompanion(args, options) ?? "";
        return error.Length == 0 ? options : null;
    }

    /// <summary>An option that means nothing without another is refused, rather than ignored without a word.</summary>
    private static string? MissingCompanion(string[] args, Options options) =>
        args.Contains("--frames") && options.Screenshot is null ? "--frames counts the frames before a --screenshot: give one"
        : options.AutoPlay && !options.Debug ? "--autoplay works with --debug only"
        : options.RepeatGames > 0 && !(options.Debug && options.AutoPlay && options.Scene == "Game") ? "--repeat-games needs --debug --autoplay --scene Game"
        : null;

    /// <summary>
    /// Each name here needs a case in Apply; one without would fall to the default there and be
    /// read as a level.
    /// </summary>
    private static bool Takes(string arg) => arg is "--data-dir" or "--cache-dir" or "--server" or "--ca-file" or "--collect" or "--open" or "--scene"
        or "--dialog" or "--screenshot" or "--press" or "--key" or "--tile-sheet" or "--icons" or "--seed" or "--frames" or "--mode" or "--window" or "--level" or "--repeat-games";

    /// <summary>Sets the option; null when the value is allowed, else what is.</summary>
    private static string? Apply(Options options, string arg, string value)
    {
        switch (arg)
        {
            case "--data-dir": options.DataDir = value; return null;
            case "--cache-dir": options.CacheDir = value; return null;
            case "--server": options.Server = value; return null;
            case "--ca-file": options.CaFile = value; return null;
            case "--collect": options.Collect = value; return null;
            case "--screenshot": options.Screenshot = value; return null;
            case "--press": options.Press.Add(value); return null;
            // Enum.TryParse also accepts numbers, so "13" would pass as a key without the int
            // test. A value that fails the guard falls to the plain case below, which lists the
            // names.
            case "--key" when Enum.TryParse(value, ignoreCase: true, out KeyCode key) && key != KeyCode.None && !int.TryParse(value, out _):
                options.Keys.Add(key);
                return null;
            case "--key":
                // GetNames sorts by value, so Skip(1) leaves out None as long as None has the
                // lowest one.
                return Names([.. Enum.GetNames<KeyCode>().Skip(1)]);
            case "--tile-sheet": options.TileSheet = value; return null;
            case "--icons": options.Icons = value; return null;
            case "--open":
                options.Open = OneOf(value, ServicePreview.Names);
                return options.Open is null ? Names(ServicePreview.Names) : null;
            case "--scene":
                options.Scene = OneOf(value, Scenes);
                return options.Scene is null ? Names(Scenes) : null;
            case "--dialog":
                options.Dialog = OneOf(value, Dialogs);
                return options.Dialog is null ? Names(Dialogs) : null;
            case "--seed":
                options.Seed = Number(value);
                return options.Seed is null ? "a whole number" : null;
            case "--repeat-games":
                // 0 stands for both "not given" and "refused"; the next line turns the refusal
                // into a message, so a given count that passes is at least 1.
                options.RepeatGames = Number(value) is int games and >= 1 ? games : 0;
                return options.RepeatGames < 1 ? "a whole number from 1" : null;
            case "--frames":
                // A refused value becomes -1, since the default of 60 would hide the failure from
                // the test below.
                options.Frames = Number(value) is int frames and >= 1 ? frames : -1;
                return options.Frames < 1 ? "a whole number from 1" : null;
            case "--mode":
                // No match gives null through the conditional access, which keeps an unknown name
                // apart from the enum's zero value.
                options.Mode = Ladders.All.FirstOrDefault(ladder => ladder.KeyName.Equals(value, StringComparison.OrdinalIgnoreCase))?.Mode;
                return options.Mode is null ? Names([.. Ladders.All.Select(ladder => ladder.KeyName.ToLowerInvariant())]) : null;
            case "--window":
                options.Window = WindowSize(value);
                return options.Window is null ? "WIDTHxHEIGHT, each 100 to 10000 pixels" : null;
            // This is --level, the one name in Takes without a case of its own. Both ends count: 0
            // and 19 pass, while 20 and -1 give null and the message.
            default:
                options.Level = Number(value) is int level and >= 0 and <= 19 ? level : null;
                return options.Level is null ? "0 to 19" : null;
        }
    }

    /// <summary>The certificates of a PEM file; null with the reason when it holds none or cannot be read.</summary>
    public static X509Certificate2Collection? ReadAuthorities(string path, out string problem)
    {
        var authorities = new X509Certificate2Collection();
        try
        {
            // A readable file without any certificate block adds nothing and does not throw, hence
            // the count test after the catch.
            authorities.ImportFromPemFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            problem = e.Message;
            return null;
        }
        problem = authorities.Count == 0 ? "証明書 (PEM) がありません" : "";
        return authorities.Count == 0 ? null : authorities;
    }

    /// <summary>The allowed name as it is spelled in the list, matched without regard to case.</summary>
    private static string? OneOf(string value, string[] allowed) => allowed.FirstOrDefault(name => name.Equals(value, StringComparison.OrdinalIgnoreCase));

    /// <summary>"a, b or c".</summary>
    private static string Names(string[] names) => names.Length == 1 ? names[0] : string.Join(", ", names[..^1]) + " or " + names[^1];

    /// <summary>"WIDTHxHEIGHT", each 100 to 10000 pixels.</summary>
    private static (int, int)? WindowSize(string? text)
    {
        // Splits at a lowercase x only: "800x600" gives two parts, while "800X600" gives one and
        // "800x600x2" three, and both are refused.
        string[] parts = (text ?? "").Split('x');
        return parts.Length == 2 && Number(parts[0]) is int width and >= 100 and <= 10000 && Number(parts[1]) is int height and >= 100 and <= 10000
            ? (width, height)
            : null;
    }

    /// <summary>
    /// A leading sign is the only extra allowed: "-5" and "+5" parse, but " 5", "1,000" and "1e3"
    /// do not. A number beyond the int range, such as 2147483648, gives null just as text does, so
    /// callers need no overflow check.
    /// </summary>
    private static int? Number(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null;
}
