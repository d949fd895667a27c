using Tessera.Engine;

/// <summary>
/// A transition effect of a scene change, called in this order: <see cref="LoadStart"/>, then every frame
/// <see cref="LoadEffectOut"/> until done, the load, <see cref="LoadEffectIdle"/> until done,
/// <see cref="LoadEffectIn"/> until done, and <see cref="LoadEnd"/>.
/// </summary>
public interface ISceneLoadEvent
{
    /// <summary>For a first scene loaded with the effect: start fully covered.</summary>
    void LoadFirst();

    void LoadStart();

    bool LoadEffectOut();

    bool LoadEffectIdle();

    bool LoadEffectIn();

    void LoadEnd();
}

/// <summary>Scene changes, with or without a transition effect; a request during a transition is dropped.</summary>
public static class SceneLoader
{
    /// <summary>True while a transition runs.</summary>
    public static bool IsActive => SceneLoaderThread.Find()?.IsActive ?? false;

    public static void ChangeScene(string name, ISceneLoadEvent? effect = null) => SceneLoaderThread.Get().ChangeScene(name, -1, effect);

    public static void ChangeScene(int buildIndex, ISceneLoadEvent? effect = null) => SceneLoaderThread.Get().ChangeScene(null, buildIndex, effect);
}

/// <summary>The screens' way to change scene with the fade.</summary>
public static class SceneChange
{
    public static void FadeInOut(string name) => SceneLoader.ChangeScene(name, global::FadeInOut.Create());
}

/// <summary>The persistent object that steps a transition once per frame.</summary>
public sealed class SceneLoaderThread : Component
{
    public const string ObjectName = "SceneLoaderThread";

    private int targetIndex = -1;
    private string? targetName;
    private ISceneLoadEvent? effect;
    private AsyncOperation? loading;
    private int step;

    public bool IsActive { get; private set; }

    /// <summary>The loader of this world, if one was made.</summary>
    public static SceneLoaderThread? Find() => GameObject.Find(ObjectName)?.GetComponent<SceneLoaderThread>();

    /// <summary>The loader of this world, made and kept through scene changes on first use.</summary>
    public static SceneLoaderThread Get()
    {
        if (Find() is { } loader)
        {
            return loader;
        }

        var host = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(host);
        SceneLoaderThread made = host.AddComponent<SceneLoaderThread>();
        host.SetActive(false);
        // Nothing pressed during the fade reaches the screen being left (a second start, a second spend); the screen
        // that stands next gets it once the fade is gone.
        World.Current.HoldInputWhile(() => made.IsActive && made.isActiveAndEnabled);
        return made;
    }

    public void ChangeScene(string? name, int buildIndex, ISceneLoadEvent? transition)
    {
        if (IsActive)
        {
            return;
        }
        if (transition is null)
        {
            Load(name, buildIndex);
            return;
        }

        (targetName, targetIndex, effect) = (name, buildIndex, transition);
        IsActive = true;
        gameObject.SetActive(true);
        step = 0;
        Step();
    }

    protected override void Update() => Step();

    private void Step()
    {
        if (!IsActive || effect is null)
        {
            return;
        }

        switch (step)
        {
            case 0:
                effect.LoadStart();
                step++;
                break;
            case 1:
                if (effect.LoadEffectOut())
                {
                    loading = Load(targetName, targetIndex);
                    step++;
                }
                break;
            case 2:
                // The idle part starts once the new scene stands, so the fade in never shows the old one.
                if ((loading is null || loading.isDone) && effect.LoadEffectIdle())
                {
                    step++;
                }
                break;
            case 3:
                if (effect.LoadEffectIn())
                {
                    step++;
                }
                break;
            default:
                effect.LoadEnd();
                (targetName, targetIndex, effect, loading, step) = (null, -1, null, null, 0);
                IsActive = false;
                gameObject.SetActive(false);
                break;
        }
    }

    private static AsyncOperation Load(string? name, int buildIndex) =>
        name is not null ? SceneManager.LoadSceneAsync(name) : SceneManager.LoadSceneAsync(buildIndex);
}

/// <summary>
/// The fade: a full-screen picture whose alpha rises by <see cref="speed"/> each frame to cover the old
/// scene and falls again over the new one. While it runs, input waits for the new screen (see
/// <see cref="SceneLoaderThread"/>); the cover takes any press that would still come through.
/// </summary>
public sealed class FadeInOut : Component, ISceneLoadEvent
{
    /// <summary>Alpha change per frame: 0.08 covers the screen in 13 frames, about 0.2 s at 60 frames per second.</summary>
    public const float DefaultSpeed = 0.08f;

    // Alpha is counted in whole steps, so a fade of speed 1/n takes exactly n frames each way.
    private const float Tolerance = 1e-4f;

    public float speed = DefaultSpeed;
    public Color color = Color.Black;

    private Image image = null!;
    private float alpha;

    /// <summary>A new fade object, hidden until the transition starts.</summary>
    public static FadeInOut Create(float speed = DefaultSpeed)
    {
        var host = new GameObject("SceneChangeEffect/FadeInOut") { size = new System.Numerics.Vector2(4000, 4000) };
        // Over every layer, and a press target from the first frame on: no press reaches the old screen (a button
        // that spends or starts, a dialog's) once the change is asked for, nor the new one before the fade is gone.
        Layer.Set(host, ScreenLayer.Transition);
        var fade = host.AddComponent<FadeInOut>();
        fade.speed = speed;
        fade.image = host.AddComponent<Image>();
        fade.image.color = fade.color.WithAlpha(0);
        host.SetActive(false);
        return fade;
    }

    public void LoadFirst() => Show(1);

    public void LoadStart() => Show(0);

    public bool LoadEffectOut()
    {
        SetAlpha(alpha + speed);
        if (alpha < 1 - Tolerance)
        {
            return false;
        }
        SetAlpha(1);
        return true;
    }

    public bool LoadEffectIdle() => true;

    public bool LoadEffectIn()
    {
        SetAlpha(alpha - speed);
        if (alpha > Tolerance)
        {
            return false;
        }
        SetAlpha(0);
        return true;
    }

    public void LoadEnd()
    {
        gameObject.SetActive(false);
        GameObject.Destroy(gameObject);
    }

    private void Show(float startAlpha)
    {
        gameObject.SetActive(true);
        GameObject.DontDestroyOnLoad(gameObject);
        SetAlpha(startAlpha);
    }

    private void SetAlpha(float value)
    {
        alpha = value;
        image.color = color.WithAlpha(Math.Clamp(value, 0, 1));
    }
}

/// <summary>Keeps its object through scene changes.</summary>
public sealed class DontDestroyObject : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(gameObject);
}
