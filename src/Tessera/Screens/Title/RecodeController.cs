using System.Collections;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// Three pages side by side, turned by a drag of more than 100 units (leftward for the next page) or by
/// its buttons, sliding over 0.2 s, wrapping around; the current page's indicator is shown.
/// </summary>
public sealed class RecodeController : Component
{
    public const float PageSpacing = 500;
    public const float SlideTime = 0.2f;
    public const float DragDistance = 100;

    public GameObject[] pages = [];
    public GameObject[] indicators = [];
    public int page;

    /// <summary>The page now current, after a turn starts or after <see cref="pageUpdate"/>.</summary>
    public UiEvent<int> onPage { get; } = new();

    private Vector2 pressPosition;
    private bool pressed;
    private Routine? slide;

    protected override void Start() => pageUpdate();

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            pressPosition = Input.mousePosition;
            pressed = true;
        }
        else if (Input.GetMouseButtonUp(0) && pressed)
        {
            pressed = false;
            float dx = Input.mousePosition.X - pressPosition.X;
            if (Math.Abs(dx) > DragDistance)
            {
                if (dx < 0)
                {
                    RightButton();
                }
                else
                {
                    LeftButton();
                }
            }
        }
    }

    /// <summary>The next page, arriving from the right.</summary>
    public void RightButton() => Turn(1);

    /// <summary>The previous page, arriving from the left.</summary>
    public void LeftButton() => Turn(-1);

    /// <summary>Only the current page, in place, and its indicator.</summary>
    public void pageUpdate()
    {
        ShowCurrent();
        onPage.Invoke(page);
    }

    private void ShowCurrent()
    {
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == page);
            pages[i].localPosition = Vector2.Zero;
        }
        ShowIndicator();
    }

    private void Turn(int step)
    {
        if (pages.Length == 0)
        {
            return;
        }
        int from = page;
        page = (page + step + pages.Length) % pages.Length;
        StopRoutine(slide);
        slide = StartRoutine(Slide(from, page, step));
        onPage.Invoke(page);
    }

    private IEnumerator Slide(int from, int to, int step)
    {
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == from || i == to);
        }
        Vector2 outgoing = new(-step * PageSpacing, 0), incoming = new(step * PageSpacing, 0);
        for (float t = 0; t < SlideTime;)
        {
            t = Math.Min(t + Time.deltaTime, SlideTime);
            float k = t / SlideTime;
            pages[from].localPosition = Vector2.Lerp(Vector2.Zero, outgoing, k);
            pages[to].localPosition = Vector2.Lerp(incoming, Vector2.Zero, k);
            yield return null;
        }
        ShowCurrent();
    }

    private void ShowIndicator()
    {
        for (int i = 0; i < indicators.Length; i++)
        {
            indicators[i].SetActive(i == page);
        }
    }
}
