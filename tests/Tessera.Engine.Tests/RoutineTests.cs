/*
 * Pins down in which frame, and at which point of it, a routine takes each step. Tests start a
 * routine either from a probe's Update in a chosen frame, through InUpdateOfFrame, or directly
 * before a frame runs, then let the headless host run a fixed number of frames. Routines note
 * Time.frameCount in the shared log or in a local, and the assertions compare those numbers. Where
 * a routine is started matters for reading them: begun in frame 1 its waits count from 1, begun
 * before any frame they count from 0.
 */
using System.Collections;
using Tessera.Engine;

namespace Tessera.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the host's frame count and
    /// the log start afresh every time.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];

    /// <summary>A probe whose Update, in frame <paramref name="frame"/>, runs <paramref name="action"/>.</summary>
    private Probe InUpdateOfFrame(int frame, Action<Probe> action)
    {
        Probe probe = new GameObject("owner").AddComponent<Probe>();
        // Update calls this in each frame; the comparison lets the action through only in the
        // chosen one. The probe is returned so that a test can hook further callbacks to it.
        probe.onUpdate = () =>
        {
            if (Time.frameCount == frame)
            {
                action(probe);
            }
        };
        return probe;
    }

    /// <summary>
    /// Logs one line per step and yields after it, then logs its end in the step after the last
    /// yield. Two steps begun in frame 1 therefore end in frame 3.
    /// </summary>
    private IEnumerator Frames(string label, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add($"{label}{i} f{Time.frameCount}");
            yield return null;
        }
        log.Add($"{label} end f{Time.frameCount}");
    }

    [Fact]
    public void ARoutineStartedInUpdateRunsToItsFirstYieldAtOnceThenOneStepEachLaterFrame()
    {
        // The lines around the call show that StartRoutine runs the routine up to its first yield
        // before it returns: "s0" falls between "before" and "after".
        InUpdateOfFrame(1, probe =>
        {
            log.Add("before");
            probe.StartRoutine(Frames("s", 2));
            log.Add("after");
        });

        host.RunFrames(5);

        Assert.Equal(["before", "s0 f1", "after", "s1 f2", "s end f3"], log);
    }

    [Fact]
    public void RoutinesStepAfterEveryUpdateAndBeforeLateUpdate()
    {
        // Three steps outlast the two frames run, so no end line gets into the log.
        Probe probe = InUpdateOfFrame(1, p => p.StartRoutine(Frames("r", 3)));
        probe.onLateUpdate = () => log.Add($"late f{Time.frameCount}");
        probe.onStart = () => log.Add("start");

        host.RunFrames(2);

        // "r0 f1" comes from the starting call within Update. "r1 f2" is the first step the world
        // itself takes, and it must come ahead of "late f2".
        Assert.Equal(["start", "r0 f1", "late f1", "r1 f2", "late f2"], log);
    }

    [Theory]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0.5f, 1 / 60f, 30)]
    [InlineData(1 / 3f, 1 / 60f, 20)]
    [InlineData(0.05f, 0.1f, 1)]
    [InlineData(0f, 0.1f, 1)]
    public void WaitForSecondsResumesInTheFirstFrameInWhichTheTimeHasPassed(float seconds, float frameTime, int framesAfter)
    {
        int resumedIn = -1;
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            resumedIn = Time.frameCount;
        }
        InUpdateOfFrame(1, p => p.StartRoutine(Wait()));

        // The spare frames let a late resumption show up with its real number instead of as -1.
        host.RunFrames(framesAfter + 5, frameTime);

        // The wait begins in frame 1. For 0.25 s at 0.1 s a frame, two frames give only 0.2 s, so
        // it resumes after the third, in frame 4. A wait of 0 still costs one frame.
        Assert.Equal(1 + framesAfter, resumedIn);
    }

    [Theory]
    [InlineData(1f, false, 3)]
    [InlineData(0.5f, false, 6)]
    [InlineData(0f, false, -1)]
    [InlineData(0f, true, 3)]
    [InlineData(0.5f, true, 3)]
    [InlineData(2f, true, 3)]
    public void ScaledWaitsFollowTheTimeScaleAndRealtimeWaitsIgnoreIt(float timeScale, bool realtime, int framesAfter)
    {
        int resumedIn = -1;
        IEnumerator Wait()
        {
            yield return realtime ? new WaitForSecondsRealtime(0.3f) : new WaitForSeconds(0.3f);
            resumedIn = Time.frameCount;
        }
        // Set before the routine starts. At half speed each 0.1 s frame adds 0.05 s of game time,
        // so 0.3 s takes six frames; at 0 the scaled wait never ends and resumedIn keeps its -1.
        Time.timeScale = timeScale;
        // Started before the first frame, so the frame number at resumption equals the number of
        // frames waited.
        host.Run(Wait());

        host.RunFrames(50, 0.1f);

        Assert.Equal(framesAfter < 0 ? -1 : framesAfter, resumedIn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitUntilAndWaitWhileResumeInTheFirstLaterFrameWhoseCheckSaysSo(bool until)
    {
        bool flag = false;
        int resumedIn = -1;
        IEnumerator Wait()
        {
            // The WaitWhile check is negated, so both kinds let go on the same change of the flag
            // and share one expected frame.
            yield return until ? new WaitUntil(() => flag) : new WaitWhile(() => !flag);
            resumedIn = Time.frameCount;
        }
        host.RunFrames(1);
        host.Run(Wait());

        host.RunFrames(3);
        Assert.Equal(-1, resumedIn);
        // Changed between frames 4 and 5, so frame 5 is the first whose check can see it.
        flag = true;
        host.RunFrames(3);

        Assert.Equal(5, resumedIn);
    }

    [Fact]
    public void AConditionThatAlreadyHoldsIsCheckedFromTheNextFrameOn()
    {
        int resumedIn = -1;
        IEnumerator Wait()
        {
            yield return new WaitUntil(() => true);
            resumedIn = Time.frameCount;
        }
        // The condition holds already in frame 1, but yielding it gives up the rest of that
        // frame's step, so the routine goes on in frame 2.
        InUpdateOfFrame(1, p => p.StartRoutine(Wait()));

        host.RunFrames(3);

        Assert.Equal(2, resumedIn);
    }

    [Fact]
    public void AYieldedEnumeratorRunsNestedAtOnceAndItsParentResumesInTheStepInWhichItEnds()
    {
        IEnumerator Parent()
        {
            log.Add($"p0 f{Time.frameCount}");
            // The child takes its first step within the parent's, in frame 1. When it ends in
            // frame 2 the parent goes on in that same step, so nesting adds no frame of its own.
            yield return Frames("c", 1);
            log.Add($"p1 f{Time.frameCount}");
            yield return null;
            log.Add($"p end f{Time.frameCount}");
        }
        InUpdateOfFrame(1, p => p.StartRoutine(Parent()));

        host.RunFrames(4);

        Assert.Equal(["p0 f1", "c0 f1", "c end f2", "p1 f2", "p end f3"], log);
    }

    [Fact]
    public void AYieldedRoutineIsWaitedForAndAFinishedOneIsNot()
    {
        IEnumerator Waiter(Routine other)
        {
            yield return other;
            log.Add($"after other f{Time.frameCount}");
            yield return other;
            log.Add($"again f{Time.frameCount}");
        }
        IEnumerator Other()
        {
            yield return new WaitForSeconds(0.3f);
            log.Add($"other done f{Time.frameCount}");
        }
        // The inner StartRoutine is an argument and so runs first: Other is already waiting when
        // Waiter yields it. It ends in frame 4, three frames of 0.1 s after frame 1, and Waiter
        // resumes in that frame.
        InUpdateOfFrame(1, p => p.StartRoutine(Waiter(p.StartRoutine(Other()))));

        host.RunFrames(6, 0.1f);

        // "again f4" shows that yielding a finished routine lets the waiter go straight on without
        // losing a frame.
        Assert.Equal(["other done f4", "after other f4", "again f4"], log);
    }

    [Theory]
    [InlineData("StopRoutine", 2)]
    [InlineData("StopAllRoutines", 2)]
    [InlineData("deactivate", 2)]
    [InlineData("deactivate parent", 2)]
    [InlineData("destroy", 3)]
    [InlineData("disable component", 6)]
    public void ARoutineStopsWhenStoppedOrWhenItsOwnerIsDeactivatedOrDestroyed(string how, int lastStep)
    {
        var parent = new GameObject("parent");
        var owner = new GameObject("owner", parent);
        Routine? routine = null;
        Probe probe = owner.AddComponent<Probe>();
        var steps = new List<int>();
        // The last number in steps is the last frame in which the routine still ran.
        IEnumerator Forever()
        {
            while (true)
            {
                steps.Add(Time.frameCount);
                yield return null;
            }
        }
        probe.onUpdate = () =>
        {
            if (Time.frameCount == 1)
            {
                routine = probe.StartRoutine(Forever());
            }
            else if (Time.frameCount == 3)
            {
                // Update comes before the routines step, so stopping or deactivating in frame 3
                // leaves 2 as the last step. Destroy lets the step of frame 3 happen and takes
                // effect after it. Disabling the component does not stop its routines.
                Action act = how switch
                {
                    "StopRoutine" => () => probe.StopRoutine(routine),
                    "StopAllRoutines" => probe.StopAllRoutines,
                    "deactivate" => () => owner.SetActive(false),
                    "deactivate parent" => () => parent.SetActive(false),
                    "destroy" => () => GameObject.Destroy(owner),
                    _ => () => probe.enabled = false,
                };
                act();
            }
        };

        host.RunFrames(4);
        // Switching the objects back on must not revive a stopped routine, which the two further
        // frames would show. A destroyed owner is left alone.
        if (!owner.IsDestroyed)
        {
            owner.SetActive(true);
            parent.SetActive(true);
        }
        host.RunFrames(2);

        Assert.Equal(lastStep, steps[^1]);
        // Only the disabled component's routine reaches frame 6, and it alone is still not done.
        Assert.Equal(lastStep < 6, routine!.IsDone);
    }

    [Fact]
    public void ARoutineThatDeactivatesItsOwnObjectFinishesItsStepAndStops()
    {
        Runner runner = new GameObject("owner").AddComponent<Runner>();
        IEnumerator SwitchOff()
        {
            yield return null;
            // Deactivating the owner from within the routine cannot cut the running step short:
            // the code up to the next yield still runs, and the line after that yield is never
            // reached.
            runner.gameObject.SetActive(false);
            log.Add("rest of the step");
            yield return null;
            log.Add("never");
        }
        Routine routine = runner.StartRoutine(SwitchOff());

        host.RunFrames(3);

        Assert.Equal(["rest of the step"], log);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void StartingARoutineOnAnInactiveObjectThrows()
    {
        var node = new GameObject("off");
        Runner runner = node.AddComponent<Runner>();
        node.SetActive(false);

        Assert.Throws<InvalidOperationException>(() => runner.StartRoutine(Frames("x", 1)));
        // A template counts as inactive too, though nobody has switched it off.
        Assert.Throws<InvalidOperationException>(() => GameObject.CreateTemplate("template").AddComponent<Runner>().StartRoutine(Frames("x", 1)));
    }

    [Fact]
    public void AReusedWaitInstanceTimesEachYieldAfresh()
    {
        // One instance serves both yields. Each must take its own two frames of 0.1 s, ending in
        // frames 2 and 4; a due time kept from the first yield would let the second go too early.
        var wait = new WaitForSeconds(0.2f);
        IEnumerator Twice()
        {
            yield return wait;
            log.Add($"first f{Time.frameCount}");
            yield return wait;
            log.Add($"second f{Time.frameCount}");
        }
        host.Run(Twice());

        host.RunFrames(6, 0.1f);

        Assert.Equal(["first f2", "second f4"], log);
    }
}
