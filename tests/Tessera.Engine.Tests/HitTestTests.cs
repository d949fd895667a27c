/*
 * Checks which node a point on the canvas belongs to, and what a press and release there then do.
 * HitTestTests mostly asks World.HitTest directly, covering draw order, skipped nodes, transformed
 * parents and clipped lists, and uses taps where the outcome is a click. ButtonTests sends pointer
 * input through the host and looks at clicks, pressed drawing and the order of handler calls.
 * Nodes join the world of the host built for that test case, and a node made later among its
 * siblings lies on top, so the order of creation in a test is part of its set-up.
 */
using Tessera.Engine;
using static Tessera.Engine.Tests.Nodes;

namespace Tessera.Engine.Tests;

public class HitTestTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void TheLastDrawnNodeUnderThePointWins()
    {
        var canvas = new GameObject("Canvas") { size = CanvasFit.CanvasSize };
        // Back covers x -150 to 150, front 0 to 100 and child -125 to -75, so the points tested
        // below fall on two overlapping images, on back alone, and on back with its child.
        Image back = Image("back", canvas, size: new Vector2(300, 300));
        Image front = Image("front", canvas, new Vector2(50, 0));
        Image child = Image("child", back.gameObject, new Vector2(-100, 0), new Vector2(50, 50));

        Assert.Same(front.gameObject, host.World.HitTest(new Vector2(40, 0)));
        Assert.Same(back.gameObject, host.World.HitTest(new Vector2(-40, 0)));
        Assert.Same(child.gameObject, host.World.HitTest(new Vector2(-100, 0)));
        // This point is outside the three images; the canvas node has no image and is not returned
        // in their place.
        Assert.Null(host.World.HitTest(new Vector2(200, 200)));

        // Moved to the front of the child list, the image is drawn before back and so loses to it.
        // No frame runs in between, so the hit test must use the present order.
        front.gameObject.SetAsFirstSibling();
        Assert.Same(back.gameObject, host.World.HitTest(new Vector2(40, 0)));
    }

    [Theory]
    [InlineData("none", "button")]
    [InlineData("inactive", "below")]
    [InlineData("not a raycast target", "below")]
    [InlineData("image disabled", "below")]
    [InlineData("group lets rays through", "below")]
    [InlineData("group not interactable", "button")]
    [InlineData("button not interactable", "button")]
    public void WhatIsSkippedAndWhatStopsTheRay(string change, string hit)
    {
        Image below = Image("below", size: new Vector2(400, 400));
        Button button = Button("button", out _, position: new Vector2(10, 10));
        var group = button.gameObject.AddComponent<CanvasGroup>();
        Image image = button.GetComponent<Image>()!;
        // The row "none" matches no case and leaves the button as built. A new row needs a case of
        // its own, or it would quietly test the unchanged button.
        switch (change)
        {
            case "inactive":
                button.gameObject.SetActive(false);
                break;
            case "not a raycast target":
                image.raycastTarget = false;
                break;
            case "image disabled":
                image.enabled = false;
                break;
            case "group lets rays through":
                // The ray passes through the group's nodes to the image beneath, unlike
                // interactable below, which leaves them catching it.
                group.blocksRaycasts = false;
                break;
            case "group not interactable":
                // A control that cannot be used still stops the ray, so a press on it does not
                // fall through to what it covers.
                group.interactable = false;
                break;
            case "button not interactable":
                button.interactable = false;
                break;
        }

        // When nothing is hit the name is null, so the test fails on the comparison and not with
        // an exception.
        Assert.Equal(hit, host.World.HitTest(new Vector2(10, 10))?.name);
        Assert.NotNull(below);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void AFullScreenImageStopsPressesToWhatLiesBelow(bool blockerCatchesRays, int clicks)
    {
        Button button = Button("button", out Func<int> clicked);
        Image blocker = Image("dim", size: CanvasFit.CanvasSize);
        // Being half transparent makes no difference to the hit; raycastTarget decides it.
        blocker.color = Color.Black.WithAlpha(0.5f);
        blocker.raycastTarget = blockerCatchesRays;

        // The tap goes through the hit test at the button's place and does not call the button
        // directly, so the image on top can take it.
        host.Tap(button.gameObject);

        Assert.Equal(clicks, clicked());
    }

    [Theory]
    [InlineData("group", false)]
    [InlineData("button", false)]
    [InlineData("parent group", false)]
    [InlineData("interactable", true)]
    public void ControlsThatAreNotInteractableGetNoClick(string off, bool clicks)
    {
        var panel = new GameObject("panel");
        // A group acts on the nodes beneath it, so switching this one off must reach the button
        // through its parent.
        var parentGroup = panel.AddComponent<CanvasGroup>();
        Button button = Button("button", out Func<int> clicked, panel);
        var group = button.gameObject.AddComponent<CanvasGroup>();
        switch (off)
        {
            case "group":
                group.interactable = false;
                break;
            case "button":
                button.interactable = false;
                break;
            case "parent group":
                parentGroup.interactable = false;
                break;
        }

        host.Tap(button.gameObject);

        Assert.Equal(clicks ? 1 : 0, clicked());
        // IsInteractable takes the groups into account: it is false in the two group cases
        // although the button's own flag is still set.
        Assert.Equal(clicks, button.IsInteractable());
    }

    /// <summary>
    /// Offsets are from the parent's centre, where the target reaches 120 to either side and 60 up
    /// and down. So 115 hits and 125 misses across, 55 hits and 65 misses upward. Without the
    /// quarter turn the reach would be 60 across, and 115 would miss.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(115, 0, true)]
    [InlineData(125, 0, false)]
    [InlineData(0, 55, true)]
    [InlineData(0, 65, false)]
    public void HitsFollowTheScaleAndRotationOfTheParents(float x, float y, bool hits)
    {
        var parent = new GameObject("parent") { localPosition = new Vector2(100, 100), localScale = new Vector2(2, 2), rotation = 90 };
        // 60 × 120 in its own units, turned a quarter: 240 wide and 120 high on the canvas.
        Image target = Image("target", parent, size: new Vector2(60, 120));

        // A miss gives null, which is not equal to the target, so one comparison serves both the
        // hits and the misses.
        Assert.Equal(hits, host.World.HitTest(new Vector2(100 + x, 100 + y)) == target.gameObject);
    }

    [Fact]
    public void AScrollListClipsHitsToItsViewport()
    {
        Image viewport = Image("viewport", size: new Vector2(200, 200));
        viewport.gameObject.AddComponent<ScrollList>();
        Image inside = Image("inside", viewport.gameObject, size: new Vector2(50, 50));
        // Lies 300 above the centre of a viewport that reaches 100, so it is an active image in
        // the scene that the list has clipped away.
        Image outside = Image("outside", viewport.gameObject, new Vector2(0, 300), new Vector2(50, 50));

        Assert.Same(inside.gameObject, host.World.HitTest(Vector2.Zero));
        Assert.Null(host.World.HitTest(new Vector2(0, 300)));
        Assert.NotNull(outside);
    }
}

public class ButtonTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// A click needs both halves on the same button. The last row presses the label inside a, whose
    /// nearest button upward is a, so a release on a completes the click.
    /// </summary>
    [Theory]
    [InlineData("a", "a", 1, 0)]
    [InlineData("b", "b", 0, 1)]
    [InlineData("a", "b", 0, 0)]
    [InlineData("b", "a", 0, 0)]
    [InlineData("a", "outside", 0, 0)]
    [InlineData("outside", "a", 0, 0)]
    [InlineData("a child label", "a", 1, 0)]
    public void AClickIsAPressAndAReleaseOnTheSameButton(string pressOn, string releaseOn, int aClicks, int bClicks)
    {
        Button a = Button("a", out Func<int> aClicked, position: new Vector2(-100, 0));
        Button b = Button("b", out Func<int> bClicked, position: new Vector2(100, 0));
        Image label = Image("a child label", a.gameObject, size: new Vector2(40, 20));
        // A name without an arm of its own, such as "outside", gives a point at y 300, far from
        // both buttons.
        Vector2 At(string name) => name switch
        {
            "a" => a.gameObject.position + new Vector2(20, 0),
            "b" => b.gameObject.position,
            "a child label" => label.gameObject.position,
            _ => new Vector2(0, 300),
        };

        host.PressAt(At(pressOn));
        host.ReleaseAt(At(releaseOn));

        Assert.Equal((aClicks, bClicks), (aClicked(), bClicked()));
    }

    [Fact]
    public void APressAndReleaseReportedBetweenTwoFramesStillClick()
    {
        Button button = Button("button", out Func<int> clicked);

        // The origin is the button's centre. Both changes come before the first frame, so a host
        // that looked at just the latest pointer state would see no press.
        host.World.SetPointer(Vector2.Zero, true);
        host.World.SetPointer(Vector2.Zero, false);
        host.RunFrames(1);

        Assert.Equal(1, clicked());
    }

    [Fact]
    public void APressedButtonDrawsFourPercentSmallerWithItsChildrenUntilReleased()
    {
        Button button = Button("button", out _, position: new Vector2(50, 0), size: new Vector2(200, 100));
        Image icon = Image("icon", button.gameObject, new Vector2(50, 0), new Vector2(20, 20));
        host.RunFrames(1);
        // The pictures themselves, without the light wash of the control under the pointer.
        List<DrawItem> Quads() => [.. host.Items(DrawKind.Quad).Where(i => i.color != KeyboardFocus.HoverColor)];
        // Quads reads the draw list afresh at each call. A parent is drawn before its children, so
        // item 0 is the button and item 1 the icon.
        Assert.Equal(new Vector2(200, 100), Quads()[0].size);

        host.PressAt(new Vector2(50, 0));

        Assert.True(button.isPressed);
        // Four percent off 200 × 100 leaves 192 × 96, about a centre that stays where it was.
        Near(new Vector2(192, 96), Quads()[0].size);
        Near(new Vector2(50, 0), Quads()[0].center);
        Near(new Vector2(19.2f, 19.2f), Quads()[1].size);
        // The icon's centre is 50 to the right of the button's. The offset shrinks too, to 48, so
        // the icon is drawn at 50 + 48 = 98.
        Near(new Vector2(98, 0), Quads()[1].center);

        host.ReleaseAt(new Vector2(50, 0));
        Assert.False(button.isPressed);
        Assert.Equal(new Vector2(200, 100), Quads()[0].size);
        Assert.NotNull(icon);
    }

    [Fact]
    public void HandlersOfThePointerEventsAreFoundOnTheHitNodeOrItsNearestAncestor()
    {
        var events = new List<string>();
        var outer = new GameObject("outer");
        // Both recorders write to one list, so it shows which of them was called as well as the
        // order of the calls.
        outer.AddComponent<Recorder>().events = events;
        var inner = new GameObject("inner", outer);
        inner.AddComponent<Recorder>().events = events;
        inner.GetComponent<Recorder>()!.label = "inner";
        // The leaf has the image that catches the ray but no handler, so the search goes up to
        // inner and stops there; outer gets nothing.
        new GameObject("leaf", inner).AddComponent<Image>();

        host.Tap(Vector2.Zero);

        Assert.Equal(["inner down", "inner up", "inner click"], events);
    }

    /// <summary>
    /// Notes the pointer events it is given, under its label. The test swaps in a shared list, and
    /// relabels the inner one since both start as "outer".
    /// </summary>
    public sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> events = [];
        public string label = "outer";

        public void OnPointerDown(PointerEventData eventData) => events.Add($"{label} down");

        public void OnPointerUp(PointerEventData eventData) => events.Add($"{label} up");

        public void OnPointerClick(PointerEventData eventData) => events.Add($"{label} click");
    }
}
