using Raylib_cs;
using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>
/// What the command line scripts for tests and benchmarks: the presses of captioned buttons and the keys, one
/// every <see cref="PressInterval"/> frames, games played one after another, and the screenshot that ends the
/// run. Presses and keys go into the queues the mouse and the keyboard feed (<see cref="RaylibInput"/>), so a
/// scripted press obeys every rule a player's does: a button under a dialog takes none, and one during a fade
/// waits for the screen that stands next.
/// </summary>
internal sealed class ScriptedInput(Options options, RaylibInput input)
{
    private const int PressInterval = 45;

    private readonly RepeatedGames repeat = new(options.RepeatGames);
    private int frames;
    private Raylib_cs.Image shot;

    /// <summary>Whether the command line scripts anything: its presses and keys are counted in frames, so frames run at the target rate.</summary>
    public bool Runs => options.Screenshot is not null || options.Press.Count > 0 || options.Keys.Count > 0 || options.RepeatGames > 0;

    /// <summary>True when the frame just run is the screenshot's: it is drawn whether or not anything changed.</summary>
    public bool Shoots => options.Screenshot is not null && frames >= options.Frames;

    /// <summary>Called after each frame of the world; true once the scripted games are over (the world has quit).</summary>
    public bool AfterFrame(World world, CanvasFit fit)
    {
        frames++;
        int step = frames / PressInterval - 1;
        if (frames % PressInterval == 0 && step < options.Press.Count)
        {
            Press(world, fit, options.Press[step]);
        }
        else if (frames % PressInterval == 0 && step - options.Press.Count < options.Keys.Count)
        {
            input.PressKey(options.Keys[step - options.Press.Count]);
        }
        return options.RepeatGames > 0 && repeat.Step(world);
    }

    /// <summary>Reads the screenshot's frame from the back buffer, before the swap; true when this frame is the screenshot's.</summary>
    public bool ReadShot()
    {
        if (!Shoots)
        {
            return false;
        }
        shot = Raylib.LoadImageFromScreen();
        return true;
    }

    /// <summary>Writes the screenshot read (PNG encoding is slow: after the frame is shown) and quits the game.</summary>
    public void SaveShot(World world)
    {
        bool saved = Raylib.ExportImage(shot, options.Screenshot!);
        Raylib.UnloadImage(shot);
        if (!saved)
        {
            GameLog.Error("could not write the screenshot " + options.Screenshot);
        }
        world.ApplicationQuit();
    }

    /// <summary>
    /// Clicks the middle of the topmost drawn button whose caption contains <paramref name="caption"/>, or of a card
    /// that takes taps without being a button (the tutorial's text).
    /// </summary>
    private static void Press(World world, CanvasFit fit, string caption)
    {
        Text[] shown = [.. world.DrawnTexts.Reverse().Where(t => t.text.Contains(caption, StringComparison.Ordinal))];
        GameObject? target = shown.Select(t => t.gameObject.GetComponentInParent<Button>()?.gameObject).FirstOrDefault(b => b is not null)
            ?? shown.Select(t => (t.gameObject.GetComponentInParent<IPointerClickHandler>() as Component)?.gameObject).FirstOrDefault(c => c is not null);
        if (target is null)
        {
            GameLog.Info("--press: no button shows \"" + caption + "\"");
            return;
        }
        RaylibInput.Click(fit.ToWindow(target.position));
    }

    /// <summary>Plays game after game (each playing its own answer) and prints the memory held every hundred, for the benchmarks.</summary>
    private sealed class RepeatedGames(int games)
    {
        private int played;
        private float endedFor;

        /// <summary>Called after each frame; true once the last game has ended (the world has quit).</summary>
        public bool Step(World world)
        {
            if (world.FindAll<GameController>().FirstOrDefault() is not { gameEnd: true })
            {
                endedFor = 0;
                return false;
            }
            endedFor += world.Clock.unscaledDeltaTime;
            if (endedFor < 1)
            {
                return false;
            }
            endedFor = float.NegativeInfinity;
            played++;
            if (played % 100 == 0)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                Glibc.ReturnFreedMemory();
                Console.WriteLine(FormattableString.Invariant($"games {played} rss_mb {Environment.WorkingSet / (1024.0 * 1024.0):0.0}"));
            }
            if (played >= games)
            {
                world.ApplicationQuit();
                return true;
            }
            world.MakeCurrent();
            SceneManager.LoadScene(GameScenes.Game);
            return false;
        }
    }
}
