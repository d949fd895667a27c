using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// Runs a world without a window, for tests: frames of a chosen length, each followed by a draw list as the desktop
/// would draw it, and a pointer that presses and releases on nodes or points. Every call makes its world current first.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60;

    private bool pointerDown;

    public HeadlessHost(int seed = 1, IAudioBackend? audio = null, ITextMeasurer? textMeasurer = null) =>
        World = new World(seed)
        {
            Audio = audio ?? new SilentAudioBackend(),
            TextMeasurer = textMeasurer ?? new ApproximateTextMeasurer(),
        };

    public World World { get; }

    /// <summary>The draw list of the last frame run.</summary>
    public DrawList DrawList => World.DrawList;

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="frameTime"/> seconds, each followed by its draw list.</summary>
    public void RunFrames(int count = 1, float frameTime = DefaultFrameTime)
    {
        World.MakeCurrent();
        for (int i = 0; i < count; i++)
        {
            World.Frame(frameTime);
            World.BuildDrawList();
        }
    }

    /// <summary>As many frames as make up <paramref name="seconds"/> (rounded up).</summary>
    public void RunSeconds(float seconds, float frameTime = DefaultFrameTime) =>
        RunFrames((int)MathF.Ceiling(seconds / frameTime - FrameClock.Epsilon), frameTime);

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each); throws after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 10, float frameTime = DefaultFrameTime)
    {
        ArgumentNullException.ThrowIfNull(condition);
        World.MakeCurrent();
        for (float waited = 0; !condition(); waited += frameTime)
        {
            if (waited > maxSeconds)
            {
                throw new TimeoutException($"the condition did not hold within {maxSeconds} s");
            }
            RunFrames(1, frameTime);
        }
    }

    /// <summary>Presses at the node's centre, runs a frame, releases, runs a frame; returns the node the press hit.</summary>
    public GameObject? Tap(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.activeInHierarchy)
        {
            throw new InvalidOperationException($"cannot tap \"{target.name}\": it is not active in a scene");
        }
        return Tap(target.position);
    }

    public GameObject? Tap(Vector2 point)
    {
        World.MakeCurrent();
        GameObject? hit = World.HitTest(point);
        PressAt(point);
        ReleaseAt(point);
        return hit;
    }

    public void PressAt(Vector2 point) => SetPointer(point, down: true);

    public void ReleaseAt(Vector2 point) => SetPointer(point, down: false);

    /// <summary>Moves the pointer, held or not, and runs a frame.</summary>
    public void MoveTo(Vector2 point) => SetPointer(point, pointerDown);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PressAt(from);
        for (int i = 1; i <= frames; i++)
        {
            MoveTo(Vector2.Lerp(from, to, (float)i / frames));
        }
        ReleaseAt(to);
    }

    /// <summary>The back key, then a frame.</summary>
    public void Back()
    {
        World.PressBack();
        RunFrames();
    }

    /// <summary>Types into the focused field, then a frame.</summary>
    public void Type(string text)
    {
        World.TypeText(text);
        RunFrames();
    }

    public void Backspace()
    {
        World.PressBackspace();
        RunFrames();
    }

    public void Enter()
    {
        World.PressEnter();
        RunFrames();
    }

    public void Pause() => World.ApplicationPause(true);

    public void Resume() => World.ApplicationPause(false);

    public void Quit() => World.ApplicationQuit();

    /// <summary>Asks for the scene and runs the frame that loads it.</summary>
    public void LoadScene(string name)
    {
        World.MakeCurrent();
        SceneManager.LoadScene(name);
        RunFrames();
    }

    public void LoadScene(int buildIndex)
    {
        World.MakeCurrent();
        SceneManager.LoadScene(buildIndex);
        RunFrames();
    }

    /// <summary>The strings of the texts drawn in the last frame, in drawing order.</summary>
    public List<string> VisibleTexts() => [.. World.DrawnTexts.Select(t => t.text)];

    /// <summary>The first text drawn in the last frame whose string contains <paramref name="contains"/>.</summary>
    public Text? FindText(string contains) => World.DrawnTexts.FirstOrDefault(t => t.text.Contains(contains, StringComparison.Ordinal));

    /// <summary>An active object by name or path, as <see cref="GameObject.Find"/>.</summary>
    public GameObject? Find(string path)
    {
        World.MakeCurrent();
        return GameObject.Find(path);
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class => World.FindAll<T>(includeInactive);

    private void SetPointer(Vector2 point, bool down)
    {
        pointerDown = down;
        World.SetPointer(point, down);
        RunFrames();
    }
}
