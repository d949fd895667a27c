/*
 * Pins down when components get their lifecycle callbacks and in which order, as objects are
 * created, activated, disabled, moved in the tree and destroyed. Probe components write entries of
 * the form "name.Callback" to the log that StartLog returns, and most tests run frames on the
 * headless host and compare that whole log, so an extra, missing or misplaced call fails them.
 * Tests that care only about a later phase clear the log first. xUnit creates a new instance for
 * each test, so each one starts its own log.
 */
using Tessera.Engine;

namespace Tessera.Engine.Tests;

public class LifecycleTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = Probe.StartLog();

    /// <summary>A component that reads, in Awake, a field its creator set after adding it.</summary>
    public sealed class Configured : Component
    {
        public int value;
        /// <summary>
        /// Starts at -1 so that an Awake that never ran can be told from one that read the default
        /// 0 of the field.
        /// </summary>
        public int seenInAwake = -1;

        protected override void Awake() => seenInAwake = value;
    }

    private static GameObject Probed(string name, GameObject? parent = null)
    {
        var node = new GameObject(name, parent);
        node.AddComponent<Probe>();
        return node;
    }

    [Fact]
    public void ASceneObjectGetsAwakeOnEnableThenStartBeforeItsFirstUpdateThenUpdateAndLateUpdateEachFrame()
    {
        SceneManager.Register("Only", 0, _ => new GameObject("a").AddComponent<Probe>());
        SceneManager.sceneLoaded += scene => log.Add($"loaded {scene.name}");
        SceneManager.LoadScene(0);

        host.RunFrames(2);

        // The sceneLoaded handler runs after the scene's objects have woken but before Start,
        // which waits for the first frame's updates.
        Assert.Equal(["a.Awake", "a.OnEnable", "loaded Only", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate"], log);
    }

    [Fact]
    public void AnInactiveObjectWakesWhenFirstActivatedAndOnlyOnce()
    {
        var node = new GameObject("a");
        // Deactivation has to come before AddComponent, because adding a component to an active
        // object wakes it at once.
        node.SetActive(false);
        node.AddComponent<Probe>();
        host.RunFrames(1);
        Assert.Empty(log);

        node.SetActive(true);
        host.RunFrames(1);
        node.SetActive(false);
        node.SetActive(true);
        host.RunFrames(1);

        // The second activation yields OnEnable alone; Awake and Start are not repeated.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], log);
    }

    [Fact]
    public void ActivatingAParentWakesTheChildrenThatAreActiveThemselves()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        new GameObject("on", parent).AddComponent<Probe>();
        var off = new GameObject("off", parent);
        off.SetActive(false);
        off.AddComponent<Probe>();

        parent.SetActive(true);

        // No frame has run, so the waking happens inside SetActive. The child that is itself
        // inactive stays asleep under its active parent.
        Assert.Equal(["on.Awake", "on.OnEnable"], log);
        Assert.False(off.activeInHierarchy);
    }

    [Fact]
    public void ADisabledComponentGetsOnDisableAndNoUpdatesAndKeepsItsAwakeAndStart()
    {
        Probe probe = new GameObject("a").AddComponent<Probe>();
        host.RunFrames(1);
        probe.enabled = false;
        host.RunFrames(1);
        probe.enabled = true;
        host.RunFrames(1);

        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], log);
    }

    [Fact]
    public void UpdatesRunInTreeOrderAndFollowSiblingChanges()
    {
        GameObject root = Probed("root");
        GameObject first = Probed("first", root);
        Probed("grandchild", first);
        GameObject second = Probed("second", root);
        host.RunFrames(1);

        List<string> Updates() => [.. log.Where(l => l.EndsWith(".Update", StringComparison.Ordinal))];
        // The order is depth first, with a parent before its children and siblings by index, not
        // the order of creation alone.
        Assert.Equal(["root.Update", "first.Update", "grandchild.Update", "second.Update"], Updates());

        log.Clear();
        second.SetAsFirstSibling();
        host.RunFrames(1);
        // Moving a sibling reorders whole subtrees: grandchild still follows first.
        Assert.Equal(["root.Update", "second.Update", "first.Update", "grandchild.Update"], Updates());
        Assert.Equal(0, second.GetSiblingIndex());
    }

    [Fact]
    public void AnObjectMadeDuringUpdateWakesAtOnceAndStartsInTheNextFrame()
    {
        Probe maker = new GameObject("maker").AddComponent<Probe>();
        maker.onUpdate = () =>
        {
            // Limits the creation to the first frame; otherwise the second frame would make
            // another object.
            if (Time.frameCount == 1)
            {
                new GameObject("made").AddComponent<Probe>();
            }
        };
        host.RunFrames(2);

        // The new object gets neither Update nor LateUpdate in the frame that made it. In the next
        // frame its Start runs before the maker's Update, so pending starts come ahead of the
        // whole update pass.
        Assert.Equal(
            ["maker.Awake", "maker.OnEnable", "maker.Start", "maker.Update", "made.Awake", "made.OnEnable", "maker.LateUpdate",
                "made.Start", "maker.Update", "made.Update", "maker.LateUpdate", "made.LateUpdate"],
            log);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameThenDisablesAndDestroysTheSubtree()
    {
        GameObject doomed = Probed("doomed");
        GameObject child = Probed("child", doomed);
        Probe killer = Probed("sibling").GetComponent<Probe>()!;
        host.RunFrames(1);
        log.Clear();
        // Set after the first frame so that the object is alive and started by then. The callback
        // also runs in the second of the two frames below, where destroying the already destroyed
        // object adds nothing to the log.
        killer.onUpdate = () => GameObject.Destroy(doomed);

        // Puts doomed behind its killer in update order. Its Update then comes after the Destroy
        // call in the same frame, which shows that destruction is deferred.
        doomed.SetAsLastSibling();
        host.RunFrames(2);

        // At the end of the frame the whole subtree is disabled first and only then destroyed,
        // parent before child in both passes.
        Assert.Equal(
            ["sibling.Update", "doomed.Update", "child.Update", "sibling.LateUpdate", "doomed.LateUpdate", "child.LateUpdate",
                "doomed.OnDisable", "child.OnDisable", "doomed.OnDestroy", "child.OnDestroy", "sibling.Update", "sibling.LateUpdate"],
            log);
        Assert.True(doomed.IsDestroyed && child.IsDestroyed);
        Assert.Null(GameObject.Find("child"));
        Assert.DoesNotContain(doomed, host.World.FindAll<Probe>().Select(p => p.gameObject));
    }

    [Fact]
    public void DestroyingAnObjectThatNeverWokeCallsNothing()
    {
        var node = new GameObject("sleeper");
        node.SetActive(false);
        Probe probe = node.AddComponent<Probe>();

        GameObject.Destroy(node);
        host.RunFrames(1);

        Assert.Empty(log);
        // The component is still marked destroyed, although no OnDisable or OnDestroy was called
        // for want of an earlier Awake.
        Assert.True(probe.IsDestroyed);
    }

    [Fact]
    public void PauseResumeAndQuitReachEveryEnabledComponentAndQuittingDestroysEverything()
    {
        new GameObject("a").AddComponent<Probe>();
        var off = new GameObject("off");
        off.AddComponent<Probe>();
        // This object woke when its probe was added and is disabled only now. It therefore gets no
        // pause or quit call and no second OnDisable, but it does get OnDestroy.
        off.SetActive(false);
        host.RunFrames(1);
        log.Clear();

        host.Pause();
        host.Resume();
        host.Quit();
        host.RunFrames(1);

        Assert.Equal(
            ["a.OnApplicationPause(True)", "a.OnApplicationPause(False)", "a.OnApplicationQuit", "a.OnDisable", "a.OnDestroy", "off.OnDestroy"],
            log);
        Assert.True(host.World.HasQuit);
    }

    [Fact]
    public void ObjectsBuiltInASceneWakeAfterTheBuildSoTheBuildCanSetTheirFieldsFirst()
    {
        Configured? built = null;
        SceneManager.Register("Built", 0, _ =>
        {
            built = new GameObject("x").AddComponent<Configured>();
            // Set after AddComponent returns, so Awake can only see 7 if waking is held back until
            // the build callback is done.
            built.value = 7;
        });
        SceneManager.LoadScene("Built");
        host.RunFrames(1);

        Assert.Equal(7, built!.seenInAwake);

        Configured direct = new GameObject("y").AddComponent<Configured>();
        // Outside a scene build Awake runs inside AddComponent, before a caller can set a field,
        // so it reads 0.
        Assert.Equal(0, direct.seenInAwake);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesAndBackEnables()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var node = new GameObject("a");
        node.AddComponent<Probe>();

        node.SetParent(off);
        node.SetParent(null);

        // Both changes take effect inside SetParent; no frame runs, so Start and Update are
        // absent.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable"], log);
        Assert.Same(host.World.FindAll<Probe>()[0].gameObject, node);
    }

    [Fact]
    public void ReparentingKeepsTheLocalPositionUnlessAskedToKeepTheWorldPosition()
    {
        var parent = new GameObject("parent") { localPosition = new Vector2(100, 50), localScale = new Vector2(2, 2) };
        var a = new GameObject("a") { localPosition = new Vector2(10, 10) };
        var b = new GameObject("b") { localPosition = new Vector2(10, 10) };

        a.SetParent(parent);
        b.SetParent(parent, worldPositionStays: true);

        // The local (10, 10) is kept and goes through the parent's scale and offset: 100 + 10 * 2
        // = 120 and 50 + 10 * 2 = 70.
        Assert.Equal(new Vector2(120, 70), a.position);
        // Keeping the world position means new local values: (10 - 100) / 2 = -45 and (10 - 50) /
        // 2 = -20, with a local scale of 0.5 to cancel the parent's 2.
        Assert.Equal(new Vector2(10, 10), b.position);
        Assert.Equal(Vector2.One, b.worldScale);
        // By now a is a child of parent, so this would close a loop in the tree and must be
        // refused.
        Assert.Throws<ArgumentException>(() => parent.SetParent(a));
    }
}
