using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>
/// The game in a real window: feeds the engine the window's time and input, draws its draw list, and
/// turns focus changes and closing into the application's pause, resume and quit.
/// </summary>
public sealed class DesktopHost
{
    private readonly Options options;
    private readonly FileStore store;
    private readonly string dataFolder;
    private readonly WriteTroubleNotice writeTrouble;

    // Whether each press and release of the mouse buttons is heard (see ButtonEvents), not sampled.
    private bool buttonEvents;

    // The window's size when it last did not fill the screen: what a quit in full screen remembers.
    private (int Width, int Height) windowedSize;

    public DesktopHost(Options options, FileStore store, LogFile log, string dataFolder)
    {
        this.options = options;
        this.store = store;
        this.dataFolder = dataFolder;
        writeTrouble = new WriteTroubleNotice(() => store.UnwritableFile ?? log.UnwritableFile, () => store.UnkeptBackup);
    }

    /// <summary>Runs until the window closes or the game quits; the exit code.</summary>
    public unsafe int Run()
    {
        long started = Stopwatch.GetTimestamp();
        using var signals = new QuitSignals();
        // The embedded web service starts on a worker and is never waited for: its requests wait for it (or fail once it
        // is known not to start), so a database file held by another process never holds the first frame.
        ServiceConnection? connection = ServiceConnection.Start(options.Server, dataFolder, options.Debug, options.Authorities);
        var serviceAway = new ServiceNotice(() => connection is null || connection.Unavailable is not null ? ServiceNotice.Title
            : connection.UntrustedCertificate is not null ? ServiceNotice.UntrustedTitle : null);
        // Rasterizing the fonts and reading the cached pictures need no window: they run on workers while it opens.
        var fonts = new FontSet(FontSet.DefaultPath, GameLog.Info);
        SpriteLibrary.Loading sprites = SpriteLibrary.Start(FontSet.DefaultPath, CacheFolder());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibLog);
        // Minimised, raylib would otherwise wait inside its event poll for the window to come back: no quit signal, no
        // reminders, no background at all.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        // The window opens as the player left it, unless told otherwise.
        WindowSetting remembered = WindowSetting.Read(dataFolder);
        (int windowWidth, int windowHeight) = options.Window ?? (remembered.Width, remembered.Height);
        windowedSize = (windowWidth, windowHeight);
        Raylib.InitWindow(windowWidth, windowHeight, "Tessera");
        if (!Raylib.IsWindowReady())
        {
            return Program.Refuse(ServiceConnection.InSystemLanguage("ウィンドウを開けませんでした。", "The window could not be opened."), canOpenWindow: false);
        }
        if (options.Window is null && remembered.FullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon();
        string? unheard = ButtonEvents.Install();
        buttonEvents = unheard is null;
        if (unheard is not null)
        {
            GameLog.Info("mouse buttons are sampled at each poll (" + unheard + "): a click shorter than a poll can be missed");
        }

        using var audio = new RaylibAudio(GameLog.Info);
        SpriteLibrary library = sprites.Finish(GameLog.Info);
        try
        {
            var renderer = new RaylibRenderer(library, fonts, GameLog.Error);
            var measurer = new RaylibTextMeasurer(fonts, 1);
            var world = new World(options.Seed) { Audio = audio, TextMeasurer = measurer };
            // A failing screen component is logged and the game goes on rather than closing the window.
            world.ComponentError = e => GameLog.Error("component: " + e);
            using IDisposable services = DesktopComposition.Compose(world, options, store, dataFolder, connection);
            SceneManager.LoadScene(0);
            if (options.GenerateGravity)
            {
                StageGenerator.Begin();
            }
            int code = Loop(world, renderer, measurer, audio, signals, started, serviceAway);
            RememberWindow();
            // The day's activity record goes out as the game quits: it gets a moment before the service stops.
            if (!Kesto.Json.JsonThread.Drain(TimeSpan.FromSeconds(1)))
            {
                GameLog.Info("quit: requests still in flight are dropped");
            }
            return code;
        }
        finally
        {
            connection?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            library.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Hands back to the system what a screen left behind: a full collection that also returns the heap's free
    /// regions (a plain one keeps them for later), and the C library's free pages. Some 6 MB after a game, in a few
    /// milliseconds while the new screen fades in.
    /// </summary>
    private static void ReleaseMemory()
    {
        long start = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Glibc.ReturnFreedMemory();
        GameLog.Info(FormattableString.Invariant($"memory: the last screen's released in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms"));
    }

    private static bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Remembers the window's size and full screen for the next start.</summary>
    private void RememberWindow()
    {
        (int width, int height) = FullScreen ? windowedSize : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        new WindowSetting(Math.Clamp(width, WindowSetting.MinSide, WindowSetting.MaxSide),
            Math.Clamp(height, WindowSetting.MinSide, WindowSetting.MaxSide), FullScreen).Write(dataFolder);
    }

    /// <summary>The window's icon for the task bar and the window switcher (the window system keeps its own copy).</summary>
    private static void SetIcon() => WindowIcon.WithImage(WindowIcon.Size, Raylib.SetWindowIcon);

    private string? CacheFolder() => string.IsNullOrEmpty(options.CacheDir) ? AtlasCache.DefaultFolder() : Path.GetFullPath(options.CacheDir);

    /// <summary>
    /// Where the window library's wait cannot be reached: seconds between two polls of the window's events while
    /// waiting for the next frame (presses shorter than this may merge). After a wait that an event other than input
    /// ended early, the next wait comes after one such poll.
    /// </summary>
    internal const double PollSeconds = 0.004;

    /// <summary>After a few seconds without input the polls are this far apart: still well under the shortest click.</summary>
    internal const double IdlePollSeconds = 0.008;

    private const double IdleAfterSeconds = 3;

    /// <summary>
    /// Where the window system's call to draw the window again is not heard, a frame that draws nothing new is still
    /// shown this often, in case the window's contents were lost (uncovered).
    /// </summary>
    private const double RefreshSeconds = 10;

    /// <summary>A longer time between two frames (the first, a stall) counts as one ordinary frame, so nothing jumps.</summary>
    private const float LongestFrameSeconds = 1;

    /// <summary>
    /// Sleeps in the window library's wait for events until the next frame is due, or less when input arrives, which
    /// runs a frame at once, so no press waits for a slow frame; a reply of the service and a quit signal end the wait
    /// too. While the screen moves (the last frame drew something new) frames come at the world's target rate (the
    /// power-saving one too); once it is still, when the world next needs one (<see cref="World.NextFrameIn"/>: a
    /// timer, the clock's next second), so an idle window wakes a few times a second. A frame is drawn only when its
    /// draw list differs from the one on screen (or the window changed). What the command line scripts (presses, keys,
    /// repeated games, the screenshot) runs at the target rate throughout; that is <see cref="ScriptedInput"/>'s.
    /// </summary>
    private int Loop(World world, RaylibRenderer renderer, RaylibTextMeasurer measurer, RaylibAudio audio, QuitSignals signals, long started,
        ServiceNotice serviceAway)
    {
        bool minimised = false;
        int drawn = 0;
        long pressSeen = 0, lastInput = Stopwatch.GetTimestamp();
        // A new screen: what the last one held is handed back once its first frame is drawn.
        bool screenChanged = false;
        world.MakeCurrent();
        SceneManager.sceneLoaded += _ => screenChanged = true;
        var input = new RaylibInput(buttonEvents);
        var script = new ScriptedInput(options, input);
        var shown = new DrawList();
        using var frame = new FrameTarget();
        (int width, int height) shownSize = (0, 0);
        long lastFrame = Stopwatch.GetTimestamp(), lastDraw = lastFrame;
        // Whether the last frame showed something new: then the next one comes at the target rate, as an animation's do.
        bool moving = true;
        // With --report-startup: building and drawing each frame up to the swap (the GL work flushed), for the benchmarks.
        var drawMs = new List<double>();
        Func<bool> quitAsked = () => signals.Requested;
        // What each read of the input saw is kept until the loop acts on it: a press or F11 may come in any of them.
        bool fullScreenAsked = false;
        bool Read(CanvasFit fit)
        {
            bool any = input.Read(world, fit);
            pressSeen = pressSeen == 0 ? input.PressSeenAt : pressSeen;
            fullScreenAsked |= input.FullScreenPressed;
            return any;
        }
        Raylib.SetTargetFPS(0);
        while (!world.HasQuit)
        {
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            var fit = new CanvasFit(width, height);
            Raylib.PollInputEvents();
            bool arrived = Read(fit);
            int rate = options.FpsUnlimited ? 0 : Math.Max(1, Time.targetFrameRate);
            double frameSeconds = rate == 0 ? 0 : 1.0 / rate;
            double dueIn = moving || script.Runs ? frameSeconds : Math.Max(frameSeconds, world.NextFrameIn);
            double sinceFrame = Stopwatch.GetElapsedTime(lastFrame).TotalSeconds;
            if (!arrived && !world.HasPendingInput && sinceFrame < dueIn
                && ButtonEvents.Wait(dueIn - sinceFrame, quitAsked))
            {
                // Nothing came with the poll: sleep until something does or the frame is due, and read it before the next poll.
                arrived = Read(fit);
                sinceFrame = Stopwatch.GetElapsedTime(lastFrame).TotalSeconds;
            }
            lastInput = arrived ? Stopwatch.GetTimestamp() : lastInput;
            // A reply of the service (or anything else that woke the loop) is taken in a frame at once, as is a call to draw the window again.
            bool due = arrived || ButtonEvents.TakeWake() || ButtonEvents.RefreshAsked || world.HasPendingInput || sinceFrame >= dueIn;
            if (Raylib.WindowShouldClose() || signals.Requested)
            {
                GameLog.Info(signals.Requested ? "quit: " + signals.Name : "quit: the window was closed");
                world.ApplicationQuit();
                break;
            }

            // The background is a window out of sight; another window taking the keyboard only stops the game's clock.
            bool focused = Raylib.IsWindowFocused();
            if (focused != world.HasFocus)
            {
                GameLog.Info(focused ? "window: focused again" : "window: lost the focus");
                world.HasFocus = focused;
                due = true;
            }
            bool nowMinimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
            if (nowMinimised != minimised)
            {
                minimised = nowMinimised;
                GameLog.Info(minimised ? "window: out of sight, the game goes to the background" : "window: shown again, the game comes back");
                world.ApplicationPause(minimised);
                due = true;
            }
            if (fullScreenAsked)
            {
                fullScreenAsked = false;
                windowedSize = FullScreen ? windowedSize : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.ToggleBorderlessWindowed();
            }

            if (!due)
            {
                // Whole milliseconds, rounded up: a shorter sleep does not sleep at all.
                double poll = Stopwatch.GetElapsedTime(lastInput).TotalSeconds > IdleAfterSeconds ? IdlePollSeconds : PollSeconds;
                Thread.Sleep((int)Math.Ceiling(Math.Min(poll, dueIn - sinceFrame) * 1000));
                continue;
            }

            lastFrame = Stopwatch.GetTimestamp();
            long pressInFrame = pressSeen;
            pressSeen = 0;
            world.CanvasSize = fit.canvasSize;
            measurer.Scale = fit.scale;
            float dt = (float)sinceFrame;
            world.Frame(dt is > 0 and < LongestFrameSeconds ? dt : 1f / 60);
            audio.Update();
            if (script.AfterFrame(world, fit))
            {
                break;
            }

            long drawStart = Stopwatch.GetTimestamp();
            DrawList list = world.BuildDrawList();
            writeTrouble.AddTo(list, world.CanvasSize, measurer);
            serviceAway.AddTo(list, world.CanvasSize, measurer);
            // What changed: a part of the canvas, or (null) the whole.
            (Vector2 Min, Vector2 Max)? area = list.ChangedArea(shown);
            bool whole = drawn == 0 || area is null || (width, height) != shownSize || ButtonEvents.TakeRefresh() || script.Shoots || options.FpsUnlimited
                || (!ButtonEvents.HearsRefresh && Stopwatch.GetElapsedTime(lastDraw).TotalSeconds >= RefreshSeconds);
            bool changed = whole || area!.Value.Min.X <= area.Value.Max.X;
            // Out of sight nothing is drawn, so nothing moves.
            moving = changed && !minimised;
            if (minimised || !changed)
            {
                // A press whose frame showed nothing new is reported with the next frame drawn.
                pressSeen = pressSeen == 0 ? pressInFrame : pressSeen;
                continue;
            }
            shown.CopyFrom(list);
            shownSize = (width, height);
            lastDraw = drawStart;
            Raylib.BeginDrawing();
            frame.Draw(renderer, list, width, height, whole ? null : area);
            drawn++;
            bool shot = script.ReadShot();
            if (options.ReportStartup && !shot && drawn > 1)
            {
                Rlgl.DrawRenderBatchActive();
                drawMs.Add(Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
            }
            // Swapping polls the window's events again: what came in is read at once.
            Raylib.EndDrawing();
            if (options.ReportInput && pressInFrame != 0)
            {
                Console.WriteLine(FormattableString.Invariant($"input_drawn {Stopwatch.GetTimestamp()} seen {pressInFrame}"));
            }
            Read(fit);
            if (screenChanged)
            {
                screenChanged = false;
                ReleaseMemory();
            }

            if (drawn == 1)
            {
                double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                double hostMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                // The first frame is on screen: start-up's buffers are all freed.
                Glibc.ReturnFreedMemory();
                if (options.ReportStartup)
                {
                    double rss = Environment.WorkingSet / (1024.0 * 1024.0);
                    Console.WriteLine(FormattableString.Invariant($"startup_ms {sinceStart:0.0} host_ms {hostMs:0.0} rss_mb {rss:0.0}"));
                }
            }
            if (shot)
            {
                if (options.ReportStartup && drawMs.Count > 0)
                {
                    drawMs.Sort();
                    Console.WriteLine(FormattableString.Invariant($"draw_ms {drawMs[drawMs.Count / 2]:0.000} draw_p90_ms {drawMs[drawMs.Count * 9 / 10]:0.000}"));
                }
                script.SaveShot(world);
                break;
            }
        }
        return 0;
    }

    /// <summary>Raylib's warnings and errors go to the game log.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        string message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
        // A missing sound device is said once, by the game's audio.
        if (message.Contains("AUDIO: Failed to initialize", StringComparison.Ordinal))
        {
            return;
        }
        if (level >= (int)TraceLogLevel.Error)
        {
            GameLog.Error(message);
        }
        else if (level >= (int)TraceLogLevel.Warning)
        {
            GameLog.Info(message);
        }
    }
}
