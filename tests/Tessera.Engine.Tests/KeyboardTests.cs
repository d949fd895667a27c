/*
 * Exercises input without a mouse, or beside one: the focus and its ring, the keys each kind of
 * control takes, dialogs, the wheel and the secondary button. A key goes first to the dialog or
 * focused control that can use it, and what is left reaches the screen, which KeyWatch stands in
 * for by recording what Input reports. Most tests run frames after building their nodes, then send
 * one key at a time through Key and look at the focus, at click counters or at the draw list.
 * World.Keyboard holds the focus, so each step starts from where the last one left it.
 */
using Tessera.Engine;
using static Tessera.Engine.Tests.Nodes;

namespace Tessera.Engine.Tests;

/// <summary>Keys, the keyboard focus over buttons, the back key on dialogs, the wheel and the secondary button.</summary>
public class KeyboardTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Runs frames after the key, so that it has been dealt with before the test looks or sends
    /// another.
    /// </summary>
    private void Key(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
    {
        host.World.PressKey(key, modifiers);
        host.RunFrames();
    }

    /// <summary>Records whether the screen saw a key in a frame.</summary>
    private sealed class KeyWatch : Component, IKeyboardClaim
    {
        /// <summary>
        /// The keys that got through to the screen, in order. A key used up by a dialog or by the
        /// focus is missing here, which is what the tests look for.
        /// </summary>
        public readonly List<KeyCode> seen = [];
        public bool claim;

        /// <summary>
        /// While true, the screen keeps the arrows and Enter for itself as long as no control has
        /// the focus.
        /// </summary>
        public bool WantsKeys => claim;

        protected override void Update()
        {
            // A key is down for a single frame, so asking for every code at each update records a
            // press once.
            foreach (KeyCode key in Enum.GetValues<KeyCode>())
            {
                if (key != KeyCode.None && Input.GetKeyDown(key))
                {
                    seen.Add(key);
                }
            }
        }
    }

    [Fact]
    public void TabGoesThroughTheButtonsInReadingOrderAndEnterPressesTheFocusedOne()
    {
        Button topRight = Button("topRight", out Func<int> rightClicks, position: new(100, 200));
        Button topLeft = Button("topLeft", out _, position: new(-100, 203));
        Button bottom = Button("bottom", out Func<int> bottomClicks, position: new(0, -200));
        host.RunFrames();
        // The right button was made first, so this order comes from the positions and not from
        // creation.
        Assert.Equal([topLeft, topRight, bottom], host.World.Keyboard.Candidates());

        Key(KeyCode.Tab);
        Assert.Same(topLeft, host.World.Keyboard.Focused);
        Key(KeyCode.Tab);
        Key(KeyCode.Tab);
        Assert.Same(bottom, host.World.Keyboard.Focused);
        Key(KeyCode.Return);
        Assert.Equal(1, bottomClicks());
        // The focus is on the last button and no screen claims the keys, so Tab wraps round to the
        // first; with Shift it wraps the other way.
        Key(KeyCode.Tab);
        Assert.Same(topLeft, host.World.Keyboard.Focused);
        Key(KeyCode.Tab, KeyModifiers.Shift);
        Assert.Same(bottom, host.World.Keyboard.Focused);
        // Up from the bottom: the two top buttons are as far; the one nearer straight up wins.
        Key(KeyCode.UpArrow);
        Assert.Same(topRight, host.World.Keyboard.Focused);
        Key(KeyCode.Space);
        Assert.Equal(1, rightClicks());
    }

    [Fact]
    public void TheArrowsGoToTheNearestButtonThatWay()
    {
        Button middle = Button("middle", out _, position: new(0, 0), size: new(60, 60));
        Button left = Button("left", out _, position: new(-150, 10), size: new(60, 60));
        Button right = Button("right", out _, position: new(150, -10), size: new(60, 60));
        Button up = Button("up", out _, position: new(20, 200), size: new(60, 60));
        host.RunFrames();
        host.World.Keyboard.Focus(middle);
        Key(KeyCode.LeftArrow);
        Assert.Same(left, host.World.Keyboard.Focused);
        // Both middle and right lie to the right of here, 150 and 300 away; the nearer takes the
        // focus.
        Key(KeyCode.RightArrow);
        Assert.Same(middle, host.World.Keyboard.Focused);
        Key(KeyCode.RightArrow);
        Assert.Same(right, host.World.Keyboard.Focused);
        // From (150, -10) the centres of middle and left are also a little higher, by 10 and 20,
        // but lie far to the side. The arrow must pass them over for the button 210 above.
        Key(KeyCode.UpArrow);
        Assert.Same(up, host.World.Keyboard.Focused);
        // Nothing lies further up, so the focus stays where it is and does not wrap.
        Key(KeyCode.UpArrow);
        Assert.Same(up, host.World.Keyboard.Focused);
    }

    [Fact]
    public void DownFromASmallButtonGoesToTheNextRowNotToAFurtherOneStraighterBelow()
    {
        // A carousel's arrow at the left edge; below it a wide start button, then a row of wide buttons, then another.
        Button arrow = Button("arrow", out _, position: new(-230, 0), size: new(40, 80));
        Button start = Button("start", out _, position: new(0, -250), size: new(320, 60));
        Button("daily", out _, position: new(-100, -350), size: new(280, 50));
        // Spans x -245 to -95, right under the arrow at -230, while start begins at -160. A choice
        // by straightness would take this one, 430 down, over start, 250 down.
        Button("records", out _, position: new(-170, -430), size: new(150, 50));
        host.RunFrames();
        host.World.Keyboard.Focus(arrow);
        Key(KeyCode.DownArrow);
        Assert.Same(start, host.World.Keyboard.Focused);
    }

    /// <summary>
    /// The ring follows the face's shape: a pill's round ends, a circle, a row's small corners, a square's none. It is
    /// drawn before the face, outside it on every side; a press of the pointer elsewhere takes the focus away.
    /// </summary>
    [Theory]
    [InlineData(100, 40, 20)]
    [InlineData(60, 60, 30)]
    [InlineData(396, 49, 10)]
    [InlineData(100, 40, 0)]
    public void TheFocusedControlIsDrawnWithARingOfItsShapeAndAPressOfThePointerTakesTheFocusAway(float width, float height, float radius)
    {
        Button button = Button("b", out _, position: new(0, 0), size: new(width, height));
        button.GetComponent<Image>()!.cornerRadius = radius;
        host.RunFrames();
        Assert.DoesNotContain(host.Items(DrawKind.Quad), i => i.color == KeyboardFocus.RingColor);
        Key(KeyCode.Tab);
        List<DrawItem> quads = host.Items(DrawKind.Quad);
        DrawItem ring = Assert.Single(quads, i => i.color == KeyboardFocus.RingColor);
        // The face is known by its white colour and exact size. If it were not found the index
        // would be -1, and the next check would fail.
        int face = quads.FindIndex(i => i.color == Color.White && i.size == new System.Numerics.Vector2(width, height));
        Assert.True(quads.IndexOf(ring) < face);
        float band = KeyboardFocus.RingGap + KeyboardFocus.RingWidth;
        // The band is added on both sides, hence twice in each direction.
        Assert.Equal(new System.Numerics.Vector2(width + 2 * band, height + 2 * band), ring.size);
        // The corner grows by the same band, which keeps the ring evenly wide round the curve.
        // With a radius of 0 the ring's own corner radius is the band.
        Assert.Equal(radius + band, ring.cornerRadius);

        // Clear of even the widest face, which reaches 198 to the side and 24.5 upward.
        host.Tap(new System.Numerics.Vector2(200, 300));
        Assert.Null(host.World.Keyboard.Focused);
        Assert.DoesNotContain(host.Items(DrawKind.Quad), i => i.color == KeyboardFocus.RingColor);
    }

    /// <summary>
    /// The control under the pointer is lightened in its own shape, over its face; one that takes no press is not, nor
    /// a clear tap area (its owner marks what lies under it), and the wash goes when the pointer leaves the window.
    /// </summary>
    [Fact]
    public void TheControlUnderThePointerIsLightenedInItsShapeUntilThePointerLeaves()
    {
        Button pill = Button("pill", out _, position: new(0, 0), size: new(100, 40));
        pill.GetComponent<Image>()!.cornerRadius = 20;
        Button off = Button("off", out _, position: new(0, -200), size: new(100, 40));
        off.interactable = false;
        Button tapArea = Button("tapArea", out _, position: new(0, 200), size: new(100, 40));
        // The image is invisible but still makes the button's area, so the pointer is over a
        // usable control that must show no wash.
        tapArea.GetComponent<Image>()!.color = Color.Clear;
        host.RunFrames();
        Assert.DoesNotContain(host.Items(DrawKind.Quad), i => i.color == KeyboardFocus.HoverColor);

        host.MoveTo(pill.gameObject.position);
        host.RunFrames();
        List<DrawItem> quads = host.Items(DrawKind.Quad);
        DrawItem wash = Assert.Single(quads, i => i.color == KeyboardFocus.HoverColor);
        Assert.Equal((new System.Numerics.Vector2(100, 40), 20f), (wash.size, wash.cornerRadius));
        // FindIndex gives the first white quad of this size, which is the pill's since it was made
        // before the others. A later index means the wash is drawn over the face.
        Assert.True(quads.IndexOf(wash) > quads.FindIndex(i => i.color == Color.White && i.size == wash.size));

        foreach (Button unlit in (Button[])[off, tapArea])
        {
            host.MoveTo(unlit.gameObject.position);
            host.RunFrames();
            Assert.DoesNotContain(host.Items(DrawKind.Quad), i => i.color == KeyboardFocus.HoverColor);
        }
        // Goes back to the pill first, so there is a wash for the pointer's leaving to take away.
        host.MoveTo(pill.gameObject.position);
        host.World.PointerLeft();
        host.RunFrames();
        Assert.DoesNotContain(host.Items(DrawKind.Quad), i => i.color == KeyboardFocus.HoverColor);
    }

    [Fact]
    public void WithADialogOpenOnlyItsButtonsTakeTheFocusItsMainOneFirstAndEscapePressesItsCancelButton()
    {
        // Lies behind the dialog's full-screen image. It must be neither a stop for the focus nor
        // pressed by a key while the dialog is up.
        Button(("behind"), out Func<int> behindClicks, position: new(0, -300));
        GameObject dim = Image("dim", size: new(540, 960)).gameObject;
        Button ok = Button("ok", out _, dim, new(-80, 0));
        Button cancel = Button("cancel", out Func<int> cancelClicks, dim, new(80, 0));
        // Built closed, as dialogs are: it opens once its buttons are known.
        dim.SetActive(false);
        DialogAnimation dialog = dim.AddComponent<DialogAnimation>();
        (dialog.mainButton, dialog.cancelButton) = (ok, cancel);
        dialog.Open();
        KeyWatch watch = new GameObject("watch").AddComponent<KeyWatch>();
        // Gives the opening animation time to end before the focus is examined.
        host.RunSeconds(1);

        Assert.Same(dialog, host.World.Keyboard.TopDialog);
        Assert.Equal([ok, cancel], host.World.Keyboard.Candidates());
        // The main button has the focus without a Tab having been pressed.
        Assert.Same(ok, host.World.Keyboard.Focused);
        Key(KeyCode.Escape);
        Assert.Equal(1, cancelClicks());
        // The dialog used the key up, so a screen that also listens for Escape does not act on the
        // same press.
        Assert.DoesNotContain(KeyCode.Escape, watch.seen);

        dialog.Close();
        host.RunSeconds(1);
        Assert.Null(host.World.Keyboard.TopDialog);
        Key(KeyCode.Escape);
        // With the dialog gone the same key reaches the screen.
        Assert.Contains(KeyCode.Escape, watch.seen);
        Assert.Equal(0, behindClicks());
    }

    [Fact]
    public void TabReachesTogglesSlidersFieldsAndAListAsOneStopAndEachKindTakesItsKeys()
    {
        GameObject toggleNode = Image("toggle", position: new(0, 300), size: new(90, 44)).gameObject;
        Toggle toggle = toggleNode.AddComponent<Toggle>();
        GameObject sliderNode = Image("slider", position: new(0, 200), size: new(200, 16)).gameObject;
        Slider slider = sliderNode.AddComponent<Slider>();
        InputField first = Image("first", position: new(0, 100), size: new(300, 50)).gameObject.AddComponent<InputField>();
        InputField second = Image("second", position: new(0, 30), size: new(300, 50)).gameObject.AddComponent<InputField>();
        GameObject viewport = Image("viewport", position: new(0, -200), size: new(400, 100)).gameObject;
        // Five times as high as its viewport, so two rows show at a time and the rest need
        // scrolling.
        GameObject content = new("content", viewport) { size = new(400, 500) };
        ScrollList list = viewport.AddComponent<ScrollList>();
        list.content = content;
        var chosen = new List<int>();
        ListRow[] rows = new ListRow[10];
        for (int i = 0; i < rows.Length; i++)
        {
            // Copied for the listener: a for loop has one variable for all its rounds, so
            // capturing i would make each row report 10.
            int row = i;
            // The content's top is 250 above its centre, so row 0 has its centre at 225 and each
            // further row lies 50 lower.
            rows[i] = Image("row" + i, content, new(0, 225 - 50 * i), new(396, 49)).gameObject.AddComponent<ListRow>();
            rows[i].onSubmit.AddListener(() => chosen.Add(row));
        }
        rows[3].selected = true;
        Button after = Button("after", out _, position: new(0, -350));
        host.RunFrames();
        // Ten rows make one stop, and the selected row stands for the list.
        Assert.Equal([toggle, slider, first, second, rows[3], after], host.World.Keyboard.Candidates());

        Key(KeyCode.Tab);
        Key(KeyCode.Space);
        Assert.True(toggle.isOn);
        Key(KeyCode.Return);
        Assert.False(toggle.isOn);
        Key(KeyCode.Tab);
        Key(KeyCode.RightArrow);
        Key(KeyCode.RightArrow);
        Key(KeyCode.LeftArrow);
        // Two steps up and one down leave one step, a tenth of the default range from 0 to 1.
        Assert.Equal(0.1f, slider.value, 3);
        // A slider uses the left and right arrows for its value, so they do not move the focus on.
        Assert.Same(slider, host.World.Keyboard.Focused);

        // Typing goes to the focused field only; Tab and Enter move on.
        host.Type("nobody");
        Key(KeyCode.Tab);
        host.Type("abc");
        Key(KeyCode.Tab);
        host.Type("pw12");
        // The word typed while the slider had the focus is in neither field.
        Assert.Equal(("abc", "pw12"), (first.text, second.text));
        Key(KeyCode.Tab, KeyModifiers.Shift);
        // Enter in the first field moves on to the second.
        Key(KeyCode.Return);
        Assert.Same(second, host.World.Keyboard.Focused);

        // The list: entered at its chosen row, the arrows scroll the focused row into view, Enter chooses it.
        Key(KeyCode.Tab);
        Assert.Same(rows[3], host.World.Keyboard.Focused);
        // Five steps down from row 3 lead to row 8, well below what the viewport showed at first.
        for (int i = 0; i < 5; i++)
        {
            Key(KeyCode.DownArrow);
        }
        Assert.Same(rows[8], host.World.Keyboard.Focused);
        // Hits are clipped to the viewport, so finding the row at its own centre proves that it
        // was scrolled into view.
        Assert.Equal(rows[8].gameObject, host.World.HitTest(rows[8].gameObject.position));
        Key(KeyCode.Return);
        Assert.Equal([8], chosen);
        // Tab leaves the list from whichever row has the focus and does not go on to row 9.
        Key(KeyCode.Tab);
        Assert.Same(after, host.World.Keyboard.Focused);
    }

    [Fact]
    public void EscapeClosesADialogThatHasNoCancelButton()
    {
        GameObject dim = Image("dim", size: new(540, 960)).gameObject;
        Button ok = Button("ok", out Func<int> okClicks, dim, new(0, 0));
        dim.SetActive(false);
        DialogAnimation dialog = dim.AddComponent<DialogAnimation>();
        dialog.mainButton = ok;
        dialog.Open();
        host.RunSeconds(1);

        Key(KeyCode.Escape);
        // Closing is animated, and the node turns inactive once that has had time to end.
        host.RunSeconds(1);
        Assert.False(dim.activeSelf);
        // Escape closes the dialog without falling back on the main button.
        Assert.Equal(0, okClicks());
    }

    [Fact]
    public void ACoverOverEveryLayerTakesEveryPressTheKeysToo()
    {
        GameObject dim = Image("dim", size: new(540, 960)).gameObject;
        Layer.Set(dim, ScreenLayer.Dialogs);
        Button ok = Button("ok", out Func<int> okClicks, dim, new(-80, 0));
        Button cancel = Button("cancel", out Func<int> cancelClicks, dim, new(80, 0));
        // The dialog counts as open here without a call of Open, since its node is active.
        dim.AddComponent<DialogAnimation>().cancelButton = cancel;
        host.RunSeconds(1);
        host.World.Keyboard.Focus(ok);
        // A scene change's fade: a plain picture, drawn and hit last.
        GameObject fade = Image("fade", size: new(4000, 4000)).gameObject;
        // This layer lies above the dialogs, so the fade covers the buttons whatever the order of
        // the nodes.
        Layer.Set(fade, ScreenLayer.Transition);
        host.RunFrames();

        host.Tap(ok.gameObject);
        // The focus was put on ok before the fade came, yet Enter must not press it from under the
        // cover.
        Key(KeyCode.Return);
        Key(KeyCode.Escape);
        Assert.Equal((0, 0), (okClicks(), cancelClicks()));

        fade.SetActive(false);
        // Focused afresh, so Enter has its target whatever the covered tap did to the focus.
        host.World.Keyboard.Focus(ok);
        Key(KeyCode.Return);
        Key(KeyCode.Escape);
        // One press each, so the presses made under the cover were dropped and not kept for later.
        Assert.Equal((1, 1), (okClicks(), cancelClicks()));
    }

    [Fact]
    public void AScreenThatClaimsTheArrowsGetsThemUntilTabGivesAButtonTheFocus()
    {
        Button only = Button("only", out Func<int> clicks, position: new(0, -300));
        KeyWatch watch = new GameObject("watch").AddComponent<KeyWatch>();
        watch.claim = true;
        host.RunFrames();
        Key(KeyCode.RightArrow);
        Key(KeyCode.Return);
        // Without a focused control both keys go to the claiming screen, and the arrow does not
        // put the focus on the button.
        Assert.Equal([KeyCode.RightArrow, KeyCode.Return], watch.seen);
        Assert.Null(host.World.Keyboard.Focused);

        Key(KeyCode.Tab);
        Assert.Same(only, host.World.Keyboard.Focused);
        Key(KeyCode.Return);
        Assert.Equal(1, clicks());
        // Past the last button the keys go back to the screen.
        Key(KeyCode.Tab);
        // With no claim Tab would wrap round; here it leaves the last button with nothing focused.
        Assert.Null(host.World.Keyboard.Focused);
        Assert.DoesNotContain(KeyCode.Tab, watch.seen);
    }

    [Fact]
    public void KeysCarryTheModifiersHeld()
    {
        bool plain = false, control = false;
        Probe probe = new GameObject("p").AddComponent<Probe>();
        // The flags gather over frames, as a key is down for one frame and Key may run more than
        // that.
        probe.onUpdate = () =>
        {
            plain |= Input.GetKeyDown(KeyCode.Z, KeyModifiers.None);
            control |= Input.GetKeyDown(KeyCode.Y, KeyModifiers.Control);
        };
        host.RunFrames();
        Key(KeyCode.Z, KeyModifiers.Control);
        Key(KeyCode.Y);
        // Modifiers must match exactly: None refuses Z with Control held, and Control refuses a
        // bare Y.
        Assert.False(plain || control);
        Key(KeyCode.Z);
        Key(KeyCode.Y, KeyModifiers.Control);
        Assert.True(plain && control);
    }

    [Fact]
    public void TheSecondaryButtonAndAPressAndReleaseWithinOneFrameAllArrive()
    {
        Button button = Button("b", out Func<int> clicks);
        bool secondary = false;
        Probe probe = new GameObject("p").AddComponent<Probe>();
        probe.onUpdate = () => secondary |= Input.GetMouseButtonDown(1);
        host.RunFrames();
        // The default point is the origin, the button's centre. Three events are queued here
        // before a frame runs.
        host.World.SetPointer(default, true);
        host.World.SetPointer(default, false);
        host.World.PressSecondary();
        host.RunFrames();
        // The secondary press falls on the same button but adds no click to it.
        Assert.Equal(1, clicks());
        Assert.True(secondary);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWheelScrollsTheListUnderThePointer(bool snap)
    {
        GameObject viewport = Image("viewport", size: new(200, 200)).gameObject;
        ScrollList list = viewport.AddComponent<ScrollList>();
        list.snap = snap;
        list.content = Node("content", viewport, size: new(200, 1000));
        for (int i = 0; i < 10; i++)
        {
            // Entry 1 has its centre at 350, which is 150 under the content's top at 500. Centring
            // it in a viewport 200 high takes an offset of 150 - 100 = 50.
            Node("entry" + i, list.content, new(0, 450 - 100 * i), new(200, 100));
        }
        host.RunFrames();
        host.MoveTo(new(0, 0));
        host.World.Scroll(-1);
        // The list may glide to its place, so it gets a second to settle before the offset is
        // read.
        host.RunSeconds(1);
        float once = list.scrollOffset;
        // A snapping list moves on to the next entry: entry 1's centre is 50 units down.
        Assert.Equal(snap ? 50 : ScrollList.WheelStep, once, 1);
        host.World.Scroll(1);
        host.RunSeconds(1);
        Assert.Equal(0, list.scrollOffset, 1);
        // Away from the list the wheel moves nothing.
        host.MoveTo(new(0, 400));
        // The pointer is at y 400 and the viewport ends at 100, so even three notches find no list
        // to scroll.
        host.World.Scroll(-3);
        host.RunSeconds(1);
        Assert.Equal(0, list.scrollOffset, 1);
    }

    [Fact]
    public void TwoDrawListsAreTheSameOnlyItemForItem()
    {
        var a = new DrawList();
        var b = new DrawList();
        a.Quad(new(1, 2), new(3, 4), Color.White, "hai/1");
        a.Text("あ", new(0, 0), 20, Color.Black);
        b.CopyFrom(a);
        Assert.True(a.SameAs(b));
        b.Clear();
        b.Quad(new(1, 2), new(3, 4), Color.White, "hai/1");
        // The quad is equal and the text differs in one character, which alone must make the lists
        // differ.
        b.Text("い", new(0, 0), 20, Color.Black);
        Assert.False(a.SameAs(b));
        b.Clear();
        b.Quad(new(1, 2), new(3, 4), Color.White, "hai/1");
        // The shorter list matches the start of the longer one, so the number of items has to
        // count as well.
        Assert.False(a.SameAs(b));
    }
}
