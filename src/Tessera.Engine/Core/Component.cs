using System.Collections;

namespace Tessera.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the life-cycle methods you need:
/// <list type="bullet">
/// <item><see cref="Awake"/>: once, when the object is first active in a loaded scene (at once when added to such an object;
/// during a scene build, after the build returns; for a copy made by Instantiate, after every field is copied);</item>
/// <item><see cref="OnEnable"/>: after Awake, and each time the component becomes enabled on an active object;</item>
/// <item><see cref="Start"/>: once, in the Start step of the first frame that finds it enabled, before its first Update
/// (one enabled during a frame starts in the next);</item>
/// <item><see cref="Update"/>, then <see cref="LateUpdate"/>: every frame while enabled and started, in tree order;</item>
/// <item><see cref="OnDisable"/>: when disabled, when its object is deactivated and before <see cref="OnDestroy"/>;</item>
/// <item><see cref="OnDestroy"/>: when its object is destroyed, if Awake ran.</item>
/// </list>
/// A component of an inactive object, or of a template kept off-scene, gets none of these until it becomes active in a scene.
/// </summary>
public abstract class Component
{
    private bool enabledValue = true;
    internal bool awoken, enableCalled, started, destroyed;

    /// <summary>Set by components that advance in the animation step (animators), so the step passes the others by.</summary>
    private protected bool animates;
    internal int routineCount;

    public GameObject gameObject { get; private set; } = null!;

    public string name => gameObject.name;

    /// <summary>Enabled components update; disabling one calls OnDisable, enabling it again OnEnable.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue != value)
            {
                enabledValue = value;
                Refresh();
            }
        }
    }

    /// <summary>Enabled, on an object active in a loaded scene, and past OnEnable.</summary>
    public bool isActiveAndEnabled => enableCalled;

    public bool IsDestroyed => destroyed;

    protected World world => gameObject.world;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>
    /// Starts a timed routine owned by this component and runs it at once up to its first yield. Later steps run in
    /// the routine step of each frame after this one (see <see cref="World"/>), one step a frame at most. A step may yield:
    /// <list type="bullet">
    /// <item>null (or any other value): resume in the next frame;</item>
    /// <item><see cref="WaitForSeconds"/> / <see cref="WaitForSecondsRealtime"/>: resume in the first frame in which that much
    /// scaled / unscaled time has passed since the yield (0.3 s with 0.1 s frames: the third frame after);</item>
    /// <item><see cref="WaitUntil"/> / <see cref="WaitWhile"/>: resume in the first later frame whose check says so;</item>
    /// <item>another <see cref="IEnumerator"/>: run it nested at once; this one resumes, in the same step, when it ends;</item>
    /// <item>a <see cref="Routine"/> or <see cref="AsyncOperation"/>: resume when it is done (at once if it already is).</item>
    /// </list>
    /// The routine stops when it ends, when stopped, when this component is destroyed or its object deactivated.
    /// Disabling the component alone does not stop it.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!gameObject.activeInHierarchy)
        {
            throw new InvalidOperationException($"{GetType().Name} on \"{name}\" cannot start a routine: its object is not active in a scene");
        }
        return world.routines.Start(this, routine, world.Clock.frameCount);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        if (routineCount > 0)
        {
            world.routines.StopOwnedBy(this);
        }
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Called on the copy that <see cref="GameObject.Instantiate(GameObject, GameObject?)"/> makes of this component, before
    /// its Awake. By then every field has been copied from <paramref name="source"/>: references to objects and components
    /// inside the cloned tree point at their copies (references outside it are kept), arrays and <see cref="List{T}"/>s are
    /// new lists with the same (remapped) items, and event lists (the interface's) and delegates start empty: listeners
    /// belong to the object they were added to. Other reference values (dictionaries, your own classes) are shared with the source;
    /// override this to copy those that must not be.
    /// </summary>
    protected virtual void OnCloned(Component source)
    {
    }

    /// <summary>The animation step, after the routines of each frame, while enabled; see <see cref="World"/>.</summary>
    internal virtual void Animate()
    {
    }

    /// <summary>The layout step at the end of each frame; see <see cref="World"/>.</summary>
    internal virtual void ApplyLayout()
    {
    }

    internal void Attach(GameObject owner) => gameObject = owner;

    internal Component CloneFor(GameObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = owner;
        copy.awoken = copy.enableCalled = copy.started = copy.destroyed = false;
        copy.routineCount = 0;
        return copy;
    }

    internal void RunOnCloned(Component source) => OnCloned(source);

    internal void RunPhase(Phase phase)
    {
        switch (phase)
        {
            case Phase.Start when !started:
                started = true;
                Start();
                break;
            case Phase.Update when started:
                Update();
                break;
            case Phase.Animate when animates:
                Animate();
                break;
            case Phase.LateUpdate when started:
                LateUpdate();
                break;
            case Phase.Pause or Phase.Resume:
                OnApplicationPause(phase == Phase.Pause);
                break;
            case Phase.Quit:
                OnApplicationQuit();
                break;
        }
    }

    /// <summary>Brings the life-cycle calls in line with the object's state; safe to call any number of times.</summary>
    internal void Refresh()
    {
        if (gameObject.world.lifecycleSuspended > 0)
        {
            return;
        }
        bool live = gameObject.activeInHierarchy;
        if (live && !awoken)
        {
            awoken = true;
            Awake();
            live = gameObject.activeInHierarchy;
        }
        bool wantEnabled = live && enabledValue && !destroyed;
        if (wantEnabled && !enableCalled)
        {
            enableCalled = true;
            OnEnable();
        }
        else if (!wantEnabled && enableCalled)
        {
            enableCalled = false;
            OnDisable();
        }
        if (!live)
        {
            StopAllRoutines();
        }
    }

    internal void CallOnDestroy()
    {
        destroyed = true;
        if (awoken)
        {
            OnDestroy();
        }
    }
}
