using System.Collections;

namespace Tessera.Engine;

/// <summary>The tweens of an object's alpha: <c>Tween.Fade</c> and its kin, on its CanvasGroup or else its first graphic.</summary>
public static class TweenFades
{
    extension(Tween)
    {
        /// <summary>Fades the object's CanvasGroup, or else its first graphic.</summary>
        public static IEnumerator Fade(GameObject target, float to, float duration, Ease ease = Ease.Linear, bool unscaled = false)
        {
            ArgumentNullException.ThrowIfNull(target);
            float from = Tween.GetAlpha(target);
            return Tween.Run(duration, t => Tween.SetAlpha(target, from + (to - from) * t), ease, unscaled);
        }

        public static Action<GameObject, float> FadeCurve(float from, float to, Ease ease = Ease.Linear) =>
            (target, t) => Tween.SetAlpha(target, from + (to - from) * Tween.Evaluate(ease, t));

        /// <summary>The alpha of the object's CanvasGroup, or else of its first graphic; 1 without either.</summary>
        public static float GetAlpha(GameObject target)
        {
            ArgumentNullException.ThrowIfNull(target);
            return target.GetComponent<CanvasGroup>()?.alpha ?? target.GetComponent<Graphic>()?.color.a ?? 1;
        }

        public static void SetAlpha(GameObject target, float alpha)
        {
            ArgumentNullException.ThrowIfNull(target);
            if (target.GetComponent<CanvasGroup>() is { } group)
            {
                group.alpha = alpha;
            }
            else if (target.GetComponent<Graphic>() is { } graphic)
            {
                graphic.color = graphic.color.WithAlpha(alpha);
            }
        }
    }
}
