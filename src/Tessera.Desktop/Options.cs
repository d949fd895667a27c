using System.Globalization;

namespace Tessera.Desktop;

/// <summary>The desktop program's command line.</summary>
public sealed class Options
{
    public string? DataDir;
    public string? CacheDir;
    public string? Server;
    public string? Collect;
    public string? Open;
    public int? Seed;
    public bool Debug;
    public string? Screenshot;
    public int Frames = 60;
    public bool FpsUnlimited;
    public string? Scene;
    public string? TileSheet;
    public bool ReportStartup;
    public Mode? Mode;
    public int? Level;
    public bool AutoPlay;
    public bool Tutorial;
    public List<string> Press = [];
    public string? Dialog;
    public bool GenerateGravity;

    /// <summary>The window's size in pixels at start; 540 × 960 when not given.</summary>
    public (int Width, int Height)? Window;

    public const string Usage = """
        usage: Tessera.Desktop [options]
          --data-dir DIR       keep the save and the log in DIR (default: $XDG_DATA_HOME/tessera or ~/.local/share/tessera)
          --cache-dir DIR      keep the painted tile and icon pictures in DIR (default: $XDG_CACHE_HOME/tessera or ~/.cache/tessera)
          --server URL         use this web service instead of the embedded one, also on later starts
                               (remembered in server.json in the data folder; --server embedded goes back)
          --open NAME          open a service screen once the first screen stands: banner, interstitial (Game), video,
                               enjoy, comment, thanks, review (Game), update, incentive (Title), mail, settings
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
          --window WxH         open the window this many pixels wide and high (default 540x960)
          --press TEXT         press the button captioned TEXT (repeatable: one press every 45 frames, in order)
          --fps-unlimited      do not limit the frame rate
          --generate-gravity   run the Gravity stage generator: it stores 10 boards and their answers per level in the save, one step per frame
          --tile-sheet FILE    write every tile face and mark into one PNG and exit
          --report-startup     print the milliseconds from process start to the first frame shown, and the memory in use then
        """;

    /// <summary>The options, or null with a message for an unknown option or a missing or bad value.</summary>
    public static Options? Parse(string[] args, out string error)
    {
        var options = new Options();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Length)
                {
                    return args[++i];
                }
                return null;
            }

            switch (arg)
            {
                case "--data-dir": options.DataDir = Value(); break;
                case "--cache-dir": options.CacheDir = Value(); break;
                case "--server": options.Server = Value(); break;
                case "--collect": options.Collect = Value(); break;
                case "--open": options.Open = Value(); break;
                case "--scene": options.Scene = Value(); break;
                case "--dialog": options.Dialog = Value(); break;
                case "--screenshot": options.Screenshot = Value(); break;
                case "--press": options.Press.Add(Value() ?? ""); break;
                case "--tile-sheet": options.TileSheet = Value(); break;
                case "--seed": options.Seed = Number(Value()); break;
                case "--frames": options.Frames = Number(Value()) ?? -1; break;
                case "--debug": options.Debug = true; continue;
                case "--fps-unlimited": options.FpsUnlimited = true; continue;
                case "--report-startup": options.ReportStartup = true; continue;
                case "--autoplay": options.AutoPlay = true; continue;
                case "--tutorial": options.Tutorial = true; continue;
                case "--generate-gravity": options.GenerateGravity = true; continue;
                case "--mode":
                    string? name = Value();
                    options.Mode = Ladders.All.FirstOrDefault(ladder => ladder.KeyName.Equals(name, StringComparison.OrdinalIgnoreCase))?.Mode;
                    break;
                case "--window":
                    options.Window = WindowSize(Value());
                    break;
                case "--level":
                    options.Level = Number(Value()) is int level and >= 0 and <= 19 ? level : null;
                    break;
                default:
                    error = $"unknown option {arg}";
                    return null;
            }

            bool missing = arg switch
            {
                "--seed" => options.Seed is null,
                "--mode" => options.Mode is null,
                "--level" => options.Level is null,
                "--window" => options.Window is null,
                "--frames" => options.Frames < 1,
                _ => i >= args.Length || string.IsNullOrEmpty(args[i]) || args[i].StartsWith("--", StringComparison.Ordinal),
            };
            if (missing)
            {
                error = $"{arg} needs a value";
                return null;
            }
        }

        foreach ((string name, string? url) in new[] { ("--server", options.Server), ("--collect", options.Collect) })
        {
            if (url is not null && !(name == "--server" && url == ServerSetting.Embedded)
                && (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https")))
            {
                error = name + " needs an http or https URL";
                return null;
            }
        }
        return options;
    }

    /// <summary>"WIDTHxHEIGHT", each 100 to 10000 pixels.</summary>
    private static (int, int)? WindowSize(string? text)
    {
        string[] parts = (text ?? "").Split('x');
        return parts.Length == 2 && Number(parts[0]) is int width and >= 100 and <= 10000 && Number(parts[1]) is int height and >= 100 and <= 10000
            ? (width, height)
            : null;
    }

    private static int? Number(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null;
}
