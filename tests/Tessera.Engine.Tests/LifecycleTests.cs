/*
 * Pins down the order in which components get their lifecycle calls, and what activation,
 * reparenting, destruction, pausing and scene building do to it. Probe components write lines such
 * as "a.Awake" into a shared log, and most tests compare the whole log, so an extra, missing or
 * misplaced call fails them. Some changes take effect within the call itself and others wait for a
 * frame, so where a test runs frames is part of what it checks.
 */
using Tessera.Engine;

namespace Tessera.Engine.Tests;

public class LifecycleTests
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Probes write here without being handed the list. xUnit makes a new instance of the class for
    /// each test, so each starts its own log.
    /// </summary>
    private readonly List<string> log = Probe.StartLog();

    /// <summary>A component that reads, in Awake, a field its creator set after adding it.</summary>
    public sealed class Configured : Component
    {
        public int value;
        /// <summary>
        /// The -1 tells "Awake has not run" apart from "Awake ran and read the default 0".
        /// </summary>
        public int seenInAwake = -1;

        protected override void Awake() => seenInAwake = value;
    }

    /// <summary>
    /// The node's name becomes the prefix of its log lines, so names must differ within a test for
    /// the lines to be told apart.
    /// </summary>
    private static GameObject Probed(string name, GameObject? parent = null)
    {
        var node = new GameObject(name, parent);
        node.AddComponent<Probe>();
        return node;
    }

    [Fact]
    public void A_scene_object_gets_Awake_OnEnable_then_Start_before_its_first_Update_then_Update_and_LateUpdate_each_frame()
    {
        SceneManager.Register("Only", 0, _ => new GameObject("a").AddComponent<Probe>());
        // Puts the event into the same log, which shows that it comes after the scene's objects
        // have woken and before their Start.
        SceneManager.sceneLoaded += scene => log.Add($"loaded {scene.name}");
        SceneManager.LoadScene(0);

        host.RunFrames(2);

        Assert.Equal(["a.Awake", "a.OnEnable", "loaded Only", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate"], log);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated_and_only_once()
    {
        var node = new GameObject("a");
        // Switched off before the probe is added; on an active object adding the component would
        // already call Awake.
        node.SetActive(false);
        node.AddComponent<Probe>();
        host.RunFrames(1);
        Assert.Empty(log);

        node.SetActive(true);
        host.RunFrames(1);
        // Off and on again with no frame between still logs OnDisable and OnEnable, as both follow
        // at once, but Awake and Start do not come a second time.
        node.SetActive(false);
        node.SetActive(true);
        host.RunFrames(1);

        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], log);
    }

    [Fact]
    public void Activating_a_parent_wakes_the_children_that_are_active_themselves()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        new GameObject("on", parent).AddComponent<Probe>();
        var off = new GameObject("off", parent);
        off.SetActive(false);
        off.AddComponent<Probe>();

        // No frame is run in this test: the children wake inside SetActive. The child called off
        // has its own flag cleared, so an active parent is not enough to wake it.
        parent.SetActive(true);

        Assert.Equal(["on.Awake", "on.OnEnable"], log);
        Assert.False(off.activeInHierarchy);
    }

    [Fact]
    public void A_disabled_component_gets_OnDisable_and_no_updates_and_keeps_its_Awake_and_Start()
    {
        Probe probe = new GameObject("a").AddComponent<Probe>();
        host.RunFrames(1);
        // Logs OnDisable at once. The frame that follows adds nothing, and enabling again brings
        // OnEnable and updates but no second Awake or Start.
        probe.enabled = false;
        host.RunFrames(1);
        probe.enabled = true;
        host.RunFrames(1);

        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], log);
    }

    [Fact]
    public void Updates_run_in_tree_order_and_follow_sibling_changes()
    {
        GameObject root = Probed("root");
        GameObject first = Probed("first", root);
        Probed("grandchild", first);
        GameObject second = Probed("second", root);
        host.RunFrames(1);

        // The dot before Update matters: without it the LateUpdate lines would match as well.
        List<string> Updates() => [.. log.Where(l => l.EndsWith(".Update", StringComparison.Ordinal))];
        Assert.Equal(["root.Update", "first.Update", "grandchild.Update", "second.Update"], Updates());

        log.Clear();
        // The tree is walked depth first, a parent before its children, so second now comes before
        // first and the whole branch under first.
        second.SetAsFirstSibling();
        host.RunFrames(1);
        Assert.Equal(["root.Update", "second.Update", "first.Update", "grandchild.Update"], Updates());
        Assert.Equal(0, second.GetSiblingIndex());
    }

    [Fact]
    public void An_object_made_during_Update_wakes_at_once_and_starts_in_the_next_frame()
    {
        Probe maker = new GameObject("maker").AddComponent<Probe>();
        maker.onUpdate = () =>
        {
            // Frames count from 1, so the object is made once, in the first Update. Its Awake and
            // OnEnable fall between the maker's Update and LateUpdate, yet it gets no LateUpdate
            // in that frame. In the next frame its Start comes before any Update.
            if (Time.frameCount == 1)
            {
                new GameObject("made").AddComponent<Probe>();
            }
        };
        host.RunFrames(2);

        Assert.Equal(
            ["maker.Awake", "maker.OnEnable", "maker.Start", "maker.Update", "made.Awake", "made.OnEnable", "maker.LateUpdate",
                "made.Start", "maker.Update", "made.Update", "maker.LateUpdate", "made.LateUpdate"],
            log);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_then_disables_and_destroys_the_subtree()
    {
        GameObject doomed = Probed("doomed");
        GameObject child = Probed("child", doomed);
        Probe killer = Probed("sibling").GetComponent<Probe>()!;
        host.RunFrames(1);
        log.Clear();
        // Runs in both frames, so the second call gets an object that is already destroyed; the
        // expected log shows that this adds no lines.
        killer.onUpdate = () => GameObject.Destroy(doomed);

        // Moves doomed behind the sibling, so that Destroy is called before doomed has had its
        // Update. That it still gets Update and LateUpdate in that frame shows the destruction
        // waits.
        doomed.SetAsLastSibling();
        host.RunFrames(2);

        // The whole subtree is disabled, parent first, before any of it gets OnDestroy.
        Assert.Equal(
            ["sibling.Update", "doomed.Update", "child.Update", "sibling.LateUpdate", "doomed.LateUpdate", "child.LateUpdate",
                "doomed.OnDisable", "child.OnDisable", "doomed.OnDestroy", "child.OnDestroy", "sibling.Update", "sibling.LateUpdate"],
            log);
        Assert.True(doomed.IsDestroyed && child.IsDestroyed);
        Assert.Null(GameObject.Find("child"));
        // Destroyed objects must also be gone from lookups by name and by component type.
        Assert.DoesNotContain(doomed, host.World.FindAll<Probe>().Select(p => p.gameObject));
    }

    [Fact]
    public void Destroying_an_object_that_never_woke_calls_nothing()
    {
        var node = new GameObject("sleeper");
        // Keeps the probe from waking when it is added. OnDisable and OnDestroy are only for
        // components that have had Awake, though IsDestroyed is set all the same.
        node.SetActive(false);
        Probe probe = node.AddComponent<Probe>();

        GameObject.Destroy(node);
        host.RunFrames(1);

        Assert.Empty(log);
        Assert.True(probe.IsDestroyed);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_every_enabled_component_and_quitting_destroys_everything()
    {
        new GameObject("a").AddComponent<Probe>();
        var off = new GameObject("off");
        off.AddComponent<Probe>();
        // This probe woke when it was added and is now inactive. It therefore misses the pause and
        // quit calls and a second OnDisable, but still gets OnDestroy.
        off.SetActive(false);
        host.RunFrames(1);
        // Drops the wake-up and first-frame lines, including the OnDisable from switching off, so
        // that only the calls from here on are compared.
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
    public void Objects_built_in_a_scene_wake_after_the_build_so_the_build_can_set_their_fields_first()
    {
        Configured? built = null;
        SceneManager.Register("Built", 0, _ =>
        {
            built = new GameObject("x").AddComponent<Configured>();
            // Set after AddComponent has returned. Awake sees the 7 only because waking is held
            // back until the scene's build function is done.
            built.value = 7;
        });
        SceneManager.LoadScene("Built");
        host.RunFrames(1);

        Assert.Equal(7, built!.seenInAwake);

        // Outside a scene build Awake runs inside AddComponent. Reading 0, not -1, proves that it
        // had already run, before a caller could set the field.
        Configured direct = new GameObject("y").AddComponent<Configured>();
        Assert.Equal(0, direct.seenInAwake);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var node = new GameObject("a");
        node.AddComponent<Probe>();

        // The node's own active flag does not change; it is the inactive parent that disables it,
        // and moving it back to the root enables it again, each within the call.
        node.SetParent(off);
        node.SetParent(null);

        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable"], log);
        Assert.Same(host.World.FindAll<Probe>()[0].gameObject, node);
    }

    [Fact]
    public void Reparenting_keeps_the_local_position_unless_asked_to_keep_the_world_position()
    {
        var parent = new GameObject("parent") { localPosition = new Vector2(100, 50), localScale = new Vector2(2, 2) };
        var a = new GameObject("a") { localPosition = new Vector2(10, 10) };
        var b = new GameObject("b") { localPosition = new Vector2(10, 10) };

        a.SetParent(parent);
        b.SetParent(parent, worldPositionStays: true);

        // The local (10, 10) is kept and now goes through the parent: 100 + 2 × 10 = 120 and 50 +
        // 2 × 10 = 70.
        Assert.Equal(new Vector2(120, 70), a.position);
        Assert.Equal(new Vector2(10, 10), b.position);
        // The parent doubles sizes, so keeping the world scale at 1 means that the local scale has
        // to be halved along with the change of position.
        Assert.Equal(Vector2.One, b.worldScale);
        // At this point a is a child of parent, so the move would close a loop in the tree, and it
        // is refused.
        Assert.Throws<ArgumentException>(() => parent.SetParent(a));
    }
}
