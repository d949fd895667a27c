using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The real desktop program on a virtual display of its own (Xvfb), driven with synthetic input (xdotool) and
/// looked at through the display's pixels (xwd): what a player's mouse and keyboard do to the real window.
/// </summary>
public sealed class LiveGame : IDisposable
{
    private static int nextDisplay = 40 + (Environment.ProcessId % 200);

    private readonly Process xvfb;
    private readonly string display;
    private Process? program;
    private Process? windowManager;

    public LiveGame()
    {
        Folder = Directory.CreateTempSubdirectory("tessera-live-").FullName;
        int number = Interlocked.Increment(ref nextDisplay);
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
        {
            number = Interlocked.Increment(ref nextDisplay);
        }
        display = ":" + number.ToString(CultureInfo.InvariantCulture);
        xvfb = Start("Xvfb", display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp");
        WaitFor(() => File.Exists($"/tmp/.X11-unix/X{number}"), "the virtual display to start");
    }

    public string Folder { get; }

    public string LogPath => Path.Combine(DataFolder ?? Folder, "tessera.log");

    public string Log => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    public Process Program => program ?? throw new InvalidOperationException("the game is not running");

    /// <summary>True when the tools the live tests need are installed (the test script installs them).</summary>
    public static bool Available => new[] { "Xvfb", "xdotool", "xwd" }.All(tool =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool))));

    /// <summary>The web service the game is started with: by default none (a port that refuses); null for its embedded one.</summary>
    public string? Server { get; set; } = "http://127.0.0.1:9";

    /// <summary>The data folder the game is started with: <see cref="Folder"/> unless set.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Starts the game, without a web service unless <see cref="Server"/> names one; returns once its window is shown.</summary>
    public void Launch(params string[] args)
    {
        program = Start("dotnet", ProgramArguments(args));
        Window = WindowOf(Program);
    }

    /// <summary>
    /// Starts another copy of the game on the same data folder and display, as a second start from a desktop menu would,
    /// without waiting for it; each line it writes to the error stream goes to <paramref name="errors"/>. Ended with the game.
    /// </summary>
    public Process StartCopy(Action<string> errors)
    {
        Process copy = Start("dotnet", ProgramArguments([]), errors);
        others.Add(copy);
        return copy;
    }

    /// <summary>Waits for the first window <paramref name="process"/> shows; its id.</summary>
    public string WindowOf(Process process) =>
        WaitFor(() =>
        {
            Assert.False(process.HasExited, $"the program ended (exit code {(process.HasExited ? process.ExitCode : 0)}) without showing a window");
            return Tool("search", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim() is { Length: > 0 } id ? id : null;
        }, "the window of process " + process.Id.ToString(CultureInfo.InvariantCulture));

    private string[] ProgramArguments(string[] args) =>
    [
        Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"), "--data-dir", DataFolder ?? Folder, "--cache-dir", Path.Combine(Folder, "cache"),
        .. Server is null ? [] : new[] { "--server", Server }, .. args,
    ];

    public string Window { get; private set; } = "";

    /// <summary>
    /// Runs a window manager (blackbox, installed by the test script) on the display: it frames, focuses and iconifies
    /// windows as a desktop's does. Call it before <see cref="Launch"/>.
    /// </summary>
    public void StartWindowManager() => windowManager = Start("blackbox");

    /// <summary>Asks the window manager to give the game's window the focus (and show it again); waits until it has.</summary>
    /// <summary>
    /// Gives the window the keyboard, as a window manager gives it to a window that comes up full screen: with none
    /// (the plain virtual display), the focus a window had is lost when it is mapped again at its new size.
    /// </summary>
    public void Focus() => Tool("windowfocus", "--sync", Window);

    public void Activate() => WaitFor(() => Run("windowactivate", "--sync", Window) == 0, "the window manager to activate the window");

    /// <summary>Asks the window manager to iconify (minimise) the game's window; waits until it is out of sight.</summary>
    public void Minimise() => WaitFor(() => Run("windowminimize", "--sync", Window) == 0, "the window manager to minimise the window");

    /// <summary>Starts another program's window, which takes the focus from the game's; ended with the game.</summary>
    public void OpenOtherWindow() => others.Add(Start("xclock"));

    private readonly List<Process> others = [];

    /// <summary>Starts a Normal level-0 game and waits for its board; returns the board as dealt and its answer.</summary>
    public (int[,] Board, List<Move> Answer) LaunchLevelZero(params string[] args)
    {
        Launch(["--scene", "Game", "--mode", "normal", "--level", "0", .. args]);
        (int columns, int rows) = Layout.Value.Size;
        string log = WaitFor(() => Log.Contains("answer : ", StringComparison.Ordinal) ? Log : null, "the board to be dealt");
        // The board takes the player's input from the frame after it is logged; a loaded machine may take a while.
        Thread.Sleep(2000);
        string boardText = LineAfter(log, "firstHistory : ");
        Assert.True(BoardStrings.TryReadBoard(boardText, columns, rows, Board.PictureCount, out int[,] board, out string error), error);
        Assert.True(BoardStrings.TryReadMoveList(LineAfter(log, "answer : "), columns, rows, Board.PictureCount, out List<string> answer, out error), error);
        return (board, [.. answer.Select(text => BoardStrings.TryReadMove(text, columns, rows, Board.PictureCount, out Move move, out _) ? move : default)]);
    }

    private static string LineAfter(string log, string marker)
    {
        int at = log.LastIndexOf(marker, StringComparison.Ordinal) + marker.Length;
        string rest = log[at..].TrimStart('\r', '\n');
        return rest[..rest.IndexOf('\n', StringComparison.Ordinal)].Trim();
    }

    /// <summary>The window pixel of each cell's centre of a Normal level-0 board, from the same screen run headless.</summary>
    public static readonly Lazy<BoardLayout> Layout = new(BoardLayout.Measure);

    /// <summary>
    /// Moves the pointer to a window pixel and clicks, the button held for <paramref name="holdSeconds"/>; with 0
    /// the press and the release are sent together.
    /// </summary>
    public void Click(Vector2 at, double holdSeconds = 0.02, int button = 1, string? window = null)
    {
        string b = button.ToString(CultureInfo.InvariantCulture);
        if (holdSeconds == 0)
        {
            Tool("mousemove", "--window", window ?? Window, Px(at.X), Px(at.Y), "click", b);
            return;
        }
        Tool("mousemove", "--window", window ?? Window, Px(at.X), Px(at.Y), "mousedown", b, "sleep", holdSeconds.ToString("0.000", CultureInfo.InvariantCulture), "mouseup", b);
    }

    /// <summary>Moves the pointer to a pixel of the game's window, or of <paramref name="window"/>.</summary>
    public void MoveTo(Vector2 at, string? window = null) => Tool("mousemove", "--window", window ?? Window, Px(at.X), Px(at.Y));

    /// <summary>Key presses by their X names ("Right", "Return", "ctrl+z"), <paramref name="delayMs"/> apart.</summary>
    public void Keys(IEnumerable<string> keys, int delayMs = 25)
    {
        string[] list = [.. keys];
        for (int i = 0; i < list.Length; i += 50)
        {
            Tool(["key", "--delay", delayMs.ToString(CultureInfo.InvariantCulture), .. list.Skip(i).Take(50)]);
        }
    }

    /// <summary>The X key names that move the cursor from <paramref name="from"/> to <paramref name="to"/> on <paramref name="cells"/>, rows first.</summary>
    public static List<string> KeysTo(int[,] cells, ref Vector2Int? from, Vector2Int to)
    {
        var keys = new List<string>();
        if (from is null)
        {
            keys.Add("Right");
            from = BoardKeyboard.FirstTile(cells);
        }
        for (int guard = 0; from != to; guard++)
        {
            Assert.True(guard < 100, $"no way from {from} to {to}");
            Vector2Int at = from!.Value;
            (string key, Vector2Int step) = at.y != to.y
                ? (at.y < to.y ? ("Down", new Vector2Int(0, 1)) : ("Up", new Vector2Int(0, -1)))
                : (at.x < to.x ? ("Right", new Vector2Int(1, 0)) : ("Left", new Vector2Int(-1, 0)));
            keys.Add(key);
            from = BoardKeyboard.CursorStep(cells, at, step);
        }
        return keys;
    }

    /// <summary>Takes <paramref name="move"/> off <paramref name="cells"/>; a cursor left on an emptied cell moves to the nearest tile, as the game's does.</summary>
    public static void Removed(int[,] cells, Move move, ref Vector2Int? cursor)
    {
        cells[move.y1, move.x1] = cells[move.y2, move.x2] = -1;
        if (cursor is { } at && cells[at.y, at.x] < 0)
        {
            cursor = BoardKeyboard.NearestTile(cells, at);
        }
    }

    /// <summary>The keyboard cursor as the keys sent so far left it.</summary>
    private Vector2Int? cursor;

    /// <summary>Takes one pair off with the arrow keys and Enter, and off <paramref name="board"/>.</summary>
    public void RemoveWithKeys(int[,] board, Move move)
    {
        MoveTo(new Vector2(270, 60));
        var keys = new List<string>();
        foreach (Vector2Int cell in new[] { move.First, move.Second })
        {
            keys.AddRange(KeysTo(board, ref cursor, cell));
            keys.Add("Return");
        }
        Keys(keys);
        Removed(board, move, ref cursor);
        Thread.Sleep(300);
    }

    /// <summary>The pixels of the game's window (or of <paramref name="window"/>) now.</summary>
    public Pixels Shot(string? window = null)
    {
        string path = Path.Combine(Folder, "shot.xwd");
        using (Process xwd = Start("xwd", "-silent", "-id", window ?? Window, "-out", path))
        {
            Assert.True(xwd.WaitForExit(TimeSpan.FromSeconds(20)), "xwd did not finish");
        }
        return ReadXwd(File.ReadAllBytes(path));
    }

    /// <summary>
    /// Waits until the save in the data folder holds a game in progress with <paramref name="moves"/> moves in its
    /// history (stored after each removal).
    /// </summary>
    public void WaitForStoredMove(int moves = 1) => WaitFor(() =>
    {
        string file = System.IO.Path.Combine(DataFolder ?? Folder, FileStore.FileName);
        try
        {
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            return json.RootElement.GetProperty("text").TryGetProperty("PreHistorySave", out var history)
                && history.GetString()!.Split('_', StringSplitOptions.RemoveEmptyEntries).Length == moves;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return false;
        }
    }, "a removal to be stored");

    /// <summary>Waits until the log holds <paramref name="text"/>.</summary>
    public void WaitUntil(Func<bool> done, string what) => WaitFor(done, what);

    /// <summary>The size of the game's window (or of <paramref name="window"/>) as the X server has it, "WxH".</summary>
    public string WindowSize(string? window = null) => Tool("getwindowgeometry", window ?? Window).Split("Geometry:")[^1].Trim();

    public string WindowName(string window) => Tool("getwindowname", window).Trim();

    public void WaitForLog(string text) => WaitFor(() => Log.Contains(text, StringComparison.Ordinal), "the log line " + text);

    /// <summary>Waits for the game to exit; its exit code.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        Assert.True(Program.WaitForExit(limit), $"the game did not exit within {limit.TotalSeconds} s");
        return Program.ExitCode;
    }

    public void Signal(string name) => Start("kill", "-" + name, Program.Id.ToString(CultureInfo.InvariantCulture)).WaitForExit();

    /// <summary>The store the game left in the folder, read as the next start would.</summary>
    public T ReadStore<T>(Func<T> read)
    {
        try
        {
            using FileStore store = FileStore.Open(DataFolder ?? Folder);
            TestGame.Start(store: store);
            return read();
        }
        finally
        {
            World.ClearCurrent();
        }
    }

    public void Dispose()
    {
        foreach (Process? p in (Process?[])[program, .. others, windowManager, xvfb])
        {
            if (p is { HasExited: false })
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
            p?.Dispose();
        }
        Directory.Delete(Folder, recursive: true);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>A property of the game's window as xprop prints it, 32-bit values as plain numbers.</summary>
    public string WindowProperty(string name)
    {
        using Process xprop = Start("xprop", "-id", Window, "-notype", "32c", name);
        string output = xprop.StandardOutput.ReadToEnd();
        Assert.True(xprop.WaitForExit(TimeSpan.FromSeconds(60)), "xprop did not finish");
        return output;
    }

    /// <summary>Runs xdotool; its exit code.</summary>
    private int Run(params string[] args)
    {
        using Process tool = Start("xdotool", args);
        Assert.True(tool.WaitForExit(TimeSpan.FromSeconds(60)), "xdotool did not finish");
        return tool.ExitCode;
    }

    private string Tool(params string[] args)
    {
        using Process tool = Start("xdotool", args);
        string output = tool.StandardOutput.ReadToEnd();
        Assert.True(tool.WaitForExit(TimeSpan.FromSeconds(60)), "xdotool did not finish");
        return output;
    }

    private Process Start(string file, params string[] args) => Start(file, args, null);

    private Process Start(string file, string[] args, Action<string>? errors)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = display;
        // The game as its Japanese players have it, whatever the machine's locale.
        start.Environment.Remove("LC_ALL");
        start.Environment.Remove("LC_MESSAGES");
        start.Environment["LANG"] = "ja_JP.UTF-8";
        Process process = Process.Start(start)!;
        // Read what it prints so that a full pipe never stops it.
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is not null)
            {
                errors?.Invoke(line.Data);
            }
        };
        process.BeginErrorReadLine();
        return process;
    }

    public static T WaitFor<T>(Func<T?> probe, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (probe() is { } value && (value is not bool b || b))
            {
                return value;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("waited a minute for " + what);
    }

    /// <summary>A ZPixmap window dump of 24 or 32 bits a pixel, as RGBA.</summary>
    private static Pixels ReadXwd(byte[] data)
    {
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(index * 4));
        int headerSize = (int)Field(0), width = (int)Field(4), height = (int)Field(5), byteOrder = (int)Field(7);
        int bitsPerPixel = (int)Field(11), bytesPerLine = (int)Field(12), colours = (int)Field(19);
        Assert.Equal(32, bitsPerPixel);
        int start = headerSize + colours * 12;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                ReadOnlySpan<byte> p = data.AsSpan(start + y * bytesPerLine + x * 4, 4);
                uint v = byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(p) : BinaryPrimitives.ReadUInt32BigEndian(p);
                int o = (y * width + x) * 4;
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = ((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255);
            }
        }
        return new Pixels(width, height, rgba);
    }
}

/// <summary>Where a Normal level-0 board's cells are drawn in the default 540 × 960 window.</summary>
public sealed record BoardLayout((int Columns, int Rows) Size, Vector2[,] Centres, Vector2 TileSize)
{
    public static BoardLayout Measure()
    {
        HeadlessHost host = TestGame.Start();
        try
        {
            GameComposition.Register(GameScenes.Game);
            GameController.mode = Mode.Normal;
            SaveData.NowMode = (int)Mode.Normal;
            SaveData.DifficultLevel = 0;
            host.LoadScene(0);
            host.RunUntil(() => host.FindAll<GameController>().FirstOrDefault()?.boardReady == true);
            GameController game = host.FindAll<GameController>().Single();
            var centres = new Vector2[game.stageyMax, game.stagexMax];
            for (int y = 0; y < game.stageyMax; y++)
            {
                for (int x = 0; x < game.stagexMax; x++)
                {
                    Vector2 canvas = game.boardParent.TransformPoint(game.CellCorner(x, y) + new Vector2(game.haiSize.X / 2, -game.haiSize.Y / 2));
                    centres[y, x] = new Vector2(270 + canvas.X, 480 - canvas.Y);
                }
            }
            return new BoardLayout((game.stagexMax, game.stageyMax), centres, game.haiSize * game.boardParent.worldScale);
        }
        finally
        {
            World.ClearCurrent();
        }
    }

    public Vector2 this[Vector2Int cell] => Centres[cell.y, cell.x];

    /// <summary>The middle of the board's cells, in window pixels.</summary>
    public Vector2 BoardCentre => (Centres[0, 0] + Centres[Size.Rows - 1, Size.Columns - 1]) / 2;

    /// <summary>The board's cells with a margin of a tile all round, in window pixels.</summary>
    public Vector2 BoardSize => Vector2.Abs(Centres[Size.Rows - 1, Size.Columns - 1] - Centres[0, 0]) + 3 * TileSize;
}
