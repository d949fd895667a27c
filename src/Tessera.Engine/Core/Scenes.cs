namespace Tessera.Engine;

/// <summary>A loaded (or once loaded) scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = [];

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    public int buildIndex { get; }

    /// <summary>False once another scene replaced it.</summary>
    public bool isLoaded { get; internal set; }

    public GameObject[] GetRootGameObjects() => [.. roots];

    public override string ToString() => name;
}

/// <summary>An asynchronous scene load; a routine may yield it to wait for the load.</summary>
public sealed class AsyncOperation
{
    public bool isDone { get; private set; }

    /// <summary>0 when asked, 0.9 while waiting for its frame or for <see cref="allowSceneActivation"/>, 1 when done.</summary>
    public float progress { get; internal set; }

    /// <summary>While false the load waits at 0.9 (for example behind a loading screen).</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>The current world's scenes, for game code written against the usual static API.</summary>
public static class SceneManager
{
    /// <summary>After a scene is built and its objects woke (Awake, OnEnable), before their Start.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => Loader.SceneLoaded += value;
        remove => Loader.SceneLoaded -= value;
    }

    public static int sceneCountInBuildSettings => Loader.Count;

    /// <summary>
    /// Makes a scene loadable by name (matched ignoring case) and by build index; <paramref name="build"/> creates its
    /// objects. Objects made during the build wake after it returns, in tree order, so the build may set their fields first.
    /// Registering a name again replaces its entry.
    /// </summary>
    public static void Register(string name, int buildIndex, Action<Scene> build) => Loader.Register(name, buildIndex, build);

    /// <summary>
    /// Replaces the active scene at the start of the next frame, before its Start and Update: every object of the old
    /// scene is destroyed except those kept by DontDestroyOnLoad, then the new scene is built. Loads asked in one frame
    /// run in the order asked.
    /// </summary>
    public static void LoadScene(string name) => Loader.Load(Loader.Find(name), async: false);

    public static void LoadScene(int buildIndex) => Loader.Load(Loader.Find(buildIndex), async: false);

    /// <summary>As <see cref="LoadScene(string)"/>, one frame later: the load runs at the start of the second frame after the call.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => Loader.Load(Loader.Find(name), async: true);

    public static AsyncOperation LoadSceneAsync(int buildIndex) => Loader.Load(Loader.Find(buildIndex), async: true);

    public static Scene GetActiveScene() => Loader.Active;

    private static SceneLoader Loader => World.Current.scenes;
}

/// <summary>The registered scenes of a world, the active one, the scene of the objects kept across loads, and loads due.</summary>
internal sealed class SceneLoader(World world)
{
    internal sealed record Entry(string name, int buildIndex, Action<Scene> build);

    private sealed record Pending(Entry entry, int dueFrame, AsyncOperation operation);

    private readonly List<Entry> entries = [];
    private readonly List<Pending> pending = [];

    /// <summary>The active scene, then the kept objects' scene: the order of updates and drawing.</summary>
    public Scene[] Live { get; } = [new Scene("", -1) { isLoaded = true }, new Scene("DontDestroyOnLoad", -1) { isLoaded = true }];

    public Scene Active => Live[0];

    public Scene DontDestroy => Live[1];

    public int Count => entries.Count;

    public event Action<Scene>? SceneLoaded;

    /// <summary>A load has been asked for and not run yet.</summary>
    public bool HasPending => pending.Count > 0;

    public void AddRoot(GameObject obj)
    {
        Active.roots.Add(obj);
        obj.rootScene = Active;
    }

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        entries.RemoveAll(e => string.Equals(e.name, name, StringComparison.OrdinalIgnoreCase));
        if (entries.Exists(e => e.buildIndex == buildIndex))
        {
            throw new ArgumentException($"build index {buildIndex} is already taken", nameof(buildIndex));
        }
        entries.Add(new Entry(name, buildIndex, build));
    }

    public Entry Find(string name) =>
        entries.Find(e => string.Equals(e.name, name, StringComparison.OrdinalIgnoreCase))
        ?? throw new ArgumentException($"no scene named \"{name}\" is registered", nameof(name));

    public Entry Find(int buildIndex) =>
        entries.Find(e => e.buildIndex == buildIndex)
        ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "no scene has this build index");

    /// <summary>Queues a load; a synchronous one is due in the next frame, an asynchronous one in the frame after.</summary>
    public AsyncOperation Load(Entry entry, bool async)
    {
        var operation = new AsyncOperation();
        // Between frames the clock shows the last frame, so "the next frame" is the same number either way.
        pending.Add(new Pending(entry, world.Clock.frameCount + (async ? 2 : 1), operation));
        return operation;
    }

    public void RunDueLoads(int frame)
    {
        while (pending.Count > 0 && pending[0].dueFrame <= frame && pending[0].operation.allowSceneActivation)
        {
            Pending next = pending[0];
            pending.RemoveAt(0);
            Build(next.entry);
            next.operation.Complete();
        }
        foreach (Pending waiting in pending)
        {
            waiting.operation.progress = 0.9f;
        }
    }

    private void Build(Entry entry)
    {
        Scene old = Active;
        foreach (GameObject root in old.roots.ToArray())
        {
            world.DestroyNow(root);
        }
        old.isLoaded = false;

        var scene = new Scene(entry.name, entry.buildIndex) { isLoaded = true };
        Live[0] = scene;
        world.lifecycleSuspended++;
        try
        {
            entry.build(scene);
        }
        finally
        {
            world.lifecycleSuspended--;
        }
        foreach (Scene live in Live)
        {
            foreach (GameObject root in live.roots.ToArray())
            {
                root.RefreshLifecycle();
            }
        }
        world.ArrangeLayouts();
        SceneLoaded?.Invoke(scene);
    }
}
