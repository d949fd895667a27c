/*
 * Checks where layout components put their children and how a scroll list turns drags, flicks and
 * direct calls into a position of its content. Each test builds a small tree of nodes, lets the
 * headless host run at least one frame so that the layouts take effect, and checks the result
 * against numbers worked out by hand. Positions are centres and Y points up, so a 400-high group
 * spans 200 down to -200. xUnit creates a new instance of the class for each test case, so the
 * cases don't share a host field.
 */
using Tessera.Engine;
using static Tessera.Engine.Tests.Nodes;

namespace Tessera.Engine.Tests;

public class LayoutTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Along the layout axis the active children take 50 + 100 + 40, plus two gaps of 10, which
    /// makes 210; the padding of 5 at both ends brings a fitted group to 220. The expected values
    /// of the tests below rest on these sizes, so a change here changes them all.
    /// </summary>
    private static GameObject Group<T>(LayoutAlignment alignment, bool fitContent, out GameObject[] children) where T : LayoutGroup, new()
    {
        var node = new GameObject("group") { size = new Vector2(400, 400) };
        T layout = node.AddComponent<T>();
        (layout.spacing, layout.padding, layout.alignment, layout.fitContent) = (10, 5, alignment, fitContent);
        // The scale of 2 makes c take up 40 rather than 20, and the offset of 33 on b lets a test
        // see whether the cross axis is left alone.
        children =
        [
            Node("a", node, size: new Vector2(50, 50)),
            Node("hidden", node, size: new Vector2(999, 999)),
            Node("b", node, new Vector2(33, 33), new Vector2(100, 100)),
            new GameObject("c", node) { size = new Vector2(20, 20), localScale = new Vector2(2, 2) },
        ];
        // The hidden child stays in the array, so b is at index 2; its size of 999 would upset
        // every sum if inactive children were counted.
        children[1].SetActive(false);
        return node;
    }

    /// <summary>
    /// Start: the top edge 200 less padding 5 is 195, so a is centred at 170, b at 135 - 50 = 85
    /// and c at 25 - 20 = 5. Center puts the run of 210 between 105 and -105; End puts the bottom
    /// of c at -195. The fitted group is 220 high, so its Start also begins at 110 - 5 = 105 and
    /// gives the same positions as Center.
    /// </summary>
    [Theory]
    [InlineData(LayoutAlignment.Start, false, 400, 170, 85, 5)]
    [InlineData(LayoutAlignment.Center, false, 400, 80, -5, -85)]
    [InlineData(LayoutAlignment.End, false, 400, -10, -95, -175)]
    [InlineData(LayoutAlignment.Start, true, 220, 80, -5, -85)]
    public void AVerticalLayoutStacksItsActiveChildrenFromTheTop(LayoutAlignment alignment, bool fit, float height, float a, float b, float c)
    {
        GameObject group = Group<VerticalLayout>(alignment, fit, out GameObject[] children);

        host.RunFrames(1);

        Assert.Equal(height, group.size.Y, 3);
        Assert.Equal([a, b, c], children.Where(o => o.activeSelf).Select(o => o.localPosition.Y));
        // The layout moves b along Y only; its X keeps the value it was created with.
        Assert.Equal(33, children[2].localPosition.X);
    }

    [Fact]
    public void AHorizontalLayoutRunsFromTheLeftAndCanFitItsWidth()
    {
        GameObject group = Group<HorizontalLayout>(LayoutAlignment.Start, fitContent: true, out GameObject[] children);

        host.RunFrames(1);

        Assert.Equal(220, group.size.X, 3);
        // The left edge is -110 + 5 = -105, so a is centred at -80, b at -45 + 50 = 5 and c at 65
        // + 20 = 85.
        Assert.Equal([-80f, 5f, 85f], children.Where(o => o.activeSelf).Select(o => o.localPosition.X));
        Assert.Equal(33, children[2].localPosition.Y);
    }

    [Fact]
    public void ALayoutThatFitsItsContentIsArrangedBeforeTheLayoutThatHoldsIt()
    {
        var outer = new GameObject("outer") { size = new Vector2(200, 1000) };
        outer.AddComponent<VerticalLayout>();
        var inner = new GameObject("inner", outer);
        inner.AddComponent<VerticalLayout>().fitContent = true;
        Node("x", inner, size: new Vector2(10, 300));
        Node("y", inner, size: new Vector2(10, 300));
        GameObject after = Node("after", outer, size: new Vector2(10, 100));

        // One frame has to settle both levels: the outer layout can only place its children
        // correctly once the inner one has grown to its content.
        host.RunFrames(1);

        Assert.Equal(600, inner.size.Y);
        // The outer top is 500, so the 600-high inner group is centred at 200 and ends at -100,
        // and the next node is centred 50 below that.
        Assert.Equal(200, inner.localPosition.Y);
        Assert.Equal(-150, after.localPosition.Y);
    }
}

public class ScrollListTests
{
    private readonly HeadlessHost host = new();

    /// <summary>A clear viewport over <paramref name="entries"/> images laid out by a layout that fits the content to them.</summary>
    private ScrollList List(Vector2 viewportSize, bool vertical, int entries, Vector2 entrySize, float padding = 0)
    {
        Image viewport = Image("viewport", size: viewportSize);
        viewport.color = Color.Clear;
        ScrollList list = viewport.gameObject.AddComponent<ScrollList>();
        list.vertical = vertical;
        var content = new GameObject("content", viewport.gameObject) { size = viewportSize };
        LayoutGroup layout = vertical ? content.AddComponent<VerticalLayout>() : content.AddComponent<HorizontalLayout>();
        (layout.fitContent, layout.padding) = (true, padding);
        for (int i = 0; i < entries; i++)
        {
            Image($"entry {i}", content, size: entrySize);
        }
        list.content = content;
        // The layout fits the content to its entries during a frame, so callers get a list whose
        // content already has its final size.
        host.RunFrames(1);
        return list;
    }

    /// <summary>A 300-high viewport over ten 100-high entries (content 1000 high).</summary>
    private ScrollList VerticalList() => List(new Vector2(200, 300), vertical: true, 10, new Vector2(200, 100));

    [Fact]
    public void TheContentStartsAtTheTopAndDragsAlongUntilItsEnd()
    {
        ScrollList list = VerticalList();
        GameObject content = list.content!;
        // The content exceeds the viewport by 700, so its centre travels from -350 (top edges
        // level) to 350 (bottom edges level), and normalizedPosition is the scrolled distance
        // divided by 700.
        Assert.Equal(-350, content.localPosition.Y);
        Assert.Equal(100, content.FindChild("entry 0")!.position.Y, 3);

        host.Drag(new Vector2(0, -100), new Vector2(0, 100));
        Assert.Equal(200f / 700, list.normalizedPosition, 3);
        Assert.Equal(-150, content.localPosition.Y, 3);

        // Two drags of 280 on top of the first 200 ask for 760, which is more than the 700
        // available, so the list must stop at its end.
        host.Drag(new Vector2(0, -140), new Vector2(0, 140), frames: 3);
        host.Drag(new Vector2(0, -140), new Vector2(0, 140), frames: 3);
        Assert.Equal(1, list.normalizedPosition, 3);
        Assert.Equal(350, content.localPosition.Y, 3);

        list.normalizedPosition = 0.5f;
        Assert.Equal(0, content.localPosition.Y, 3);
    }

    [Fact]
    public void ADragThatStartsOnAButtonInTheListScrollsItAndTheButtonGetsNoClick()
    {
        ScrollList list = VerticalList();
        GameObject entry = list.content!.FindChild("entry 1")!;
        int clicks = 0;
        entry.AddComponent<Button>().onClick.AddListener(() => clicks++);

        host.Drag(entry.position, entry.position + new Vector2(0, 60));
        // The position is read again because the drag has moved the entry up by 60. This tap
        // accounts for the single click, so the drag added none.
        host.Tap(entry.position);

        Assert.Equal(60f / 700, list.normalizedPosition, 3);
        Assert.Equal(1, clicks);
        Assert.False(entry.GetComponent<Button>()!.isPressed);
    }

    [Fact]
    public void EntriesOutsideTheViewportAreDrawnInsideAClip()
    {
        VerticalList();

        List<DrawKind> kinds = [.. host.DrawList.Items.ToArray().Select(i => i.kind)];

        // The clear viewport itself draws nothing; its ten entries are drawn, the host clips them.
        Assert.Equal([DrawKind.PushClip, .. Enumerable.Repeat(DrawKind.Quad, 10), DrawKind.PopClip], kinds);
        // The clip has the size of the viewport, which shows three of the ten entries at a time;
        // the others are still in the draw list.
        Assert.Equal(new Vector2(200, 300), host.DrawList.Items[0].size);
    }

    /// <summary>A carousel: a 540-wide viewport over five 500-wide panels, with 20 before the first and after the last.</summary>
    private ScrollList Carousel()
    {
        // The content is 5 * 500 + 2 * 20 = 2540 wide and scrolls by 2000. The padding of 20
        // equals the margin beside a centred panel, so the first and last panels can be centred
        // too, and neighbours are 500 apart.
        ScrollList list = List(new Vector2(540, 600), vertical: false, 5, new Vector2(500, 600), padding: 20);
        list.snap = true;
        return list;
    }

    /// <summary>
    /// Slow drags go to the nearest panel: 200 / 500 = 0.4 gives 0, 300 / 500 = 0.6 gives 1. Over
    /// few frames the same 200 is a flick and moves on to 1, and 1200 / 500 = 2.4 goes to 3 instead
    /// of 2. A flick to the right at the first panel stays at 0.
    /// </summary>
    [Theory]
    [InlineData(-200, 40, 0)]
    [InlineData(-300, 40, 1)]
    [InlineData(-200, 2, 1)]
    [InlineData(-700, 80, 1)]
    [InlineData(-800, 100, 2)]
    [InlineData(-1200, 4, 3)]
    [InlineData(150, 2, 0)]
    public void ASnappingListGlidesToTheNearestEntryOrOnToTheNextInAFlick(float dragX, int frames, int entry)
    {
        ScrollList list = Carousel();
        var snapped = new List<int>();
        list.onSnapped.AddListener(snapped.Add);

        host.Drag(Vector2.Zero, new Vector2(dragX, 0), frames);
        host.RunSeconds(list.snapDuration + 0.05f);

        // Comparing the whole list also proves that onSnapped fired exactly once.
        Assert.Equal([entry], snapped);
        Assert.Equal(entry, list.nearestEntry);
        Assert.Equal(0, list.content!.GetChild(entry).position.X, 2);
    }

    [Fact]
    public void SnapToBringsAnEntryToTheCentreAtOnceOrGliding()
    {
        ScrollList list = Carousel();

        list.SnapTo(3, animate: false);
        // No frame runs between the call and this check, so the jump must happen inside SnapTo.
        Assert.Equal(0, list.content!.GetChild(3).position.X, 2);

        list.SnapTo(1);
        host.RunFrames(1);
        // After one frame the glide must still be under way, which tells it apart from a jump.
        Assert.NotEqual(0, list.content.GetChild(1).position.X, 2);
        host.RunSeconds(list.snapDuration);
        Assert.Equal(0, list.content.GetChild(1).position.X, 2);
    }
}
