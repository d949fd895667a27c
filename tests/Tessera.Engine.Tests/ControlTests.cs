/*
 * Drives the engine's controls as a player would, by pointer, keys and typed text sent through a
 * HeadlessHost, then checks their state and what their listeners were told. xUnit builds the class
 * anew for every test case, so each case starts with its own host and world. Building the host
 * makes its world the current one, and the small factory methods then put their nodes into that
 * world. Listeners mostly append to a list, so a test sees missing, extra and misordered
 * notifications as well as final values.
 */
using Tessera.Engine;
using static Tessera.Engine.Tests.Nodes;

namespace Tessera.Engine.Tests;

public class ControlTests
{
    private readonly HeadlessHost host = new();

    private static Toggle Toggle(string name, Vector2 position, ToggleGroup? group = null)
    {
        GameObject node = Image(name, position: position).gameObject;
        var check = new GameObject("check", node);
        Toggle toggle = node.AddComponent<Toggle>();
        toggle.checkmark = check;
        toggle.group = group;
        return toggle;
    }

    /// <summary>Two clicks reported between two frames, as a quick double tap or a touchpad gives them.</summary>
    private void ClickTwiceInOneFrame(Button button)
    {
        // Both press and release pairs are reported before a frame runs, so the one call to
        // RunFrames has to deal with four pointer changes.
        for (int i = 0; i < 2; i++)
        {
            host.World.SetPointer(button.gameObject.position, down: true);
            host.World.SetPointer(button.gameObject.position, down: false);
        }
        host.RunFrames();
    }

    [Fact]
    public void AWorldMadeWithoutAHostTakesAClickReportedBeforeItEverDrewOrHitTested()
    {
        // A new world becomes the current one on this thread, so the button below lands in it and
        // not in the world of the host field.
        var world = new World(seed: 1);
        Button ok = Button("ok", out Func<int> clicks);
        world.Frame(0.1f);

        world.SetPointer(ok.gameObject.position, down: true);
        world.SetPointer(ok.gameObject.position, down: false);
        world.Frame(0.1f);

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void AOnceButtonActsOnOnePressByPointerOrKeyUntilItHasBeenOutOfReach()
    {
        // The button gets five presses in a row below: two clicks within a frame, Enter, Space and
        // a tap. One purchase must come of them.
        Button buy = Button("buy", out Func<int> bought, position: new(0, 0));
        buy.once = true;
        Button plain = Button("plain", out Func<int> plainClicks, position: new(0, 200));
        host.RunFrames();

        ClickTwiceInOneFrame(buy);
        // The focus is set by code, so the two key presses are aimed at the spent button itself.
        host.World.Keyboard.Focus(buy);
        host.World.PressEnter();
        host.World.PressKey(KeyCode.Space);
        host.RunFrames();
        host.Tap(buy.gameObject);
        Assert.Equal(1, bought());
        Assert.True(buy.spent);

        // Another control pressed (the player chose again): the next press acts.
        ClickTwiceInOneFrame(plain);
        Assert.False(buy.spent);
        host.Tap(buy.gameObject);
        // The plain button counted both clicks of its single frame, which shows that swallowing
        // the second one comes from the once flag and not from the timing.
        Assert.Equal((2, 2), (bought(), plainClicks()));

        // Another panel over it for a frame (the shop over a purchase refused): it takes a press again once uncovered.
        GameObject cover = Image("cover", size: new(540, 960)).gameObject;
        // The cover was made later at the root, so it lies over the button while this frame runs.
        host.RunFrames();
        cover.SetActive(false);
        host.Tap(buy.gameObject);
        Assert.Equal(3, bought());

        // Hidden and shown again in one frame (its dialog closed and opened again): ready again.
        buy.gameObject.SetActive(false);
        // No frame runs between hiding and showing, so becoming ready again cannot depend on a
        // frame that saw the button hidden.
        buy.gameObject.SetActive(true);
        host.Tap(buy.gameObject);
        Assert.Equal(4, bought());
    }

    [Fact]
    public void AToggleFlipsOnClickShowsItsCheckmarkAndTellsItsListeners()
    {
        Toggle toggle = Toggle("sound", Vector2.Zero);
        var told = new List<bool>();
        toggle.onValueChanged.AddListener(told.Add);
        host.RunFrames(1);
        Assert.False(toggle.checkmark!.activeSelf);

        host.Tap(toggle.gameObject);
        Assert.True(toggle.isOn && toggle.checkmark!.activeSelf);
        host.Tap(toggle.gameObject);
        // Turns the toggle on for a third change that listeners must not hear of. No frame
        // follows, so the checkmark has to be shown by this call itself.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal([true, false], told);
        Assert.True(toggle.checkmark.activeSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void InAGroupOneToggleIsOnAtATime(bool allowSwitchOff, bool stillOnAfterSecondClick)
    {
        ToggleGroup group = new GameObject("group").AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        Toggle left = Toggle("left", new Vector2(-150, 0), group);
        Toggle right = Toggle("right", new Vector2(150, 0), group);
        // Starts with a toggle on, so the tap on the other has one to switch off.
        left.isOn = true;

        host.Tap(right.gameObject);
        Assert.Equal((false, true), (left.isOn, right.isOn));
        host.Tap(right.gameObject);

        // The second tap hits the toggle that is already on: the group refuses to let it go off
        // unless allowSwitchOff is set.
        Assert.Equal(stillOnAfterSecondClick, right.isOn);
        // Holds in both cases: when the right toggle goes off, the group does not hand the state
        // back to the left one.
        Assert.False(left.isOn);
        Assert.Equal([left, right], group.Toggles);
    }

    /// <summary>
    /// The node is 200 wide and centred on the origin, so its ends are at x -100 and 100 and a
    /// pointer at x stands for the share (x + 100) / 200.
    /// </summary>
    private static Slider Slider()
    {
        GameObject node = Image("volume", size: new Vector2(200, 40)).gameObject;
        Slider slider = node.AddComponent<Slider>();
        slider.fill = new GameObject("fill", node);
        slider.handle = new GameObject("handle", node);
        return slider;
    }

    /// <summary>
    /// With the default range of 0 to 1, x 50 gives 150 / 200 = 0.75. Whole numbers round the
    /// share: x 60 gives 0.8 and so 1, x -30 gives 0.35 and so 0.
    /// </summary>
    [Theory]
    [InlineData(-100, 0, false)]
    [InlineData(0, 0.5f, false)]
    [InlineData(50, 0.75f, false)]
    [InlineData(100, 1, false)]
    [InlineData(60, 1, true)]
    [InlineData(-30, 0, true)]
    public void PressingASliderSetsItsValueFromThePointer(float x, float expected, bool wholeNumbers)
    {
        Slider slider = Slider();
        slider.wholeNumbers = wholeNumbers;
        var told = new List<float>();
        slider.onValueChanged.AddListener(told.Add);

        host.Tap(new Vector2(x, 0));

        Assert.Equal(expected, slider.value, 3);
        // The slider starts at 0, so a press that yields 0 changes nothing and its listeners hear
        // nothing.
        Assert.Equal(expected == 0 ? [] : [expected], told);
        Assert.Equal(expected * 200, slider.fill!.size.X, 3);
        // The handle runs from the left end at -100 over the full 200 units: a value of 0.75 puts
        // it at 50, where the fill, 150 wide, ends.
        Assert.Equal(-100 + expected * 200, slider.handle!.localPosition.X, 3);
    }

    [Fact]
    public void DraggingASliderFollowsThePointerAndStopsAtTheEnds()
    {
        Slider slider = Slider();
        slider.minValue = 10;
        slider.maxValue = 20;

        host.PressAt(new Vector2(-50, 0));
        // A quarter of the way along a range of 10 to 20 is 12.5; the press alone sets it, before
        // any drag.
        Assert.Equal(12.5f, slider.value, 3);
        host.MoveTo(new Vector2(50, 0));
        Assert.Equal(17.5f, slider.value, 3);
        // The pointer is now 300 units past the right end, yet the slider still follows the drag
        // and holds at its maximum.
        host.MoveTo(new Vector2(400, 0));
        host.ReleaseAt(new Vector2(400, 0));

        Assert.Equal(20, slider.value, 3);
        Assert.Equal(1, slider.normalizedValue, 3);
    }

    private static Dropdown Dropdown(Vector2 position)
    {
        var canvas = new GameObject("Canvas") { size = CanvasFit.CanvasSize };
        GameObject node = Image("speed", canvas, position, new Vector2(200, 50)).gameObject;
        Dropdown dropdown = node.AddComponent<Dropdown>();
        dropdown.options = ["slow", "normal", "fast"];
        dropdown.itemHeight = 50;
        dropdown.captionText = new GameObject("caption", node).AddComponent<Text>();
        // A sibling made after the dropdown is drawn over it, so the open list has to go behind
        // this one in the child order to be on top.
        Image("drawn before the list", canvas, new Vector2(0, -100));
        return dropdown;
    }

    /// <summary>
    /// Items are 50 high. From y 0 the first sits one item lower, at -50. From y -400 three items
    /// would reach down to -575, so they go above, still read from the top: the first is at -400 +
    /// 3 × 50 = -250.
    /// </summary>
    [Theory]
    [InlineData(0, -50)]
    [InlineData(-400, -250)]
    public void ADropdownOpensItsOptionsOnTopBelowItOrAboveWhenThereIsNoRoom(float y, float firstItemY)
    {
        Dropdown dropdown = Dropdown(new Vector2(0, y));
        host.RunFrames(1);
        Assert.Equal("slow", dropdown.captionText!.text);

        host.Tap(dropdown.gameObject);

        Assert.True(dropdown.IsExpanded);
        GameObject list = dropdown.OpenList!;
        // The last child of a parent is drawn last, which is what puts the list over its siblings.
        Assert.Equal(list, list.parent!.GetChild(list.parent.childCount - 1));
        Assert.Equal(["slow", "normal", "fast"], list.Children.Select(c => c.name));
        Near(new Vector2(0, firstItemY), list.GetChild(0).position);
        // The first visible text is the dropdown's own caption, so it is skipped before the items
        // are compared.
        Assert.Equal(["slow", "normal", "fast"], host.VisibleTexts().Skip(1));
    }

    [Fact]
    public void ChoosingAnOptionSetsTheValueAndClosesTheListAndPressingBesideItOnlyCloses()
    {
        Dropdown dropdown = Dropdown(Vector2.Zero);
        var told = new List<int>();
        dropdown.onValueChanged.AddListener(told.Add);
        host.Tap(dropdown.gameObject);

        host.Tap(dropdown.OpenList!.GetChild(2));
        Assert.Equal((2, "fast", false), (dropdown.value, dropdown.captionText!.text, dropdown.IsExpanded));
        // The dropdown already reports itself closed; a frame is run before the list object is
        // looked up by name and found gone.
        host.RunFrames(1);
        Assert.Null(GameObject.Find("Dropdown List"));

        host.Tap(dropdown.gameObject);
        // This point is clear of the dropdown, 200 wide at the origin, and of the list beneath it.
        // The press closes the list and adds no second entry to the values told.
        host.Tap(new Vector2(200, 300));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], told);
    }

    [Fact]
    public void AFocusedDropdownStepsThroughItsOptionsWithUpAndDown()
    {
        Dropdown dropdown = Dropdown(Vector2.Zero);
        var told = new List<int>();
        dropdown.onValueChanged.AddListener(told.Add);
        host.RunFrames(1);
        host.World.PressKey(KeyCode.Tab);
        host.RunFrames(1);
        Assert.Same(dropdown, host.World.Keyboard.Focused);

        // From option 0 the keys give 1, 2, 2, 1: the third Down stops at the last option without
        // wrapping round, and tells nobody since the value stays.
        foreach (KeyCode key in new[] { KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.UpArrow })
        {
            host.World.PressKey(key);
            host.RunFrames(1);
        }
        Assert.Equal((1, "normal"), (dropdown.value, dropdown.captionText!.text));
        Assert.Equal([1, 2, 1], told);
    }

    /// <summary>
    /// A limit of 0 means no limit. The extra image at y 300 is somewhere to press that lies
    /// outside the field.
    /// </summary>
    private InputField Field(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        GameObject node = Image("name", size: new Vector2(300, 60)).gameObject;
        InputField field = node.AddComponent<InputField>();
        field.contentType = type;
        field.characterLimit = limit;
        field.textComponent = new GameObject("text", node).AddComponent<Text>();
        field.placeholder = new GameObject("placeholder", node);
        Image("elsewhere", position: new Vector2(0, 300));
        return field;
    }

    [Theory]
    [InlineData(InputContentType.Standard, 0, "ab c1たろう", "ab c1たろう")]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd")]
    [InlineData(InputContentType.Alphanumeric, 0, "a-b_c 12", "abc12")]
    [InlineData(InputContentType.IntegerNumber, 0, "a1b2-3", "123")]
    [InlineData(InputContentType.Password, 0, "pw12", "pw12")]
    public void AFocusedFieldTakesWhatItsTypeAndLimitAllow(InputContentType type, int limit, string typed, string expected)
    {
        InputField field = Field(type, limit);
        var values = new List<string>();
        field.onValueChanged.AddListener(values.Add);

        // Typed before the field has the focus, so this text must be dropped and not kept for
        // later.
        host.Type("ignored while unfocused");
        host.Tap(field.gameObject);
        Assert.True(field.isFocused);
        Assert.Same(field, host.World.FocusedField);
        host.Type(typed);

        Assert.Equal(expected, field.text);
        // The whole typed string arrives as one change, with the refused characters already taken
        // out.
        Assert.Equal([expected], values);
        string shown = type == InputContentType.Password ? new string('*', expected.Length) : expected;
        // Just the start is compared, so whatever a focused field may draw after its value does
        // not matter here.
        Assert.StartsWith(shown, field.textComponent!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void BackspaceDeletesAndEnterOrAPressElsewhereEndsTheEdit()
    {
        InputField field = Field();
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        host.RunFrames(1);
        Assert.True(field.placeholder!.activeSelf);

        host.Tap(field.gameObject);
        host.Type("abc");
        host.Backspace();
        host.Enter();
        Assert.False(field.isFocused);
        // Going back into the field keeps its text, so the next letter is added to "ab" and the
        // second edit ends with "abd".
        host.Tap(field.gameObject);
        host.Type("d");
        host.Tap(new Vector2(0, 300));

        Assert.Equal(["ab", "abd"], ended);
        Assert.Equal(("abd", "abd"), (field.text, field.textComponent!.text));
        Assert.False(field.placeholder.activeSelf);
        Assert.Null(host.World.FocusedField);
    }
}
