using System.Collections;
using Tessera.Engine;

namespace Tessera.Engine.Tests;

/// <summary>Records its life-cycle calls as "object.Method" in a log per thread, and runs optional actions.</summary>
public sealed class Probe : Component
{
    [ThreadStatic]
    private static List<string>? log;

    public Action? onStart, onUpdate, onLateUpdate;

    /// <summary>Clears this thread's log and returns it.</summary>
    public static List<string> StartLog()
    {
        log = [];
        return log;
    }

    private static List<string> Log => log ??= [];

    protected override void Awake() => Write(nameof(Awake));

    protected override void OnEnable() => Write(nameof(OnEnable));

    protected override void Start()
    {
        Write(nameof(Start));
        onStart?.Invoke();
    }

    protected override void Update()
    {
        Write(nameof(Update));
        onUpdate?.Invoke();
    }

    protected override void LateUpdate()
    {
        Write(nameof(LateUpdate));
        onLateUpdate?.Invoke();
    }

    protected override void OnDisable() => Write(nameof(OnDisable));

    protected override void OnDestroy() => Write(nameof(OnDestroy));

    protected override void OnApplicationPause(bool paused) => Write($"{nameof(OnApplicationPause)}({paused})");

    protected override void OnApplicationQuit() => Write(nameof(OnApplicationQuit));

    private void Write(string call) => Log.Add($"{name}.{call}");
}

/// <summary>A component with nothing of its own, to own routines.</summary>
public sealed class Runner : Component;

internal static class Nodes
{
    public static GameObject Node(string name, GameObject? parent = null, Vector2 position = default, Vector2? size = null) =>
        new(name, parent) { localPosition = position, size = size ?? new Vector2(100, 100) };

    public static Image Image(string name, GameObject? parent = null, Vector2 position = default, Vector2? size = null)
    {
        Image image = Node(name, parent, position, size).AddComponent<Image>();
        return image;
    }

    /// <summary>A button with an image; <paramref name="clicks"/> counts its clicks.</summary>
    public static Button Button(string name, out Func<int> clicks, GameObject? parent = null, Vector2 position = default, Vector2? size = null)
    {
        GameObject node = Image(name, parent, position, size).gameObject;
        Button button = node.AddComponent<Button>();
        int count = 0;
        button.onClick.AddListener(() => count++);
        clicks = () => count;
        return button;
    }

    /// <summary>Starts a routine on an object of its own; kept across scene loads when asked.</summary>
    public static Routine Run(this HeadlessHost host, IEnumerator routine, bool keepAcrossLoads = false)
    {
        host.World.MakeCurrent();
        var owner = new GameObject("routines");
        if (keepAcrossLoads)
        {
            GameObject.DontDestroyOnLoad(owner);
        }
        return owner.AddComponent<Runner>().StartRoutine(routine);
    }

    /// <summary>The draw items of the last frame of one kind.</summary>
    public static List<DrawItem> Items(this HeadlessHost host, DrawKind kind) =>
        [.. host.DrawList.Items.ToArray().Where(i => i.kind == kind)];

    /// <summary>Equal within <paramref name="tolerance"/> on both axes.</summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
