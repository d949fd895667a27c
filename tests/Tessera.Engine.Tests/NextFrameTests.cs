/*
 * Drives a world one frame at a time through a headless host and checks two answers a power-saving
 * host relies on. The first is NextFrameIn, read after a frame has run, which says how long the
 * host may sleep; routines, animators, timers and components asking through WantFrameIn shorten
 * it, and IdleFrameSeconds is what remains when nothing is due. The second is ChangedArea, which
 * compares two draw lists and needs no world at all. One test closes the loop by sleeping exactly
 * as long as the world asks and checking that a caret still blinks on time.
 */
using System.Collections;
using System.Numerics;
using Tessera.Engine;
using static Tessera.Engine.Tests.Nodes;

namespace Tessera.Engine.Tests;

/// <summary>
/// When a world says it needs its next frame, for a host that sleeps while the screen is still, and what part of the
/// canvas a frame changed, for a host that draws that part alone.
/// </summary>
public class NextFrameTests
{
    /// <summary>
    /// Time already spent when NextFrameIn is read, so a wait begun before the frame has this much
    /// less left: 0.2 s leaves 0.15 s.
    /// </summary>
    private const float Frame = 0.05f;

    private readonly HeadlessHost host = new();

    /// <summary>
    /// Yields the same object for ever, so the routine is still waiting on it when the frame is
    /// over and never ends by itself.
    /// </summary>
    private static IEnumerator Yield(object? wait)
    {
        while (true)
        {
            yield return wait;
        }
    }

    /// <summary>What is set up, then one frame of 0.05 s; the seconds after it until the world needs the next.</summary>
    [Theory]
    [InlineData("nothing", World.IdleFrameSeconds)]
    [InlineData("a routine waiting for the next frame", 0)]
    [InlineData("a tween", 0)]
    [InlineData("a routine waiting 0.2 s of real time", 0.15)]
    [InlineData("a routine waiting 0.1 s of game time at half speed", 0.15)]
    [InlineData("a routine waiting 0.1 s of game time while it stands still", World.IdleFrameSeconds)]
    [InlineData("a routine waiting 10 s", World.IdleFrameSeconds)]
    [InlineData("a routine waiting for a condition", World.IdleFrameSeconds)]
    [InlineData("an animator playing a state", 0)]
    [InlineData("an animator on a loop that poses nothing", World.IdleFrameSeconds)]
    [InlineData("an animator on a loop that poses its object", 0)]
    [InlineData("an object switched on after 0.2 s", 0.15)]
    [InlineData("a component asking for a frame in 0.1 s", 0.1)]
    [InlineData("a component asking for a frame in 0.1 s of game time at half speed", 0.2)]
    [InlineData("a scene due to load", 0)]
    public void AWorldNeedsItsNextFrameWhenWhatRunsInItIsDue(string setUp, double expected)
    {
        // Done before any object is made or Time is set, because those calls name no world and act
        // on the current one.
        host.World.MakeCurrent();
        var owner = new GameObject("owner");
        Runner runner = owner.AddComponent<Runner>();
        // "nothing" has no case on purpose of the data: it leaves a bare Runner, whose presence
        // alone must not ask for frames.
        switch (setUp)
        {
            case "a routine waiting for the next frame":
                runner.StartRoutine(Yield(null));
                break;
            case "a tween":
                runner.StartRoutine(Tween.Run(1, _ => { }));
                break;
            case "a routine waiting 0.2 s of real time":
                runner.StartRoutine(Yield(new WaitForSecondsRealtime(0.2f)));
                break;
            // At half speed 0.1 s of game time takes 0.2 s of real time; the frame uses 0.05 s of
            // it, leaving 0.15 s.
            case "a routine waiting 0.1 s of game time at half speed":
                Time.timeScale = 0.5f;
                runner.StartRoutine(Yield(new WaitForSeconds(0.1f)));
                break;
            // Game time stands still, so the wait has no due moment and must not keep the host
            // awake.
            case "a routine waiting 0.1 s of game time while it stands still":
                Time.timeScale = 0;
                runner.StartRoutine(Yield(new WaitForSeconds(0.1f)));
                break;
            // 9.95 s are left, yet the idle interval is expected: it caps how long the host may
            // sleep.
            case "a routine waiting 10 s":
                runner.StartRoutine(Yield(new WaitForSecondsRealtime(10)));
                break;
            // When a condition will turn true cannot be foreseen, so it is looked at again at the
            // idle pace rather than every frame.
            case "a routine waiting for a condition":
                runner.StartRoutine(Yield(new WaitUntil(() => false)));
                break;
            case "an animator playing a state":
                owner.AddComponent<Animator>().AddState("Miss", 1, apply: (_, _) => { });
                break;
            // Differs from the next case only in having no apply callback. A loop without one
            // changes nothing on screen, so it may idle; with one it needs every frame.
            case "an animator on a loop that poses nothing":
                owner.AddComponent<Animator>().AddState("Idle", 1, loop: true);
                break;
            case "an animator on a loop that poses its object":
                owner.AddComponent<Animator>().AddState("Pulse", 1, loop: true, apply: (_, _) => { });
                break;
            case "an object switched on after 0.2 s":
                owner.AddComponent<ActiveAfter>().delay = 0.2f;
                break;
            // Asked from Update, inside the frame, so the full 0.1 s still lies ahead afterwards,
            // unlike the waits started before the frame.
            case "a component asking for a frame in 0.1 s":
                owner.AddComponent<Probe>().onUpdate = () => host.World.WantFrameIn(0.1);
                break;
            // The scaled flag makes the 0.1 s game time, which at half speed is 0.1 / 0.5 = 0.2 s
            // for the host.
            case "a component asking for a frame in 0.1 s of game time at half speed":
                Time.timeScale = 0.5f;
                owner.AddComponent<Probe>().onUpdate = () => host.World.WantFrameIn(0.1, scaled: true);
                break;
            case "a scene due to load":
                SceneManager.Register("Game", 1, _ => new GameObject("game"));
                SceneManager.LoadSceneAsync("Game");
                break;
        }

        host.RunFrames(1, Frame);

        // Three decimals absorb the rounding of float frame times held against double
        // expectations.
        Assert.Equal(expected, host.World.NextFrameIn, 3);
    }

    [Fact]
    public void AnAnimationWantsFramesUntilTheOneAfterItEndsThenTheWorldIdles()
    {
        host.World.MakeCurrent();
        Animator animator = new GameObject("hai").AddComponent<Animator>().AddState("HaiDestroy", 0.1f, apply: (_, _) => { });
        var wanted = new List<double>();
        // Five frames of 0.05 s outlast the 0.1 s state, so both the busy stretch and the idle one
        // after it are recorded.
        for (int i = 0; i < 5; i++)
        {
            host.RunFrames(1, Frame);
            wanted.Add(host.World.NextFrameIn);
        }

        Assert.True(animator.IsFinished);
        // Entered in the first frame, ended in the third, which still asks for the fourth for whatever waits on its end.
        Assert.Equal([0, 0, 0, World.IdleFrameSeconds, World.IdleFrameSeconds], wanted);
    }

    [Fact]
    public void AFocusedFieldsCaretBlinksOnTimeInAHostThatSleepsUntilTheNextFrameIsDue()
    {
        InputField field = Image("name", size: new(300, 60)).gameObject.AddComponent<InputField>();
        Text text = field.textComponent = new GameObject("text", field.gameObject).AddComponent<Text>();
        // The tap gives the field its focus; the text is read only afterwards, so the loop counts
        // changes from the focused state on.
        host.Tap(field.gameObject);
        var blinks = new List<double>();
        string shown = text.text;
        while (Time.unscaledTime < 3)
        {
            // Sleeps just as long as the world asked. The extra millisecond keeps rounding from
            // landing the frame just short of the due moment, and moves time on even if the answer
            // is 0, so the loop ends.
            host.RunFrames(1, (float)host.World.NextFrameIn + 0.001f);
            if (text.text != shown)
            {
                shown = text.text;
                blinks.Add(Time.unscaledTime);
            }
        }

        // Every half second, within the host's rounding.
        Assert.Equal((int)(Time.unscaledTime / 0.5), blinks.Count);
        // The remainder is how late a blink came, at most 5 ms. A blink that came early would
        // leave a remainder near 0.5 and fail too.
        Assert.All(blinks, at => Assert.InRange(at % 0.5, 0, 0.005));
    }

    /// <summary>A list as drawn before and after one change; the canvas box it changed, "none", or "whole".</summary>
    [Theory]
    [InlineData("nothing", "none")]
    [InlineData("a quad's colour", "-10,-20 10,20")]
    [InlineData("a quad moved", "-10,-20 40,20")]
    [InlineData("a quad turned", "-22.36,-22.36 22.36,22.36")]
    [InlineData("a text's string", "-inf,85 inf,105")]
    [InlineData("one quad more", "whole")]
    [InlineData("a clip resized", "whole")]
    public void AFrameChangesTheCanvasWhereItsItemsDiffer(string change, string expected)
    {
        // Builds the same items in the same order each time, with at most the named difference, so
        // that whatever ChangedArea reports comes from that one change.
        DrawList Frame(bool changed)
        {
            var list = new DrawList();
            // A clip affects everything drawn within it, so a changed one is answered with the
            // whole canvas rather than a box.
            list.PushClip(Vector2.Zero, new(changed && change == "a clip resized" ? 300 : 400, 400));
            // The quad is centred, so 20 by 40 at the origin spans -10,-20 to 10,20. Moved by 30
            // it spans 20 to 40 across, and the answer joins old and new places: -10,-20 to 40,20.
            // Turned, it is bounded by half its diagonal, √(10² + 20²) = 22.36, whatever the
            // angle, which is slightly more than the tight box at 45 degrees.
            list.Quad(changed && change == "a quad moved" ? new(30, 0) : Vector2.Zero, new(20, 40),
                changed && change == "a quad's colour" ? Color.Black : Color.White, "tile", rotation: changed && change == "a quad turned" ? 45 : 0);
            // The box of a changed text has no limits sideways and only a band of height around
            // its position: 85 to 105 for a text of size 10 at 100.
            list.Text(changed && change == "a text's string" ? "00:02" : "00:01", new(-50, 100), 10, Color.White);
            // Alike in both lists; it lies outside the expected boxes, which shows that unchanged
            // items add nothing to them.
            list.Quad(new(200, 200), new(10, 10), Color.White);
            if (changed && change == "one quad more")
            {
                // With a different number of items the lists no longer pair up one to one, and the
                // answer is the whole canvas.
                list.Quad(new(-200, 200), new(10, 10), Color.White);
            }
            list.PopClip();
            return list;
        }

        (Vector2 Min, Vector2 Max)? area = Frame(changed: true).ChangedArea(Frame(changed: false));

        // Rounds to two decimals and uses the invariant culture, so the text matches the test data
        // under any system language.
        static string Number(float v) => float.IsInfinity(v) ? (v > 0 ? "inf" : "-inf") : Math.Round(v, 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Three answers are told apart: null means redraw everything, a box whose minimum lies
        // beyond its maximum is empty, and any other is a real area. The empty box must be tested
        // before the last arm, which would print it as numbers.
        Assert.Equal(expected, area switch
        {
            null => "whole",
            { } box when box.Min.X > box.Max.X => "none",
            { } box => $"{Number(box.Min.X)},{Number(box.Min.Y)} {Number(box.Max.X)},{Number(box.Max.Y)}",
        });
    }
}
