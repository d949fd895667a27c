namespace Tessera.Engine;

/// <summary>
/// One state of an <see cref="Animator"/>: it lasts <paramref name="duration"/> seconds (or loops), and each frame
/// <paramref name="apply"/> poses the object for the normalized time (0 at the start, 1 at the end). A state that does not
/// loop moves on to <paramref name="next"/>, if given, when it ends.
/// </summary>
public sealed record AnimatorState(string name, float duration, bool loop = false, Action<GameObject, float>? apply = null, string? next = null);

/// <summary>
/// Plays named states on its object: the first state added plays from the start (or from when the animator is first
/// enabled); <see cref="Play"/> and
/// <see cref="SetTrigger"/> switch at once. Animators advance once a frame after the routines: the frame a state is entered
/// poses it at time 0, each later frame adds <c>Time.deltaTime</c> × <see cref="speed"/>, so a 0.3 s state with 0.1 s frames
/// is finished three frames after it was entered.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<AnimatorState> states = [];
    private readonly List<(string trigger, string state)> triggers = [];
    private AnimatorState? current;
    private float time;
    private bool justEntered;

    public float speed = 1;

    /// <summary>Advance with unscaled time (UI that plays while the game is paused).</summary>
    public bool unscaledTime;

    public Animator() => animates = true;

    /// <summary>Time in the current state over its duration: 0 to 1, or on and on for a looping state.</summary>
    public float normalizedTime => current is null ? 0 : current.duration > 0 ? time / current.duration : 1;

    /// <summary>The current state has played to its end and does not loop.</summary>
    public bool IsFinished => current is { loop: false } && time >= current.duration - FrameClock.Epsilon;

    public Animator AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        states.RemoveAll(s => s.name == state.name);
        states.Add(state);
        if (current is null && isActiveAndEnabled)
        {
            Enter(state);
        }
        return this;
    }

    public Animator AddState(string name, float duration, bool loop = false, Action<GameObject, float>? apply = null, string? next = null) =>
        AddState(new AnimatorState(name, duration, loop, apply, next));

    /// <summary>Makes <see cref="SetTrigger"/>(<paramref name="trigger"/>) enter <paramref name="state"/>. Without one, a trigger enters the state of its own name.</summary>
    public Animator AddTrigger(string trigger, string state)
    {
        triggers.RemoveAll(t => t.trigger == trigger);
        triggers.Add((trigger, state));
        return this;
    }

    public string? GetCurrentStateName() => current?.name;

    public bool IsInState(string stateName) => current?.name == stateName;

    /// <summary>Enters the state from its start, even when it is the current one.</summary>
    public void Play(string stateName) => Enter(Find(stateName));

    public void SetTrigger(string trigger)
    {
        foreach ((string name, string state) in triggers)
        {
            if (name == trigger)
            {
                Play(state);
                return;
            }
        }
        Play(trigger);
    }

    protected override void OnEnable()
    {
        if (current is null && states.Count > 0)
        {
            Enter(states[0]);
        }
    }

    internal override void Animate()
    {
        if (current is null)
        {
            return;
        }
        // A state still playing (or one posing its object on a loop) wants the next frame; so does the frame after
        // the one it ends in, for whatever waits on its end.
        if (current.loop ? current.apply is not null : !IsFinished)
        {
            world.WantFrameIn(0);
        }
        if (justEntered)
        {
            justEntered = false;
        }
        else
        {
            time += (unscaledTime ? world.Clock.unscaledDeltaTime : world.Clock.deltaTime) * speed;
        }
        if (IsFinished)
        {
            time = current.duration;
        }
        AnimatorState posed = current;
        float t = normalizedTime;
        posed.apply?.Invoke(gameObject, posed.loop ? t - MathF.Floor(t) : t);
        if (IsFinished && posed.next is not null && current == posed)
        {
            Play(posed.next);
        }
    }

    private AnimatorState Find(string stateName) =>
        states.Find(s => s.name == stateName) ?? throw new ArgumentException($"animator on \"{name}\" has no state \"{stateName}\"", nameof(stateName));

    private void Enter(AnimatorState state)
    {
        current = state;
        time = 0;
        justEntered = true;
    }
}
