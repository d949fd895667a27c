using System.Collections;
using System.Numerics;

namespace Tessera.Engine;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,

    /// <summary>Overshoots a little, then settles.</summary>
    OutBack,
}

/// <summary>
/// Simple value tweens. The IEnumerator ones are routines to start on a component
/// (<c>StartRoutine(Tween.Scale(tile, new(1.2f, 1.2f), 0.3f))</c>): they set the start value at once, then one step each
/// frame, and end in the frame in which the duration has passed, on the end value. The curve ones are
/// <see cref="AnimatorState"/> apply callbacks. Fades, which need the interface's alpha, are added by the interface.
/// </summary>
public static class Tween
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0, 1);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2 - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.OutCubic:
                float u = 1 - t;
                return 1 - u * u * u;
            case Ease.OutBack:
                const float Overshoot = 1.70158f;
                float v = t - 1;
                return 1 + (Overshoot + 1) * v * v * v + Overshoot * v * v;
            default:
                return t;
        }
    }

    /// <summary>Calls <paramref name="apply"/> with the eased progress, from 0 at once to 1 when <paramref name="duration"/> seconds have passed.</summary>
    public static IEnumerator Run(float duration, Action<float> apply, Ease ease = Ease.Linear, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(apply);
        float elapsed = 0;
        apply(Evaluate(ease, 0));
        while (elapsed < duration - FrameClock.Epsilon)
        {
            yield return null;
            FrameClock clock = World.Current.Clock;
            elapsed += unscaled ? clock.unscaledDeltaTime : clock.deltaTime;
            apply(Evaluate(ease, duration > 0 ? elapsed / duration : 1));
        }
        apply(1);
    }

    public static IEnumerator Move(GameObject target, Vector2 to, float duration, Ease ease = Ease.OutQuad, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        Vector2 from = target.localPosition;
        return Run(duration, t => target.localPosition = Vector2.Lerp(from, to, t), ease, unscaled);
    }

    public static IEnumerator Scale(GameObject target, Vector2 to, float duration, Ease ease = Ease.OutQuad, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        Vector2 from = target.localScale;
        return Run(duration, t => target.localScale = Vector2.Lerp(from, to, t), ease, unscaled);
    }

    public static Action<GameObject, float> MoveCurve(Vector2 from, Vector2 to, Ease ease = Ease.Linear) =>
        (target, t) => target.localPosition = Vector2.Lerp(from, to, Evaluate(ease, t));

    public static Action<GameObject, float> ScaleCurve(Vector2 from, Vector2 to, Ease ease = Ease.Linear) =>
        (target, t) => target.localScale = Vector2.Lerp(from, to, Evaluate(ease, t));
}
