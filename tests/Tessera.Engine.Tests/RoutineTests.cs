/*
 * Checks when routines run: at which point of a frame they step, how long waits last, how nesting
 * works and what stops them. Routines are iterators that note Time.frameCount as they go, and the
 * tests compare those frame numbers. How a routine is started matters for the numbers: one started
 * through InUpdateOfFrame(1, ...) takes its first step inside frame 1, while one started with
 * host.Run before any frame has frame 1 as its first full frame of waiting.
 */
using System.Collections;
using Tessera.Engine;

namespace Tessera.Engine.Tests;

public class RoutineTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];

    /// <summary>A probe whose Update, in frame <paramref name="frame"/>, runs <paramref name="action"/>.</summary>
    private Probe InUpdateOfFrame(int frame, Action<Probe> action)
    {
        Probe probe = new GameObject("owner").AddComponent<Probe>();
        // The callback runs each frame, so the frame check is what makes the action happen only
        // once. The probe is handed to the action as owner for routines, and returned so that a
        // test can set its other callbacks.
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
    /// Logs one line per step and a closing line, so it takes steps + 1 runs to finish: with 2
    /// steps started in frame 1, the end comes in frame 3.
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
    public void A_routine_started_in_Update_runs_to_its_first_yield_at_once_then_one_step_each_later_frame()
    {
        InUpdateOfFrame(1, probe =>
        {
            log.Add("before");
            probe.StartRoutine(Frames("s", 2));
            log.Add("after");
        });

        // Runs past the expected end in frame 3, so a routine that stepped on afterwards would
        // show up in the log.
        host.RunFrames(5);

        Assert.Equal(["before", "s0 f1", "after", "s1 f2", "s end f3"], log);
    }

    [Fact]
    public void Routines_step_after_every_Update_and_before_LateUpdate()
    {
        // In frame 1 the first step runs inside Update itself, so frame 2 is the telling one:
        // there the engine steps the routine, and r1 must come before the LateUpdate line.
        Probe probe = InUpdateOfFrame(1, p => p.StartRoutine(Frames("r", 3)));
        probe.onLateUpdate = () => log.Add($"late f{Time.frameCount}");
        probe.onStart = () => log.Add("start");

        host.RunFrames(2);

        Assert.Equal(["start", "r0 f1", "late f1", "r1 f2", "late f2"], log);
    }

    /// <summary>
    /// The last number counts frames after the one in which the wait began. A wait of 0.25 at 0.1 a
    /// frame needs 3, since 2 give only 0.2; 0.3 also needs 3 and must not slip to a fourth through
    /// rounding. Even a wait of 0 resumes in the next frame, not in the same one.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0.5f, 1 / 60f, 30)]
    [InlineData(1 / 3f, 1 / 60f, 20)]
    [InlineData(0.05f, 0.1f, 1)]
    [InlineData(0f, 0.1f, 1)]
    public void WaitForSeconds_resumes_in_the_first_frame_in_which_the_time_has_passed(float seconds, float frameTime, int framesAfter)
    {
        int resumedIn = -1;
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            resumedIn = Time.frameCount;
        }
        InUpdateOfFrame(1, p => p.StartRoutine(Wait()));

        // Five frames to spare, so a wait that ends late fails with the frame it ended in and not
        // just with -1.
        host.RunFrames(framesAfter + 5, frameTime);

        Assert.Equal(1 + framesAfter, resumedIn);
    }

    /// <summary>
    /// For a wait of 0.3 at 0.1 a frame, scale 0.5 adds 0.05 a frame and so needs 6 frames, and
    /// scale 0 never gets there, shown as -1. The realtime wait takes 3 frames at any of the scales
    /// tried.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 3)]
    [InlineData(0.5f, false, 6)]
    [InlineData(0f, false, -1)]
    [InlineData(0f, true, 3)]
    [InlineData(0.5f, true, 3)]
    [InlineData(2f, true, 3)]
    public void Scaled_waits_follow_the_time_scale_and_realtime_waits_ignore_it(float timeScale, bool realtime, int framesAfter)
    {
        int resumedIn = -1;
        IEnumerator Wait()
        {
            yield return realtime ? new WaitForSecondsRealtime(0.3f) : new WaitForSeconds(0.3f);
            resumedIn = Time.frameCount;
        }
        Time.timeScale = timeScale;
        // Started before the first frame, so the frame number at the end equals the number of
        // frames waited, with no 1 to add.
        host.Run(Wait());

        host.RunFrames(50, 0.1f);

        Assert.Equal(framesAfter < 0 ? -1 : framesAfter, resumedIn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitUntil_and_WaitWhile_resume_in_the_first_later_frame_whose_check_says_so(bool until)
    {
        bool flag = false;
        int resumedIn = -1;
        IEnumerator Wait()
        {
            // Both forms wait for the flag to become true; WaitWhile gets the opposite condition.
            yield return until ? new WaitUntil(() => flag) : new WaitWhile(() => !flag);
            resumedIn = Time.frameCount;
        }
        host.RunFrames(1);
        host.Run(Wait());

        host.RunFrames(3);
        Assert.Equal(-1, resumedIn);
        // Frames 2 to 4 have passed with the check failing. The flag changes between frames, so
        // frame 5 is the first whose check can see it.
        flag = true;
        host.RunFrames(3);

        Assert.Equal(5, resumedIn);
    }

    [Fact]
    public void A_condition_that_already_holds_is_checked_from_the_next_frame_on()
    {
        int resumedIn = -1;
        IEnumerator Wait()
        {
            yield return new WaitUntil(() => true);
            resumedIn = Time.frameCount;
        }
        InUpdateOfFrame(1, p => p.StartRoutine(Wait()));

        host.RunFrames(3);

        // The condition holds from the start, yet the routine gives up the rest of frame 1 and
        // goes on in frame 2.
        Assert.Equal(2, resumedIn);
    }

    [Fact]
    public void A_yielded_enumerator_runs_nested_at_once_and_its_parent_resumes_in_the_step_in_which_it_ends()
    {
        IEnumerator Parent()
        {
            log.Add($"p0 f{Time.frameCount}");
            // The nested iterator logs c0 in the same frame as p0, and when it ends in frame 2 the
            // parent goes on in that same step. Nesting costs no frame of its own.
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
    public void A_yielded_routine_is_waited_for_and_a_finished_one_is_not()
    {
        IEnumerator Waiter(Routine other)
        {
            yield return other;
            log.Add($"after other f{Time.frameCount}");
            // The routine is done by now, so this yield does not give up the frame: "again" is
            // logged in frame 4 too.
            yield return other;
            log.Add($"again f{Time.frameCount}");
        }
        IEnumerator Other()
        {
            yield return new WaitForSeconds(0.3f);
            log.Add($"other done f{Time.frameCount}");
        }
        // The inner StartRoutine is evaluated first, so the other routine is already under way
        // when the waiter yields it. Its 0.3 seconds from frame 1 end in frame 4.
        InUpdateOfFrame(1, p => p.StartRoutine(Waiter(p.StartRoutine(Other()))));

        host.RunFrames(6, 0.1f);

        Assert.Equal(["other done f4", "after other f4", "again f4"], log);
    }

    /// <summary>
    /// The routine steps in frames 1 and 2, and the action comes in the Update of frame 3, ahead of
    /// that frame's step. Stopping or deactivating therefore leaves 2 as the last step. Destroy
    /// waits for the end of the frame, so step 3 still happens. Disabling the component does not
    /// stop the routine, which goes on to the last frame, 6.
    /// </summary>
    [Theory]
    [InlineData("StopRoutine", 2)]
    [InlineData("StopAllRoutines", 2)]
    [InlineData("deactivate", 2)]
    [InlineData("deactivate parent", 2)]
    [InlineData("destroy", 3)]
    [InlineData("disable component", 6)]
    public void A_routine_stops_when_stopped_or_when_its_owner_is_deactivated_or_destroyed(string how, int lastStep)
    {
        var parent = new GameObject("parent");
        var owner = new GameObject("owner", parent);
        Routine? routine = null;
        Probe probe = owner.AddComponent<Probe>();
        var steps = new List<int>();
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
        // Switches the objects on again to show that a routine stopped by deactivation does not
        // come back to life in the two frames that follow. A destroyed owner is left alone.
        if (!owner.IsDestroyed)
        {
            owner.SetActive(true);
            parent.SetActive(true);
        }
        host.RunFrames(2);

        Assert.Equal(lastStep, steps[^1]);
        // Only the disabled component has a last step of 6, so the comparison picks out the cases
        // in which the routine must have ended.
        Assert.Equal(lastStep < 6, routine!.IsDone);
    }

    [Fact]
    public void A_routine_that_deactivates_its_own_object_finishes_its_step_and_stops()
    {
        Runner runner = new GameObject("owner").AddComponent<Runner>();
        IEnumerator SwitchOff()
        {
            yield return null;
            // Deactivating the owner cannot break off code that is already running: the step goes
            // on to its next yield, and the routine is not resumed after that.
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
    public void Starting_a_routine_on_an_inactive_object_throws()
    {
        var node = new GameObject("off");
        Runner runner = node.AddComponent<Runner>();
        node.SetActive(false);

        Assert.Throws<InvalidOperationException>(() => runner.StartRoutine(Frames("x", 1)));
        // A component on a template is refused in the same way as one on an inactive object.
        Assert.Throws<InvalidOperationException>(() => GameObject.CreateTemplate("template").AddComponent<Runner>().StartRoutine(Frames("x", 1)));
    }

    [Fact]
    public void A_reused_wait_instance_times_each_yield_afresh()
    {
        // One instance serves both yields. At 0.1 a frame the first wait ends in frame 2 and the
        // second must take two frames more; if the instance kept the time it had already counted,
        // the second would end too early.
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
