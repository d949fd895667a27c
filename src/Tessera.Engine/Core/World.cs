namespace Tessera.Engine;

/// <summary>
/// One game runtime: its scenes and objects, time, input, random generator and per-world values, and the frame
/// systems of the higher layers (the interface, audio), which join the world when they are first used.
/// The host drives it and nothing else does: it reports input, then calls <see cref="Frame"/> and draws once per frame.
/// The static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>, <see cref="EngineRandom.Shared"/>)
/// read <see cref="Current"/>, which is per thread, so tests can run worlds side by side; the game's own facades
/// keep their state in <see cref="PerWorld{T}"/> values the same way.
/// </summary>
/// <remarks>
/// <see cref="Frame"/> runs one whole frame in this order:
/// <list type="number">
/// <item>time advances: <c>Time.deltaTime</c> = the host's seconds × <c>Time.timeScale</c>, <c>Time.frameCount</c> + 1;</item>
/// <item>input reported since the last frame becomes this frame's edges (<c>GetMouseButtonDown</c>, <c>GetKeyDown</c>),
/// unless input is held (see <see cref="HoldInputWhile"/>);</item>
/// <item>scene loads that are due run: the old scene is destroyed, the new one built, its Awake and OnEnable called, then <c>sceneLoaded</c>;</item>
/// <item>Start of every enabled component that has not started yet;</item>
/// <item>the <see cref="FrameStep.Input"/> systems: pointer events (down, drag, up, click) and typed text reach the interface;</item>
/// <item>Update, in tree order (the active scene's roots in order, then the objects kept across loads);</item>
/// <item>routines resume, in the order they were started (at most once each a frame);</item>
/// <item>animated components (animators) advance;</item>
/// <item>LateUpdate, in tree order;</item>
/// <item>the <see cref="FrameStep.Output"/> systems: the audio backend updates;</item>
/// <item>objects destroyed during the frame go: OnDisable, then OnDestroy, children with them;</item>
/// <item>layouts arrange their children (deepest first), scroll lists place their content.</item>
/// </list>
/// Hit testing and drawing see the tree as the last step left it, so a press lands on what was drawn.
/// A component made active during a frame gets Awake and OnEnable at once and its Start in the next frame.
/// </remarks>
public sealed class World
{
    [ThreadStatic]
    private static World? current;

    internal readonly SceneLoader scenes;
    internal readonly RoutineRunner routines = new();
    internal readonly InputState input = new();

    private readonly List<GameObject> pendingDestroy = [];
    private readonly Dictionary<object, object?> perWorld = [];
    private readonly List<Action> inputSystems = [];
    private readonly List<Action> outputSystems = [];
    private readonly List<Func<bool>> inputHolds = [];

    /// <summary>
    /// How long a world that asks for nothing waits for its next frame at most: Update code that keeps its own time
    /// or polls (a counter in Update, a worker's result) runs this often however still the screen is.
    /// </summary>
    public const double IdleFrameSeconds = 0.25;

    // The soonest frame asked for during the frame running, in unscaled seconds from its end.
    private double frameWanted = IdleFrameSeconds;

    /// <summary>While above zero (a scene is being built), life-cycle calls wait; see <see cref="SceneLoader"/>.</summary>
    internal int lifecycleSuspended;
    private bool inFrame;

    /// <param name="seed">Seeds <see cref="Random"/>; the clock when none is given.</param>
    public World(int? seed = null)
    {
        Random = new EngineRandom(seed ?? Environment.TickCount);
        scenes = new SceneLoader(this);
        MakeCurrent();
    }

    /// <summary>The world the static facades use on this thread.</summary>
    public static World Current => current ?? throw new InvalidOperationException("no World is current on this thread: make one or call MakeCurrent()");

    internal static World? CurrentOrNull => current;

    public FrameClock Clock { get; } = new();

    public EngineRandom Random { get; }

    /// <summary>True once <see cref="ApplicationQuit"/> ran; frames do nothing after it.</summary>
    public bool HasQuit { get; private set; }

    public void MakeCurrent() => current = this;

    /// <summary>True when a world is current on this thread.</summary>
    public static bool HasCurrent => current is not null;

    /// <summary>Leaves this thread without a current world, as a host does when it is done with its world.</summary>
    public static void ClearCurrent() => current = null;

    internal bool TryGetValue(object key, out object? value) => perWorld.TryGetValue(key, out value);

    internal void SetValue(object key, object? value) => perWorld[key] = value;

    /// <summary>
    /// When set, an exception thrown by a component's Start, Update or LateUpdate or by a routine step is
    /// passed here and the frame goes on (that routine ends); when null it propagates, as tests want.
    /// </summary>
    public Action<Exception>? ComponentError { get; set; }

    /// <summary>
    /// Whether the window has the keyboard (the host sets it): a player who switched to another window is not
    /// playing, though the game is not in the background.
    /// </summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>
    /// Unscaled seconds from the end of the last frame to the next one the world needs when no input comes: 0 while
    /// something moves (a routine waiting for the next frame, a tween, an animator playing, a scene due to load), else
    /// the soonest end of a timed wait or of what a component asked for (<see cref="WantFrameIn"/>), else
    /// <see cref="IdleFrameSeconds"/>. A host with nothing new to draw sleeps until then, or until input comes.
    /// </summary>
    public double NextFrameIn { get; private set; }

    /// <summary>
    /// Asks, during a frame, for a frame within <paramref name="seconds"/> (a clock's next second, a caret's blink);
    /// scaled seconds pass with <c>Time.timeScale</c>, and never while it is 0. The soonest ask of a frame wins.
    /// </summary>
    public void WantFrameIn(double seconds, bool scaled = false)
    {
        if (scaled)
        {
            if (Clock.timeScale == 0)
            {
                return;
            }
            seconds /= Clock.timeScale;
        }
        frameWanted = Math.Min(frameWanted, Math.Max(0, seconds));
    }

    /// <summary>Runs one frame; see the class remarks for the order of its steps.</summary>
    public void Frame(float unscaledDeltaSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(unscaledDeltaSeconds);
        if (inFrame)
        {
            throw new InvalidOperationException("Frame was called from inside a frame");
        }
        if (HasQuit)
        {
            return;
        }

        MakeCurrent();
        inFrame = true;
        frameWanted = IdleFrameSeconds;
        try
        {
            Clock.Advance(unscaledDeltaSeconds);
            input.BeginFrame(InputHeld);
            scenes.RunDueLoads(Clock.frameCount);
            RunPhase(Phase.Start);
            RunSystems(inputSystems);
            RunPhase(Phase.Update);
            routines.StepAll(Clock);
            RunPhase(Phase.Animate);
            RunPhase(Phase.LateUpdate);
            RunSystems(outputSystems);
            DestroyPending();
            ArrangeLayouts();
            routines.WantNextSteps(this);
            if (scenes.HasPending || HasPendingInput)
            {
                WantFrameIn(0);
            }
        }
        finally
        {
            inFrame = false;
            NextFrameIn = frameWanted;
        }
    }

    /// <summary>The app went to the background (true) or came back (false): OnApplicationPause on every enabled component.</summary>
    public void ApplicationPause(bool paused)
    {
        MakeCurrent();
        RunPhase(paused ? Phase.Pause : Phase.Resume);
    }

    /// <summary>OnApplicationQuit on every enabled component, then every object in the loaded scenes is destroyed.</summary>
    public void ApplicationQuit()
    {
        if (HasQuit)
        {
            return;
        }
        MakeCurrent();
        RunPhase(Phase.Quit);
        foreach (Scene scene in scenes.Live)
        {
            foreach (GameObject root in scene.roots.ToArray())
            {
                DestroyNow(root);
            }
        }
        HasQuit = true;
    }

    /// <summary>The components of type <typeparamref name="T"/> in the loaded scenes, in tree order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (Scene scene in scenes.Live)
        {
            foreach (GameObject root in scene.roots)
            {
                root.CollectComponents(found, includeInactive);
            }
        }
        return found;
    }

    /// <summary>True when input has been reported that the next frame will take.</summary>
    public bool HasPendingInput => input.HasQueued(InputHeld);

    /// <summary>
    /// Input reported while <paramref name="holds"/> says true waits, in order, for the first frame it says false
    /// (a screen being left never gets it; the one that stands next does).
    /// </summary>
    public void HoldInputWhile(Func<bool> holds)
    {
        ArgumentNullException.ThrowIfNull(holds);
        inputHolds.Add(holds);
    }

    /// <summary>
    /// Input waits while a scene is due to load (the first screen has not stood yet, or the one shown is being left)
    /// and while a hold says so; the frame after the load, the new scene has started and takes it.
    /// </summary>
    private bool InputHeld => scenes.HasPending || inputHolds.Exists(holds => holds());

    /// <summary>Adds a system of a higher layer to every later frame, at <paramref name="step"/>; systems of a step run in the order added.</summary>
    internal void AddSystem(FrameStep step, Action run) => (step == FrameStep.Input ? inputSystems : outputSystems).Add(run);

    internal void QueueDestroy(GameObject obj) => pendingDestroy.Add(obj);

    /// <summary>Destroys a subtree at once: OnDisable, OnDestroy (components that had Awake), routines stopped, detached.</summary>
    internal void DestroyNow(GameObject obj)
    {
        if (obj.destroyed)
        {
            return;
        }
        obj.MarkDestroyed();
        obj.RefreshLifecycle();
        obj.CallOnDestroy();
        obj.Detach();
    }

    /// <summary>Post-order, so that a layout that fits its content sees its children already arranged.</summary>
    internal void ArrangeLayouts()
    {
        foreach (Scene scene in scenes.Live)
        {
            for (int i = 0; i < scene.roots.Count; i++)
            {
                Arrange(scene.roots[i]);
            }
        }
    }

    private static void Arrange(GameObject node)
    {
        if (!node.activeSelf)
        {
            return;
        }
        for (int i = 0; i < node.children.Count; i++)
        {
            Arrange(node.children[i]);
        }
        for (int i = 0; i < node.components.Count; i++)
        {
            Component c = node.components[i];
            if (c.enableCalled)
            {
                c.ApplyLayout();
            }
        }
    }

    private void DestroyPending()
    {
        // OnDestroy may destroy more; those go in the same pass.
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            DestroyNow(pendingDestroy[i]);
        }
        pendingDestroy.Clear();
    }

    private static void RunSystems(List<Action> systems)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i]();
        }
    }

    private void RunPhase(Phase phase)
    {
        foreach (Scene scene in scenes.Live)
        {
            // Indexed: Update may add roots; their components have not started, so they wait for the next frame.
            for (int i = 0; i < scene.roots.Count; i++)
            {
                Visit(scene.roots[i], phase);
            }
        }
    }

    private static void Visit(GameObject node, Phase phase)
    {
        if (!node.activeSelf || node.destroyed)
        {
            return;
        }
        List<Component> components = node.components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.enableCalled)
            {
                try
                {
                    c.RunPhase(phase);
                }
                catch (Exception e) when (node.world.ComponentError is { } report)
                {
                    report(e);
                }
            }
        }
        for (int i = 0; i < node.children.Count; i++)
        {
            Visit(node.children[i], phase);
        }
    }
}

/// <summary>The points of a frame at which the systems of higher layers run; see <see cref="World"/>.</summary>
internal enum FrameStep
{
    /// <summary>After Start: this frame's input reaches the components.</summary>
    Input,

    /// <summary>After LateUpdate: devices catch up with what the frame asked of them.</summary>
    Output,
}

internal enum Phase
{
    Start,
    Update,
    Animate,
    LateUpdate,
    Pause,
    Resume,
    Quit,
}
