using Tessera.Engine;

/// <summary>
/// A horizontally scrolled strip of record pages: while no finger is down, one of three record buttons is shown
/// by the strip's scroll position (the content's x, 0 at its start and more negative further on).
/// </summary>
public sealed class RecordScrollManager : Component
{
    /// <summary>Positions above this show button 0; below <see cref="SecondEdge"/> button 2; between them button 1.</summary>
    public const float FirstEdge = -400;
    public const float SecondEdge = -1600;

    public ScrollList scroll = null!;
    public GameObject[] recordButtons = [];

    /// <summary>Objects restarted by <see cref="Reset"/>.</summary>
    public GameObject[] useList = [];

    /// <summary>The content's x relative to its start: 0 at the start, −(content − viewport) at the end.</summary>
    public float Position => -scroll.scrollOffset;

    public static int ButtonFor(float position) => position > FirstEdge ? 0 : position >= SecondEdge ? 1 : 2;

    protected override void Update()
    {
        if (Input.GetMouseButton(0))
        {
            return;
        }
        int shown = ButtonFor(Position);
        for (int i = 0; i < recordButtons.Length; i++)
        {
            recordButtons[i].SetActive(i == shown);
        }
    }

    /// <summary>Glides the strip to page <paramref name="num"/>.</summary>
    public void SnapScrollRect(int num) => scroll.SnapTo(num);

    /// <summary>Switches every object of the use list off and on again, so each starts afresh.</summary>
    public void Reset()
    {
        foreach (GameObject used in useList)
        {
            used.SetActive(false);
            used.SetActive(true);
        }
    }
}
