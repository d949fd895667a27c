namespace Tessera.Engine;

/// <summary>
/// A row of a <see cref="ScrollList"/>'s content: a click (a tap that did not scroll the list), Enter or Space calls
/// <see cref="onSubmit"/>. The list is one stop of the keyboard focus: Tab enters it at its <see cref="selected"/> row
/// (else its first), the arrows along the list move between its rows and scroll the focused one into view.
/// </summary>
public sealed class ListRow : Selectable, IPointerClickHandler
{
    /// <summary>The row the list stands on (the chosen entry): Tab enters the list here.</summary>
    public bool selected;

    public UiEvent onSubmit { get; private set; } = new();

    /// <summary>The list this row scrolls in.</summary>
    public ScrollList? List => gameObject.parent is { } content ? InputRouter.Handler<ScrollList>(content) : null;

    public void OnPointerClick(PointerEventData eventData) => Submit();

    internal override void Submit() => Press();

    /// <summary>What a click, Enter or Space does: calls <see cref="onSubmit"/> while the row takes presses.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            onSubmit.Invoke();
        }
    }

    /// <summary>Along the list: the neighbouring row; past either end the focus leaves the list that way.</summary>
    internal override bool Arrow(KeyCode key)
    {
        bool vertical = List?.vertical ?? true;
        int step = (key, vertical) switch
        {
            (KeyCode.UpArrow, true) or (KeyCode.LeftArrow, false) => -1,
            (KeyCode.DownArrow, true) or (KeyCode.RightArrow, false) => 1,
            _ => 0,
        };
        List<ListRow> rows = Rows();
        int next = rows.IndexOf(this) + step;
        if (step == 0 || next < 0 || next >= rows.Count)
        {
            return false;
        }
        world.Keyboard.Focus(rows[next]);
        return true;
    }

    /// <summary>Where Tab enters this row's list: its selected row, else its first.</summary>
    internal ListRow EntryRow()
    {
        List<ListRow> rows = Rows();
        return rows.FirstOrDefault(r => r.selected) ?? rows.FirstOrDefault() ?? this;
    }

    internal void ScrollIntoView() => List?.Show(gameObject);

    /// <summary>The rows of this row's list that take presses, in list order.</summary>
    private List<ListRow> Rows() =>
        gameObject.parent is not { } content ? [this]
        : [.. content.Children.Select(c => c.GetComponent<ListRow>()).OfType<ListRow>().Where(r => r.IsInteractable())];
}
