/*
 * Works the title, its dialogs and the settings through key presses on a headless host, and checks
 * where the focus lands, what a key changes and how the focus ring is drawn. The constructor
 * registers the title as the scene to load, and OpenTitle must run before a test presses anything.
 * Key sends a press and lets the host handle it, after which Focused tells the control that holds
 * the focus. Tests that need a bare title first close the dialogs with ScreenWalk.CloseAll.
 */
using System.Numerics;
using Tessera.Engine;

/// <summary>The screens and dialogs worked with the keyboard alone: the focus reaches every kind of control.</summary>
public class KeyboardFocusTests
{
    private readonly HeadlessHost host = new();

    public KeyboardFocusTests()
    {
        GameComposition.Register(GameScenes.Title);
    }

    /// <summary>
    /// The TitleManager exists before the fade has ended, so the extra second lets the screen
    /// settle before keys are sent.
    /// </summary>
    private TitleManager OpenTitle()
    {
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<TitleManager>().Count == 1);
        host.RunSeconds(1);
        return host.FindAll<TitleManager>().Single();
    }

    /// <summary>
    /// The frames after the press let the host act on it, so a caller can check the result at once.
    /// </summary>
    private void Key(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
    {
        host.World.PressKey(key, modifiers);
        host.RunFrames();
    }

    /// <summary>
    /// Null while no control has the focus, as after Keyboard.Clear.
    /// </summary>
    private Selectable? Focused => host.World.Keyboard.Focused;

    [Fact]
    public void TheLevelListIsEnteredByTabAtTheChosenRowScrolledByTheArrowsAndChosenWithEnter()
    {
        SaveData.BestLevel = 19;
        TitleManager title = OpenTitle();
        title.StartButton();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        GameObject content = host.Find("TitleScreen/LevelSelect/Card/Viewport/Content")!;
        content.FindChild("Level2")!.GetComponent<ListRow>()!.Press();
        Assert.Equal(LevelSelectDialog.ChosenColor, content.FindChild("Level2")!.GetComponent<Image>()!.color);
        // With the focus dropped, the next Tab has to enter the list anew. Landing on Level2 then
        // shows that it picks the chosen row and not the first one.
        host.World.Keyboard.Clear();

        Key(KeyCode.Tab);
        Assert.Same(content.FindChild("Level2")!.GetComponent<ListRow>(), Focused);
        // Fourteen steps down from Level2 end at Level16, far enough that the list has to scroll.
        for (int i = 0; i < 14; i++)
        {
            Key(KeyCode.DownArrow);
        }
        GameObject row16 = content.FindChild("Level16")!;
        Assert.Same(row16.GetComponent<ListRow>(), Focused);
        // Scrolled into view: a press at its centre reaches it.
        Assert.True(host.World.HitTest(row16.position)?.IsInside(row16));
        Key(KeyCode.Return);
        Assert.Equal(16, SaveData.DifficultLevel);
        Assert.Equal(LevelSelectDialog.ChosenColor, row16.GetComponent<Image>()!.color);
        Assert.NotEqual(LevelSelectDialog.ChosenColor, content.FindChild("Level2")!.GetComponent<Image>()!.color);

        // A tap marks its row too.
        GameObject row15 = content.FindChild("Level15")!;
        host.Tap(row15);
        Assert.Equal((15, LevelSelectDialog.ChosenColor), (SaveData.DifficultLevel, row15.GetComponent<Image>()!.color));
    }

    [Fact]
    public void EveryToggleAndSliderOfTheSettingsTakesTheFocusSpaceFlipsAToggleAndTheArrowsMoveASlider()
    {
        // Both values are set before the settings open, so the controls start from them: one step
        // right takes the music from 0.5 to 0.6, and Space takes the zoom from 0 to 1.
        SaveData.BgmVolume = 0.5f;
        SaveData.AutoZoom = 0;
        GameObject root = OpenTitle().gameObject;
        SettingManager.Open(root);
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        GameObject settings = root.FindChild("Settings")!;
        List<Selectable> controls = [.. settings.GetComponentsInChildren<Toggle>(), .. settings.GetComponentsInChildren<Slider>()];
        Assert.Equal(8, controls.Count);
        var reached = new HashSet<Selectable>();
        // Twenty presses for eight controls leave room for the other controls that Tab stops at.
        // The set ignores repeats, and the check below names each control that was missed.
        for (int i = 0; i < 20; i++)
        {
            Key(KeyCode.Tab);
            reached.Add(Focused!);
        }
        Assert.Empty(controls.Except(reached).Select(c => c.gameObject.name));

        Slider music = settings.FindChild("Card/音楽Slider")!.GetComponent<Slider>()!;
        host.World.Keyboard.Focus(music);
        Key(KeyCode.RightArrow);
        Assert.Equal(0.6f, SaveData.BgmVolume, 3);
        // Up and down move the focus while left and right change the value, so two presses lead
        // from the music slider to the zoom toggle.
        Key(KeyCode.DownArrow);
        Assert.IsType<Slider>(Focused);
        Key(KeyCode.DownArrow);
        Assert.Same(settings.FindChild("Card/自動ズームToggle")!.GetComponent<Toggle>(), Focused);
        Key(KeyCode.Space);
        Assert.Equal(1, SaveData.AutoZoom);
    }

    /// <summary>Escape closes each of these, through its cancel button or, where it has none, on its own.</summary>
    [Theory]
    [InlineData("SaveDataMenu")]
    [InlineData("SaveDataSend")]
    [InlineData("SaveDataReception")]
    [InlineData("SaveDataChange")]
    [InlineData("SaveDataIDDialog")]
    [InlineData("SaveDataPassDialog")]
    [InlineData("LoginBonusDialog")]
    [InlineData(nameof(MarketInduction))]
    public void EscapeClosesTheDialog(string name)
    {
        GameObject root = OpenTitle().gameObject;
        // A dialog left open could take the Escape in place of the one under test, hence the clean
        // start and the TopDialog check before going back.
        ScreenWalk.CloseAll(host, root);
        DialogAnimation dialog = ScreenWalk.Dialogs(root).Single(d => d.gameObject.name == name);
        dialog.Open();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        Assert.Same(dialog, host.World.Keyboard.TopDialog);

        host.Back();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        Assert.False(dialog.IsOpen);
    }

    /// <summary>
    /// The title left and come back to by keys alone (the rules, then Escape): the first Tab there shows the ring,
    /// also one pressed while the title is still fading in.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstTabAfterComingBackToTheTitleShowsTheRing(bool duringTheFade)
    {
        GameObject root = OpenTitle().gameObject;
        ScreenWalk.CloseAll(host, root);
        host.World.Keyboard.Focus(root.FindChild("RuleButton")!.GetComponent<Button>());
        Key(KeyCode.Return);
        host.RunUntil(() => !SceneLoader.IsActive && host.Find("RuleScreen") is not null);
        host.RunSeconds(1);
        host.Back();
        // Waits for the title to stand and the rules to be gone, but not for the loader. The fade
        // is therefore still running here, which the case with duringTheFade needs for its Tab.
        host.RunUntil(() => host.FindAll<TitleManager>().Count == 1 && host.Find("RuleScreen") is null);
        if (duringTheFade)
        {
            Assert.True(SceneLoader.IsActive);
            Key(KeyCode.Tab);
        }
        host.RunUntil(() => !SceneLoader.IsActive);
        host.RunSeconds(1);
        if (!duringTheFade)
        {
            Key(KeyCode.Tab);
        }

        // Focus alone is not enough: the ring must also be among the drawn items, where it is
        // known by its colour.
        Assert.NotNull(Focused);
        Assert.Contains(host.DrawList.Items.ToArray(), i => i.color == KeyboardFocus.RingColor);
    }

    /// <summary>The ring takes the shape of what it is around: a circle about a round button, a pill about a pill.</summary>
    [Theory]
    [InlineData("GiftButton")]
    [InlineData("StartButton")]
    [InlineData("SettingButton")]
    public void TheRingFollowsTheButtonsShape(string button)
    {
        GameObject root = OpenTitle().gameObject;
        ScreenWalk.CloseAll(host, root);
        GameObject node = root.FindChild(button)!;
        host.World.Keyboard.Focus(node.GetComponent<Selectable>());
        host.RunFrames();

        DrawItem ring = Assert.Single(host.DrawList.Items.ToArray(), i => i.color == KeyboardFocus.RingColor);
        // The band lies outside the button on each side, so the ring is two bands larger both
        // ways. Its radius is half the button's height plus one band: a height of 100 and a band
        // of 6 would give a ring 112 high with radius 56, fully rounded at the ends.
        float band = KeyboardFocus.RingGap + KeyboardFocus.RingWidth;
        Vector2 size = node.worldRect.size;
        Assert.Equal(size + new Vector2(2 * band), ring.size);
        Assert.Equal(size.Y / 2 + band, ring.cornerRadius, 2);
    }
}
