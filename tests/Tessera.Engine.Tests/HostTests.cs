/*
 * Tests the headless host that other tests rely on, and the worlds beneath it. HeadlessHostTests
 * loads scenes built in code, finds and taps nodes, and checks how input and time are spread over
 * frames. WorldTests makes several worlds on one thread or on many, and checks that the static
 * Time, EngineRandom and PerWorld values follow whichever world is current on the thread. That
 * current world is shared state: making a world, calling MakeCurrent or running its Frame changes
 * it, so the order of those calls matters in these tests.
 */
using Tessera.Engine;
using static Tessera.Engine.Tests.Nodes;

namespace Tessera.Engine.Tests;

public class HeadlessHostTests
{
    private readonly HeadlessHost host = new(seed: 42);

    /// <summary>A code-built title screen: a start button with a label, and a hidden dialog.</summary>
    private void TitleScene()
    {
        // The builder runs when the scene is loaded and not at registration, so its click listener
        // can name the scene "Game" that is registered after it.
        SceneManager.Register("Title", 1, scene =>
        {
            var canvas = new GameObject("Canvas") { size = CanvasFit.CanvasSize };
            Button start = Button("Start", out _, canvas, new Vector2(0, -300), new Vector2(240, 80));
            Text label = new GameObject("Label", start.gameObject) { size = new Vector2(240, 80) }.AddComponent<Text>();
            label.text = "スタート";
            start.onClick.AddListener(() => SceneManager.LoadScene("Game"));
            var dialog = new GameObject("Dialog", canvas);
            dialog.AddComponent<Text>().text = "hidden";
            dialog.SetActive(false);
        });
        SceneManager.Register("Game", 2, _ => new GameObject("Board").AddComponent<Text>().text = "00:00");
        // Loaded as "title" though registered as "Title": scene names are matched without regard
        // to case.
        host.LoadScene("title");
    }

    [Fact]
    public void TappingAButtonByItsLabelRunsItsClickAndTheNextSceneShows()
    {
        TitleScene();
        Assert.Equal(["スタート"], host.VisibleTexts());

        // Part of a text is enough to find it. The tap is aimed at the label, yet the node
        // returned is the button that holds it.
        GameObject? hit = host.Tap(host.FindText("スタ")!.gameObject);
        Assert.Equal("Start", hit?.name);
        // The click asked for the scene; a further frame is run before the new one is looked at.
        host.RunFrames(1);

        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Equal(["00:00"], host.VisibleTexts());
        Assert.Null(host.FindText("スタート"));
        Assert.NotNull(host.Find("Board"));
    }

    [Fact]
    public void TappingANodeThatIsNotActiveIsRefused()
    {
        TitleScene();
        // Reached through its parent, since the dialog is inactive.
        GameObject dialog = host.Find("Canvas")!.FindChild("Dialog")!;

        Assert.Throws<InvalidOperationException>(() => host.Tap(dialog));
        Assert.Null(host.FindText("hidden"));
        Assert.Single(host.FindAll<Button>());
        // Two texts, the label and the one in the inactive dialog, plus the start button's image.
        Assert.Equal(3, host.FindAll<Text>(includeInactive: true).Count + host.FindAll<Image>().Count);
    }

    [Fact]
    public void TheBackKeyIsDownForExactlyOneFrame()
    {
        var seen = new List<bool>();
        new GameObject("watcher").AddComponent<Probe>().onUpdate = () => seen.Add(Input.GetKeyDown(KeyCode.Escape));

        host.RunFrames(1);
        // Back runs a frame itself, which is why three values are seen with two calls of RunFrames
        // around it.
        host.Back();
        host.RunFrames(1);

        Assert.Equal([false, true, false], seen);
    }

    /// <summary>
    /// Held input asks for no frame of its own (a host may sleep until the next is due), and once it flows it comes one
    /// event a frame, in order, so a screen answers each key before the next.
    /// </summary>
    [Fact]
    public void HeldInputWaitsWithoutAskingForFramesThenComesOneEventAFrame()
    {
        bool holding = true;
        host.World.HoldInputWhile(() => holding);
        host.World.PressKey(KeyCode.H);
        host.World.PressKey(KeyCode.H);
        host.World.PressKey(KeyCode.P);
        Assert.True(host.World.HasPendingInput);
        host.RunFrames(1);
        // The three keys are still queued, but once a frame has run under the hold they no longer
        // count as pending, which would make a host ask for frames.
        Assert.False(host.World.HasPendingInput);
        Assert.False(Input.GetKeyDown(KeyCode.H));
        Assert.True(Input.anyInput);

        // The hold reads this captured variable. HasPendingInput has to turn true from the change
        // alone, or the loop below would not run at all.
        holding = false;
        var seen = new List<string>();
        while (host.World.HasPendingInput)
        {
            host.RunFrames(1);
            seen.Add(string.Join(" ", new[] { KeyCode.H, KeyCode.P }.Where(k => Input.GetKeyDown(k))));
        }
        // The two presses of H stay separate events and are not merged into one.
        Assert.Equal(["H", "H", "P"], seen);
    }

    [Fact]
    public void PointerEdgesLastOneFrameAndThePositionIsInCanvasUnits()
    {
        var seen = new List<string>();
        new GameObject("watcher").AddComponent<Probe>().onUpdate = () =>
            seen.Add($"{Input.GetMouseButtonDown(0)} {Input.GetMouseButton(0)} {Input.GetMouseButtonUp(0)} {Input.mousePosition.X}");

        host.PressAt(new Vector2(12, 0));
        host.MoveTo(new Vector2(20, 0));
        host.ReleaseAt(new Vector2(30, 0));
        host.RunFrames(1);

        // PressAt, MoveTo and ReleaseAt run one frame each. In the release frame the button is
        // already up, and the edge is gone a frame later.
        Assert.Equal(["True True False 12", "False True False 20", "False False True 30", "False False False 30"], seen);
        Assert.False(Input.GetMouseButtonDown(1));
    }

    /// <summary>
    /// One second at 1/60 must give 60 frames, with no extra one from float rounding. A quarter
    /// second is two and a half frames of 0.1, so a third is run and 0.3 seconds pass.
    /// </summary>
    [Theory]
    [InlineData(1f, 1 / 60f, 60)]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.25f, 0.1f, 3)]
    public void RunSecondsRunsTheFramesThatMakeUpTheTime(float seconds, float frameTime, int frames)
    {
        host.RunSeconds(seconds, frameTime);

        Assert.Equal(frames, Time.frameCount);
        Assert.Equal(frames * frameTime, Time.unscaledTime, 4);
    }

    [Fact]
    public void RunUntilStopsWhenTheConditionHoldsAndGivesUpAfterItsTime()
    {
        // The condition is tested after each frame, so the count stands at exactly 7 and has not
        // run past it.
        host.RunUntil(() => Time.frameCount == 7);

        Assert.Equal(7, Time.frameCount);
        Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, maxSeconds: 0.5f));
    }
}

public class WorldTests
{
    [Fact]
    public void EachThreadHasItsOwnCurrentWorldWithItsOwnTimeAndRandomNumbers()
    {
        // The seed also sets the frame count, from 1 to 5, so a world leaking in from another
        // thread would likely show a wrong count as well as wrong numbers.
        int[] Draw(int seed)
        {
            var host = new HeadlessHost(seed);
            host.RunFrames(seed % 5 + 1);
            Assert.Equal(seed % 5 + 1, Time.frameCount);
            Assert.Same(host.World.Random, EngineRandom.Shared);
            return [.. Enumerable.Range(0, 20).Select(_ => EngineRandom.Shared.Range(0, 1000))];
        }

        // AsOrdered keeps the results in seed order, so they can be compared one by one with the
        // serial run.
        int[][] parallel = [.. Enumerable.Range(1, 16).AsParallel().AsOrdered().Select(Draw)];
        int[][] serial = [.. Enumerable.Range(1, 16).Select(Draw)];

        Assert.Equal(serial, parallel);
        Assert.Equal(Draw(3), Draw(3));
        Assert.NotEqual(Draw(3), Draw(4));
    }

    [Fact]
    public void AWorldBecomesCurrentWhenMadeAndAgainThroughMakeCurrentAndItsObjectsStayItsOwn()
    {
        var first = new World(seed: 1);
        var node = new GameObject("first's");
        var second = new World(seed: 2);
        Assert.Same(second, World.Current);

        first.MakeCurrent();
        first.Frame(0.5f);
        Assert.Same(first, node.World);
        Assert.Equal((1, 0), (first.Clock.frameCount, second.Clock.frameCount));
        Assert.Equal(0.5f, Time.time);
        // Running a frame makes its world current without a call of MakeCurrent.
        second.Frame(0.1f);
        Assert.Same(second, World.Current);
        // The new node belongs to the second world and the parent to the first; a tree cannot span
        // two worlds.
        Assert.Throws<ArgumentException>(() => new GameObject("second's").SetParent(node));
    }

    /// <summary>
    /// The field is static and shared, but the list behind Value is made separately for each world
    /// by the factory given here.
    /// </summary>
    private static readonly PerWorld<List<string>> Names = new(() => []);

    private static readonly PerWorld<int> Count = new(() => 7);

    [Fact]
    public void EachWorldHasItsOwnPerWorldValuesMadeOnFirstUse()
    {
        var first = new World();
        Names.Value.Add("first's");
        // The first read makes the value 7 and the write stores 8, in the first world alone.
        Count.Value++;
        Assert.Same(Names.Value, Names.Value);

        var second = new World();
        Assert.Empty(Names.Value);
        Assert.Equal(7, Count.Value);
        Count.Value = 1;

        first.MakeCurrent();
        Assert.Equal(["first's"], Names.Value);
        Assert.Equal(8, Count.Value);
        second.MakeCurrent();
        Assert.Equal(1, Count.Value);
    }

    [Fact]
    public void TimeScaleDividesScaledTimeFromUnscaledTime()
    {
        var world = new World();
        Time.timeScale = 0.5f;

        world.Frame(0.2f);

        // Half of the 0.2 seconds given counts as scaled time. After a single frame the totals
        // equal that frame's deltas.
        Assert.Equal((0.1f, 0.2f, 0.1f, 0.2f), (Time.deltaTime, Time.unscaledDeltaTime, Time.time, Time.unscaledTime));
        Assert.Equal((60, 1), (Time.targetFrameRate, Time.vSyncCount));
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Frame(-0.1f));
    }
}
