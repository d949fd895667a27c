/*
 * Tests what a frame does when a component's Update or routine throws. With World.ComponentError
 * set, each exception goes to that callback and the other components still run; without it, the
 * exception leaves RunFrames. The private components count their calls, so the tests can see who
 * ran.
 */
using System.Collections;
using Tessera.Engine;

public class ComponentErrorTests
{
    private sealed class Faulty : Component
    {
        public int updates;

        protected override void Update()
        {
            updates++;
            throw new InvalidOperationException("broken");
        }
    }

    private sealed class Counter : Component
    {
        public int updates;

        protected override void Update() => updates++;
    }

    private sealed class FaultyRoutine : Component
    {
        public int steps;

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            while (true)
            {
                yield return null;
                // Counted before the throw, so steps shows that the routine was resumed. It cannot
                // pass 1, as a C# iterator that has thrown is finished.
                steps++;
                throw new InvalidOperationException("broken routine");
            }
        }
    }

    [Fact]
    public void WithAReporterAFaultyComponentIsReportedAndTheFrameGoesOn()
    {
        var host = new HeadlessHost();
        var errors = new List<Exception>();
        host.World.ComponentError = errors.Add;
        Faulty faulty = new GameObject("faulty").AddComponent<Faulty>();
        Counter counter = new GameObject("counter").AddComponent<Counter>();
        FaultyRoutine routine = new GameObject("routine").AddComponent<FaultyRoutine>();
        host.RunFrames(3);
        // Faulty throws in all three frames and is still updated in the next one, and Counter
        // misses none.
        Assert.Equal((3, 3, 1), (faulty.updates, counter.updates, routine.steps));
        Assert.Equal(4, errors.Count); // three updates and the routine, which then ends
    }

    [Fact]
    public void WithoutAReporterTheExceptionPropagates()
    {
        var host = new HeadlessHost();
        new GameObject("faulty").AddComponent<Faulty>();
        Assert.Throws<InvalidOperationException>(() => host.RunFrames(1));
    }
}
