using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// A component that uses the arrow keys, Enter and Space itself while it wants them (a cursor on a board):
/// while no dialog is open and no control has the focus, the focus leaves those keys to the screen.
/// </summary>
public interface IKeyboardClaim
{
    bool WantsKeys { get; }
}

/// <summary>
/// Keyboard focus over the controls a player can reach (buttons, list rows, toggles, sliders, text fields): those of
/// the top open dialog, else of the whole screen, a control counting when a press at its centre would reach it (so
/// controls under a dim layer or a cover drop out; a list row counts while its list can be reached, scrolled or not).
/// Tab and Shift+Tab go through them in reading order, a list being one stop; the arrows move within a list, change
/// a slider by a step (Left, Right) or go to the nearest control that way; Enter presses, Space toggles, typing goes
/// to the focused field. A dialog opening focuses its <see cref="DialogAnimation.mainButton"/>; Escape presses the
/// top dialog's <see cref="DialogAnimation.cancelButton"/>, else closes it. A press of the pointer takes the focus
/// away (to the field it hits). The focused control is drawn with a ring of its own shape.
/// </summary>
public sealed class KeyboardFocus(World world)
{
    /// <summary>The ring: a dark band outside a bright one, so it shows on light and dark controls alike.</summary>
    public static readonly Color RingColor = Color.FromHex("#FFD54A");
    public static readonly Color RingShadow = Color.FromHex("#1C2340");
    public const float RingWidth = 4, RingGap = 3;

    /// <summary>The light wash over the control (or tile) under the pointer: hover looks the same on every screen.</summary>
    public static readonly Color HoverColor = Color.White.WithAlpha(0.25f);

    private Selectable? focused;

    /// <summary>The focused control while it can still be reached; null otherwise.</summary>
    public Selectable? Focused => focused is not null && Reachable(focused) ? focused : null;

    /// <summary>The focused text field, which gets what is typed.</summary>
    public InputField? FocusedField => focused is InputField { isActiveAndEnabled: true } typed && typed.IsInteractable() ? typed : null;

    public void Clear() => Focus(null);

    /// <summary>Focuses <paramref name="control"/> (null clears); a field that loses the focus ends its edit.</summary>
    public void Focus(Selectable? control)
    {
        if (focused == control)
        {
            return;
        }
        Selectable? old = focused;
        focused = control;
        if (control is ListRow row)
        {
            row.ScrollIntoView();
        }
        (old as InputField)?.FocusLost();
    }

    /// <summary>The open dialog drawn last; null when none is open.</summary>
    public DialogAnimation? TopDialog => world.FindAll<DialogAnimation>().LastOrDefault(d => d.IsOpen && d.gameObject.activeInHierarchy);

    /// <summary>Every reachable control of the top dialog (or the screen), in reading order: top to bottom, then left to right.</summary>
    public List<Selectable> Reachables()
    {
        GameObject? scope = TopDialog?.gameObject;
        var controls = world.FindAll<Selectable>().Where(s => (scope is null || s.gameObject.IsInside(scope)) && Reachable(s)).ToList();
        // Rows: centres within a few units of height count as one row. A list's rows stand where the list does,
        // in list order, wherever they are scrolled to.
        return [.. controls.OrderByDescending(s => MathF.Round(Place(s).Y / 8)).ThenBy(s => Place(s).X).ThenBy(s => s is ListRow row ? row.gameObject.GetSiblingIndex() : 0)];
    }

    private static Vector2 Place(Selectable control) => (control as ListRow)?.List?.gameObject.position ?? control.gameObject.position;

    /// <summary>The Tab stops: <see cref="Reachables"/> with each list as one stop, at its row that Tab enters.</summary>
    public List<Selectable> Candidates()
    {
        var stops = new List<Selectable>();
        var lists = new HashSet<GameObject>();
        foreach (Selectable control in Reachables())
        {
            if (control is not ListRow row)
            {
                stops.Add(control);
            }
            else if (row.gameObject.parent is { } content && lists.Add(content))
            {
                stops.Add(focused is ListRow current && current.gameObject.parent == content && Reachable(current) ? current : row.EntryRow());
            }
        }
        return stops;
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
                else if (dialog.cancelButton is null && !dialog.IsAnimating)
                {
                    dialog.Close();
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
                if (Focused is not { } current || !current.Arrow(key))
                {
                    Toward(key);
                }
                return true;
            case KeyCode.Return or KeyCode.Space:
                if (Focused is not { } control)
                {
                    return false;
                }
                if (control is InputField)
                {
                    // A field's Enter ends its edit and goes on to the next control, as Tab does; its Space is typed.
                    if (key == KeyCode.Return)
                    {
                        Step(1);
                        if (focused == control)
                        {
                            Focus(null);
                        }
                    }
                    return true;
                }
                control.Submit();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The next or previous stop in reading order. While the screen takes the arrow keys itself, the turn
    /// past either end gives the keys back to it (no focus) before starting over.
    /// </summary>
    private void Step(int step)
    {
        List<Selectable> candidates = Candidates();
        if (candidates.Count == 0)
        {
            Focus(null);
            return;
        }
        int index = Focused is { } current ? candidates.IndexOf(current) : -1;
        bool giveBack = TopDialog is null && Claimed;
        if (index < 0)
        {
            Focus(candidates[step > 0 ? 0 : ^1]);
            return;
        }
        int next = index + step;
        if (next < 0 || next >= candidates.Count)
        {
            Focus(giveBack ? null : candidates[(next + candidates.Count) % candidates.Count]);
            return;
        }
        Focus(candidates[next]);
    }

    /// <summary>
    /// The nearest stop in the arrow's direction, those within 45° of it first; the first stop when none has the
    /// focus. The gap between the controls' edges along the arrow weighs far more than the offset of their centres
    /// across it, so the next row wins over a further one that sits straighter under a small button, and within a
    /// row the control straighter that way wins.
    /// </summary>
    private void Toward(KeyCode key)
    {
        List<Selectable> candidates = Candidates();
        if (Focused is not { } current)
        {
            Focus(candidates.FirstOrDefault());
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
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in candidates)
        {
            Rect to = s.gameObject.worldRect;
            Vector2 d = to.center - from.center;
            float along = Vector2.Dot(d, direction), across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (s == current || along <= 1)
            {
                continue;
            }
            float gap = MathF.Max(0, along - MathF.Abs(Vector2.Dot((from.size + to.size) / 2, direction)));
            float score = 13 * gap * gap + across * across + (across > along ? OutsideCone : 0);
            if (score < bestScore)
            {
                (best, bestScore) = (s, score);
            }
        }
        if (best is not null)
        {
            Focus(best);
        }
    }

    /// <summary>Added to the score of a control more across the arrow's direction than along it.</summary>
    private const float OutsideCone = 1e12f;

    private bool Claimed => world.FindAll<IKeyboardClaim>().Any(c => c is Component { isActiveAndEnabled: true } && c.WantsKeys);

    /// <summary>
    /// A press could reach the control now: it takes presses, sits in the top dialog (if one is open) and nothing
    /// covers its centre (for a list row: its list's centre, since scrolling brings it into view).
    /// </summary>
    internal bool Reachable(Selectable control)
    {
        if (!control.IsInteractable() || !control.gameObject.activeInHierarchy)
        {
            return false;
        }
        GameObject? scope = TopDialog?.gameObject;
        if (scope is not null && !control.gameObject.IsInside(scope))
        {
            return false;
        }
        if (control is ListRow row)
        {
            return row.List is { } list && InputRouter.Handler<ScrollList>(world.HitTest(list.gameObject.position)) == list;
        }
        return InputRouter.Handler<Selectable>(world.HitTest(control.gameObject.position)) == control;
    }

    /// <summary>
    /// The ring around the focused control, drawn before the control's own pictures so that an opaque face covers
    /// its middle: a band that follows the face's corners (a pill's ends, a circle, a row's small radius).
    /// <paramref name="radius"/> is the face's corner radius.
    /// </summary>
    internal static void DrawRing(DrawList list, Vector2 center, Vector2 size, float radius)
    {
        float outer = RingGap + RingWidth + 1.5f;
        list.Quad(center, size + new Vector2(2 * outer), RingShadow, cornerRadius: radius + outer);
        list.Quad(center, size + new Vector2(2 * (RingGap + RingWidth)), RingColor, cornerRadius: radius + RingGap + RingWidth);
        list.Quad(center, size + new Vector2(2 * RingGap), RingShadow, cornerRadius: radius + RingGap);
    }
}
