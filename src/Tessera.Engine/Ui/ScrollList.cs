namespace Tessera.Engine;

/// <summary>
/// A viewport (this object, its children clipped to it) over a <see cref="content"/> child that drags along one axis.
/// The content's start (top, or left) sits at the viewport's start at position 0 and its end at the viewport's end at 1.
/// With <see cref="snap"/>, a released drag glides to the entry (child of the content) nearest the viewport's centre,
/// or on to the next one in a quick flick. Give the viewport an image (clear will do) so drags between entries hit it.
/// </summary>
public sealed class ScrollList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float offset;
    /// <summary>A release within this many seconds of the last move can be a flick.</summary>
    private const float FlickWindow = 0.1f;

    private float velocity;
    private float lastDragTime;
    private bool gliding;
    private float glideFrom, glideTo, glideElapsed;
    private int glideEntry;

    public GameObject? content;

    /// <summary>False scrolls horizontally.</summary>
    public bool vertical = true;

    public bool snap;

    /// <summary>Unscaled seconds of a glide to an entry.</summary>
    public float snapDuration = 0.25f;

    /// <summary>A release faster than this (canvas units a second) moves on to the next entry.</summary>
    public float flickSpeed = 600;

    /// <summary>The entry a glide came to rest on.</summary>
    public UiEvent<int> onSnapped { get; private set; } = new();

    /// <summary>0 at the content's start, 1 at its end.</summary>
    public float normalizedPosition
    {
        get => Range > 0 ? offset / Range : 0;
        set
        {
            gliding = false;
            offset = Math.Clamp(value, 0, 1) * Range;
            Place();
        }
    }

    /// <summary>Canvas units scrolled from the content's start.</summary>
    public float scrollOffset => offset;

    /// <summary>The entry whose centre is nearest the viewport's centre; -1 without entries.</summary>
    public int nearestEntry
    {
        get
        {
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int i = 0; content is not null && i < content.childCount; i++)
            {
                float distance = MathF.Abs(EntryOffset(content.GetChild(i)) - offset);
                if (content.GetChild(i).activeSelf && distance < bestDistance)
                {
                    (best, bestDistance) = (i, distance);
                }
            }
            return best;
        }
    }

    private int Axis => vertical ? 1 : 0;

    private float ViewLength => gameObject.size[Axis];

    private float ContentLength => content?.size[Axis] ?? 0;

    private float Range => Math.Max(0, ContentLength - ViewLength);

    /// <summary>Brings entry <paramref name="entry"/> to the centre (as near as the ends allow), gliding or at once.</summary>
    public void SnapTo(int entry, bool animate = true)
    {
        if (content is null || entry < 0 || entry >= content.childCount)
        {
            return;
        }
        float target = Math.Clamp(EntryOffset(content.GetChild(entry)), 0, Range);
        (gliding, glideFrom, glideTo, glideElapsed, glideEntry) = (true, offset, target, 0, entry);
        if (!animate || snapDuration <= 0)
        {
            Glide(float.PositiveInfinity);
        }
    }

    /// <summary>Scrolls, at once and no further than it must, so that <paramref name="entry"/> (a child of the content) shows whole.</summary>
    public void Show(GameObject entry)
    {
        if (content is null || entry.parent != content)
        {
            return;
        }
        gliding = false;
        float half = entry.size[Axis] / 2, centre = EntryOffset(entry) + ViewLength / 2;
        float start = centre - half, end = centre + half;
        if (start < offset)
        {
            offset = start;
        }
        else if (end > offset + ViewLength)
        {
            offset = end - ViewLength;
        }
        offset = Math.Clamp(offset, 0, Range);
        Place();
    }

    /// <summary>Canvas units one notch of the mouse wheel scrolls a list that does not snap.</summary>
    public const float WheelStep = 80;

    /// <summary>
    /// The mouse wheel: positive notches (away from the player) scroll towards the content's start. A snapping
    /// list glides to the neighbouring entry per notch.
    /// </summary>
    public void ScrollBy(float notches)
    {
        if (notches == 0 || content is null)
        {
            return;
        }
        if (snap)
        {
            int from = gliding ? glideEntry : nearestEntry;
            SnapTo(NextActive(from, notches > 0 ? -1 : 1));
            return;
        }
        gliding = false;
        offset = Math.Clamp(offset - notches * WheelStep, 0, Range);
        Place();
    }

    public void OnBeginDrag(PointerEventData eventData) => gliding = false;

    public void OnDrag(PointerEventData eventData)
    {
        float scale = gameObject.worldScale[Axis];
        float move = (vertical ? eventData.delta.Y : -eventData.delta.X) / (scale == 0 ? 1 : scale);
        offset = Math.Clamp(offset + move, 0, Range);
        float seconds = world.Clock.unscaledDeltaTime;
        velocity = seconds > 0 ? move / seconds : 0;
        lastDragTime = world.Clock.unscaledTime;
        Place();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!snap || content is null || nearestEntry < 0)
        {
            return;
        }
        int entry = nearestEntry;
        bool flicked = world.Clock.unscaledTime - lastDragTime <= FlickWindow && MathF.Abs(velocity) > flickSpeed;
        if (flicked && (velocity > 0) == (EntryOffset(content.GetChild(entry)) <= offset))
        {
            entry = NextActive(entry, velocity > 0 ? 1 : -1);
        }
        SnapTo(entry);
    }

    protected override void Update()
    {
        if (gliding)
        {
            Glide(world.Clock.unscaledDeltaTime);
        }
    }

    internal override void ApplyLayout()
    {
        offset = Math.Clamp(offset, 0, Range);
        Place();
    }

    private void Glide(float seconds)
    {
        glideElapsed += seconds;
        float t = snapDuration > 0 ? Math.Min(1, glideElapsed / snapDuration) : 1;
        offset = glideFrom + (glideTo - glideFrom) * Tween.Evaluate(Ease.OutCubic, t);
        Place();
        if (t >= 1 - FrameClock.Epsilon)
        {
            gliding = false;
            onSnapped.Invoke(glideEntry);
        }
    }

    private int NextActive(int entry, int step)
    {
        for (int i = entry + step; i >= 0 && i < content!.childCount; i += step)
        {
            if (content.GetChild(i).activeSelf)
            {
                return i;
            }
        }
        return entry;
    }

    /// <summary>The offset that puts the entry's centre on the viewport's centre, before clamping to the ends.</summary>
    private float EntryOffset(GameObject entry)
    {
        // Vertical content starts at its top (+y), horizontal at its left (-x).
        float direction = vertical ? 1 : -1;
        return ContentLength / 2 - direction * entry.localPosition[Axis] - ViewLength / 2;
    }

    private void Place()
    {
        if (content is not null)
        {
            float direction = vertical ? 1 : -1;
            content.localPosition[Axis] = direction * (ViewLength / 2 - ContentLength / 2 + offset);
        }
    }
}
