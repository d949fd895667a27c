namespace Tessera.Engine;

/// <summary>
/// Switches <see cref="targets"/> on (or off, with <see cref="setActive"/> false) once, after <see cref="animator"/> has
/// finished or, without one, <see cref="delay"/> seconds after this component was enabled.
/// </summary>
public sealed class ActiveAfter : Component
{
    private float elapsed;
    private bool done;

    public List<GameObject> targets = [];

    public bool setActive = true;

    public Animator? animator;

    public float delay;

    public bool unscaledTime;

    protected override void OnEnable() => (elapsed, done) = (0, false);

    protected override void Update()
    {
        if (done)
        {
            return;
        }
        elapsed += unscaledTime ? world.Clock.unscaledDeltaTime : world.Clock.deltaTime;
        if (animator?.IsFinished ?? elapsed >= delay - FrameClock.Epsilon)
        {
            done = true;
            foreach (GameObject target in targets)
            {
                target.SetActive(setActive);
            }
        }
        else if (animator is null)
        {
            world.WantFrameIn(delay - elapsed, scaled: !unscaledTime);
        }
    }
}
