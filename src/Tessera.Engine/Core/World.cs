using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// One game runtime: its scenes and objects, time, input, random generator, audio backend and text measurer.
/// The host drives it and nothing else does: it reports input (<see cref="SetPointer"/>, <see cref="PressBack"/>,
/// <see cref="TypeText"/>), then calls <see cref="Frame"/> and <see cref="BuildDrawList"/> once per frame.
/// The static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>, <see cref="EngineRandom.Shared"/>)
/// read <see cref="Current"/>, which is per thread, so tests can run worlds side by side; the game's own facades
/// keep their state in <see cref="PerWorld{T}"/> values the same way.
/// </summary>
/// <remarks>
/// <see cref="Frame"/> runs one whole frame in this order:
/// <list type="number">
/// <item>time advances: <c>Time.deltaTime</c> = the host's seconds × <c>Time.timeScale</c>, <c>Time.frameCount</c> + 1;</item>
/// <item>input reported since the last frame becomes this frame's edges (<c>GetMouseButtonDown</c>, <c>GetKeyDown</c>);</item>
/// <item>scene loads that are due run: the old scene is destroyed, the new one built, its Awake and OnEnable called, then <c>sceneLoaded</c>;</item>
/// <item>Start of every enabled component that has not started yet;</item>
/// <item>pointer events (down, drag, up, click) and typed text reach the UI;</item>
/// <item>Update, in tree order (the active scene's roots in order, then the objects kept across loads);</item>
/// <item>routines resume, in the order they were started (at most once each a frame);</item>
/// <item>animators advance;</item>
/// <item>LateUpdate, in tree order;</item>
/// <item>the audio backend updates;</item>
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
    internal readonly InputRouter input;
    internal readonly List<Text> drawnTexts = [];

    /// <summary>The texts drawn in the last frame, in drawing order (the last on top).</summary>
    public IReadOnlyList<Text> DrawnTexts => drawnTexts;
    private readonly List<GameObject> pendingDestroy = [];
    private readonly Dictionary<object, object?> perWorld = [];
    private readonly DrawVisitor drawVisitor;
    private readonly HitVisitor hitVisitor = new();

    /// <summary>While above zero (a scene is being built), life-cycle calls wait; see <see cref="SceneLoader"/>.</summary>
    internal int lifecycleSuspended;
    internal bool largeFont;
    internal Vector2 canvasSize = CanvasFit.CanvasSize;
    internal float bottomInset;
    private readonly List<CanvasWalker.Deferred> deferred = [];
    private bool inFrame;
    private int nextVoice;

    /// <param name="seed">Seeds <see cref="Random"/>; the clock when none is given.</param>
    /// <param name="audio">Plays the sounds of <see cref="AudioSource"/>s; silent when none is given.</param>
    /// <param name="textMeasurer">Measures text for fitting; an approximation when none is given.</param>
    public World(int? seed = null, IAudioBackend? audio = null, ITextMeasurer? textMeasurer = null)
    {
        Random = new EngineRandom(seed ?? Environment.TickCount);
        Audio = audio ?? new SilentAudioBackend();
        TextMeasurer = textMeasurer ?? new ApproximateTextMeasurer();
        scenes = new SceneLoader(this);
        input = new InputRouter(this);
        drawVisitor = new DrawVisitor(DrawList);
        MakeCurrent();
    }

    /// <summary>The world the static facades use on this thread.</summary>
    public static World Current => current ?? throw new InvalidOperationException("no World is current on this thread: make one or call MakeCurrent()");

    internal static World? CurrentOrNull => current;

    public FrameClock Clock { get; } = new();

    public EngineRandom Random { get; }

    public IAudioBackend Audio { get; }

    public ITextMeasurer TextMeasurer { get; set; }

    /// <summary>The items of the last <see cref="BuildDrawList"/>.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>True once <see cref="ApplicationQuit"/> ran; frames do nothing after it.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>The input field that receives typed text, if any; the host may show a text cursor or an IME for it.</summary>
    public InputField? FocusedField => input.Focused;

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

    /// <summary>Reports the pointer, in canvas units; presses and releases between two frames are all seen, in order.</summary>
    public void SetPointer(Vector2 canvasPosition, bool down) => input.SetPointer(canvasPosition, down);

    /// <summary>The back key (Escape on the desktop): <c>Input.GetKeyDown(KeyCode.Escape)</c> in the next frame, unless it closes the top dialog.</summary>
    public void PressBack() => PressKey(KeyCode.Escape);

    /// <summary>Characters typed on the keyboard, for the focused input field.</summary>
    public void TypeText(string text) => input.Queue(InputKind.Text, text);

    public void PressBackspace() => PressKey(KeyCode.Backspace);

    public void PressEnter() => PressKey(KeyCode.Return);

    /// <summary>A key went down (repeats too) with <paramref name="modifiers"/> held: the focused field, the keyboard focus or the screen gets it in the next frame.</summary>
    public void PressKey(KeyCode key, KeyModifiers modifiers = KeyModifiers.None) => input.QueueKey(key, modifiers);

    /// <summary>The secondary (right) pointer button went down: <c>Input.GetMouseButtonDown(1)</c> in the next frame.</summary>
    public void PressSecondary() => input.Queue(InputKind.SecondaryPress);

    /// <summary>The mouse wheel turned by <paramref name="notches"/> (positive away from the player): the scroll list under the pointer moves.</summary>
    public void Scroll(float notches) => input.QueueScroll(notches);

    /// <summary>True when input has been reported that the next frame will take.</summary>
    public bool HasPendingInput => input.HasQueued;

    /// <summary>Keyboard focus over the buttons; its ring is drawn on the focused one.</summary>
    public KeyboardFocus Keyboard => input.Keyboard;

    /// <summary>
    /// Whether the window has the keyboard (the host sets it): a player who switched to another window is not
    /// playing, though the game is not in the background.
    /// </summary>
    public bool HasFocus { get; set; } = true;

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
        try
        {
            Clock.Advance(unscaledDeltaSeconds);
            input.BeginFrame();
            scenes.RunDueLoads(Clock.frameCount);
            RunPhase(Phase.Start);
            input.Dispatch();
            RunPhase(Phase.Update);
            routines.StepAll(Clock);
            RunPhase(Phase.Animate);
            RunPhase(Phase.LateUpdate);
            Audio.Update();
            DestroyPending();
            ArrangeLayouts();
        }
        finally
        {
            inFrame = false;
        }
    }

    /// <summary>Fills <see cref="DrawList"/> with the visible tree, in drawing order, and returns it.</summary>
    public DrawList BuildDrawList()
    {
        DrawList.Clear();
        drawnTexts.Clear();
        drawVisitor.focus = input.Keyboard.Focused?.gameObject;
        CanvasWalker.Walk(scenes.Live, drawVisitor, deferred);
        return DrawList;
    }

    /// <summary>
    /// The top-most (last drawn) active node under <paramref name="canvasPoint"/> with an enabled raycast-target
    /// graphic, inside every clip and under no CanvasGroup that lets rays through; null when there is none.
    /// </summary>
    public GameObject? HitTest(Vector2 canvasPoint)
    {
        hitVisitor.Begin(canvasPoint);
        CanvasWalker.Walk(scenes.Live, hitVisitor, deferred);
        return hitVisitor.Hit;
    }

    /// <summary>The canvas the window shows (<see cref="CanvasFit.canvasSize"/>): 960 high, at least 540 wide.</summary>
    public Vector2 CanvasSize
    {
        get => canvasSize;
        set => canvasSize = new Vector2(Math.Max(value.X, CanvasFit.CanvasSize.X), CanvasFit.CanvasHeight);
    }

    /// <summary>The visible nodes in drawing order (the last on top), layers applied, as drawing and hit testing see them.</summary>
    public List<GameObject> DrawOrder()
    {
        var order = new OrderVisitor();
        CanvasWalker.Walk(scenes.Live, order, deferred);
        return order.nodes;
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

    internal int NextVoice() => ++nextVoice;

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
