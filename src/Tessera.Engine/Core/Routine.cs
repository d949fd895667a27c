using System.Collections;

namespace Tessera.Engine;

/// <summary>Yielded by a routine: resume once this many scaled seconds have passed. An instance may be yielded again and again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume once this many unscaled seconds have passed, whatever <c>Time.timeScale</c> is.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume in the first later frame in which the check is true.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> predicate { get; } = predicate;
}

/// <summary>Yielded by a routine: resume in the first later frame in which the check is false.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> predicate { get; } = predicate;
}

/// <summary>A running timed routine; see <see cref="Component.StartRoutine"/> for its frame semantics.</summary>
public sealed class Routine
{
    private enum Wait
    {
        NextFrame,
        ScaledSeconds,
        UnscaledSeconds,
        Condition,
        Done,
    }

    internal readonly Component owner;
    private readonly List<IEnumerator> stack = [];
    private Wait wait;
    private double remaining;
    private Func<bool>? condition;
    private bool resumeWhen;
    private Func<bool>? done;

    /// <summary>The last frame in which this routine ran a step; it runs one step a frame at most.</summary>
    internal int lastFrame;

    internal Routine(Component owner, IEnumerator body, int frame)
    {
        this.owner = owner;
        stack.Add(body);
        lastFrame = frame;
    }

    /// <summary>Ended, or stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop()
    {
        if (!IsDone)
        {
            IsDone = true;
            stack.Clear();
            owner.routineCount--;
        }
    }

    internal void Step(FrameClock clock)
    {
        if (IsDone || lastFrame == clock.frameCount)
        {
            return;
        }
        lastFrame = clock.frameCount;
        if (WaitIsOver(clock))
        {
            Resume();
        }
    }

    /// <summary>Runs the body up to its next wait, through nested enumerators.</summary>
    internal void Resume()
    {
        condition = done = null;
        while (!IsDone)
        {
            IEnumerator top = stack[^1];
            bool more = top.MoveNext();
            if (IsDone)
            {
                return; // stopped from inside the step
            }
            if (!more)
            {
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0)
                {
                    Stop();
                    return;
                }
                continue;
            }
            if (StartWait(top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when the body goes on at once.</summary>
    private bool StartWait(object? yielded)
    {
        switch (yielded)
        {
            case IEnumerator nested:
                stack.Add(nested);
                return false;
            case Routine other:
                return WaitFor(() => other.IsDone);
            case AsyncOperation operation:
                return WaitFor(() => operation.isDone);
            case WaitForSeconds w:
                (wait, remaining) = (Wait.ScaledSeconds, w.seconds);
                return true;
            case WaitForSecondsRealtime w:
                (wait, remaining) = (Wait.UnscaledSeconds, w.seconds);
                return true;
            case WaitUntil w:
                (wait, condition, resumeWhen) = (Wait.Condition, w.predicate, true);
                return true;
            case WaitWhile w:
                (wait, condition, resumeWhen) = (Wait.Condition, w.predicate, false);
                return true;
            default:
                wait = Wait.NextFrame;
                return true;
        }
    }

    private bool WaitFor(Func<bool> isDone)
    {
        if (isDone())
        {
            return false;
        }
        (wait, done) = (Wait.Done, isDone);
        return true;
    }

    /// <summary>Asks the world for the frame in which this routine's wait may end; a condition is checked in every frame that runs.</summary>
    internal void WantNextStep(World world)
    {
        switch (wait)
        {
            case Wait.NextFrame:
                world.WantFrameIn(0);
                break;
            case Wait.ScaledSeconds:
                world.WantFrameIn(remaining, scaled: true);
                break;
            case Wait.UnscaledSeconds:
                world.WantFrameIn(remaining);
                break;
        }
    }

    private bool WaitIsOver(FrameClock clock)
    {
        switch (wait)
        {
            case Wait.ScaledSeconds:
                remaining -= clock.deltaTime;
                return remaining <= FrameClock.Epsilon;
            case Wait.UnscaledSeconds:
                remaining -= clock.unscaledDeltaTime;
                return remaining <= FrameClock.Epsilon;
            case Wait.Condition:
                return condition!() == resumeWhen;
            case Wait.Done:
                return done!();
            default:
                return true;
        }
    }
}

/// <summary>The world's routines, stepped after Update in the order they were started.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> routines = [];

    public Routine Start(Component owner, IEnumerator body, int frame)
    {
        var routine = new Routine(owner, body, frame);
        routines.Add(routine);
        owner.routineCount++;
        routine.Resume();
        return routine;
    }

    public void StepAll(FrameClock clock)
    {
        // Indexed: a step may start routines; they ran their first step already and wait for the next frame.
        for (int i = 0; i < routines.Count; i++)
        {
            Routine routine = routines[i];
            try
            {
                routine.Step(clock);
            }
            catch (Exception e) when (routine.owner.gameObject.world.ComponentError is { } report)
            {
                routine.Stop();
                report(e);
            }
        }
        routines.RemoveAll(static routine => routine.IsDone);
    }

    public void WantNextSteps(World world)
    {
        foreach (Routine routine in routines)
        {
            if (!routine.IsDone)
            {
                routine.WantNextStep(world);
            }
        }
    }

    public void StopOwnedBy(Component owner)
    {
        foreach (Routine routine in routines)
        {
            if (routine.owner == owner)
            {
                routine.Stop();
            }
        }
    }
}
