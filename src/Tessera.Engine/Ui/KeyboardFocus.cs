using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// A component that uses the arrow keys, Enter and Space itself while it wants them (a cursor on a board):
/// while no dialog is open and no button has the focus, the focus leaves those keys to the screen.
/// </summary>
public interface IKeyboardClaim
{
    bool WantsKeys { get; }
}

/// <summary>
/// Keyboard focus over the buttons a player can reach: those of the top open dialog, else of the whole screen,
/// a button counting when a press at its centre would reach it (so buttons under a dim layer or a cover drop out).
/// Tab and Shift+Tab go through them in reading order, the arrows to the nearest one that way, Enter and Space
/// press the focused one; a dialog opening focuses its <see cref="DialogAnimation.mainButton"/>; Escape presses the top dialog's <see cref="DialogAnimation.cancelButton"/>. A press of the
/// pointer takes the focus away. The focused button is drawn with a ring.
/// </summary>
public sealed class KeyboardFocus(World world)
{
    /// <summary>The ring: a dark band outside a bright one, so it shows on light and dark buttons alike.</summary>
    public static readonly Color RingColor = Color.FromHex("#FFD54A");
    public static readonly Color RingShadow = Color.FromHex("#1C2340");
    public const float RingWidth = 4, RingGap = 3;

    private Button? focused;

    /// <summary>The focused button while it can still be reached; null otherwise.</summary>
    public Button? Focused => focused is not null && Reachable(focused) ? focused : null;

    public void Clear() => focused = null;

    /// <summary>Focuses <paramref name="button"/> (null clears).</summary>
    public void Focus(Button? button) => focused = button;

    /// <summary>The open dialog drawn last; null when none is open.</summary>
    public DialogAnimation? TopDialog => world.FindAll<DialogAnimation>().LastOrDefault(d => d.IsOpen && d.gameObject.activeInHierarchy);

    /// <summary>The reachable buttons of the top dialog (or the screen), in reading order: top to bottom, then left to right.</summary>
    public List<Button> Candidates()
    {
        GameObject? scope = TopDialog?.gameObject;
        var buttons = world.FindAll<Button>().Where(b => (scope is null || b.gameObject.IsInside(scope)) && Reachable(b)).ToList();
        // Rows: centres within a few units of height count as one row.
        return [.. buttons.OrderByDescending(b => MathF.Round(b.gameObject.position.Y / 8)).ThenBy(b => b.gameObject.position.X)];
    }

    /// <summary>A key for the focus; true when it used it.</summary>
    internal bool Handle(KeyCode key, KeyModifiers modifiers)
    {
        switch (key)
        {
            case KeyCode.Escape:
                if (TopDialog is not { } dialog)
                {
                    return false;
                }
                if (dialog.cancelButton is { } cancel && Reachable(cancel))
                {
                    cancel.Press();
                }
                return true;
            case KeyCode.Tab:
                Step((modifiers & KeyModifiers.Shift) != 0 ? -1 : 1);
                return true;
            case KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow:
                if (Focused is null && TopDialog is null && Claimed)
                {
                    return false;
                }
                Toward(key);
                return true;
            case KeyCode.Return or KeyCode.Space:
                if (Focused is not { } button)
                {
                    return false;
                }
                button.Press();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The next or previous button in reading order. While the screen takes the arrow keys itself, the turn
    /// past either end gives the keys back to it (no focus) before starting over.
    /// </summary>
    private void Step(int step)
    {
        List<Button> candidates = Candidates();
        if (candidates.Count == 0)
        {
            focused = null;
            return;
        }
        int index = Focused is { } current ? candidates.IndexOf(current) : -1;
        bool giveBack = TopDialog is null && Claimed;
        if (index < 0)
        {
            focused = candidates[step > 0 ? 0 : ^1];
            return;
        }
        int next = index + step;
        if (next < 0 || next >= candidates.Count)
        {
            focused = giveBack ? null : candidates[(next + candidates.Count) % candidates.Count];
            return;
        }
        focused = candidates[next];
    }

    /// <summary>
    /// The nearest button in the arrow's direction, those within 45° of it first; the first button when none has the
    /// focus. The gap between the buttons' edges along the arrow weighs far more than the offset of their centres
    /// across it, so the next row wins over a further one that sits straighter under a small button, and within a
    /// row the button straighter that way wins.
    /// </summary>
    private void Toward(KeyCode key)
    {
        List<Button> candidates = Candidates();
        if (Focused is not { } current)
        {
            focused = candidates.FirstOrDefault();
            return;
        }
        Vector2 direction = key switch
        {
            KeyCode.UpArrow => Vector2.UnitY,
            KeyCode.DownArrow => -Vector2.UnitY,
            KeyCode.LeftArrow => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Rect from = current.gameObject.worldRect;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (Button b in candidates)
        {
            Rect to = b.gameObject.worldRect;
            Vector2 d = to.center - from.center;
            float along = Vector2.Dot(d, direction), across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (b == current || along <= 1)
            {
                continue;
            }
            float gap = MathF.Max(0, along - MathF.Abs(Vector2.Dot((from.size + to.size) / 2, direction)));
            float score = 13 * gap * gap + across * across + (across > along ? OutsideCone : 0);
            if (score < bestScore)
            {
                (best, bestScore) = (b, score);
            }
        }
        if (best is not null)
        {
            focused = best;
        }
    }

    /// <summary>Added to the score of a button more across the arrow's direction than along it.</summary>
    private const float OutsideCone = 1e12f;

    private bool Claimed => world.FindAll<IKeyboardClaim>().Any(c => c is Component { isActiveAndEnabled: true } && c.WantsKeys);

    /// <summary>A press could reach the button now: it takes presses, sits in the top dialog (if one is open) and nothing covers its centre.</summary>
    internal bool Reachable(Button button)
    {
        if (!button.IsInteractable() || !button.gameObject.activeInHierarchy)
        {
            return false;
        }
        GameObject? scope = TopDialog?.gameObject;
        if (scope is not null && !button.gameObject.IsInside(scope))
        {
            return false;
        }
        return InputRouter.Handler<IPointerClickHandler>(world.HitTest(button.gameObject.position)) == button;
    }

    /// <summary>The ring around the focused button, drawn after the button's own pictures.</summary>
    internal static void DrawRing(DrawList list, Vector2 center, Vector2 size)
    {
        Vector2 inner = size + new Vector2(2 * RingGap);
        Band(list, center, inner + new Vector2(2 * RingWidth), RingWidth, RingShadow);
        Band(list, center, inner + new Vector2(RingWidth), RingWidth / 2 + 1, RingColor);
    }

    private static void Band(DrawList list, Vector2 center, Vector2 outer, float width, Color color)
    {
        float h = outer.Y / 2 - width / 2, w = outer.X / 2 - width / 2;
        list.Quad(center + new Vector2(0, h), new Vector2(outer.X, width), color);
        list.Quad(center - new Vector2(0, h), new Vector2(outer.X, width), color);
        list.Quad(center + new Vector2(w, 0), new Vector2(width, outer.Y - 2 * width), color);
        list.Quad(center - new Vector2(w, 0), new Vector2(width, outer.Y - 2 * width), color);
    }
}
