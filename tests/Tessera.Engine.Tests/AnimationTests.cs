/*
 * Tests the engine's time-driven components frame by frame: animator states, tweens, the dialog
 * animation and delayed switching of objects. A HeadlessHost stands behind each test, made before
 * any GameObject, and its RunFrames moves time on by a chosen step, so results can be stated as
 * exact frame counts. An animator shows time 0 in its first frame, whereas a tween or a delay
 * already counts that frame; the expected counts differ by one for this reason. Several tests set
 * Time.timeScale to 0 to tell scaled from unscaled time.
 */
using Tessera.Engine;
using static Tessera.Engine.Tests.Nodes;

namespace Tessera.Engine.Tests;

public class AnimatorTests
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Filled by the callbacks that Tile registers, one entry for each pose applied, with t as the
    /// fraction of the state's duration.
    /// </summary>
    private readonly List<(string state, float t)> poses = [];

    /// <summary>
    /// Builds a looping Idle of one second, a Miss that returns to Idle, and a HaiDestroy without a
    /// next state, which therefore stays on its last pose.
    /// </summary>
    private Animator Tile(float missDuration = 0.3f)
    {
        Animator animator = new GameObject("hai").AddComponent<Animator>();
        Action<GameObject, float> Record(string state) => (_, t) => poses.Add((state, t));
        animator.AddState("Idle", 1, loop: true, Record("Idle"))
            .AddState("Miss", missDuration, apply: Record("Miss"), next: "Idle")
            .AddState("HaiDestroy", 0.3f, apply: Record("HaiDestroy"))
            .AddTrigger("Destroy", "HaiDestroy");
        return animator;
    }

    /// <summary>
    /// The expected count is duration / (frameTime * speed), rounded up: 0.3 s at speed 2 moves 0.2
    /// s a frame and needs 2 frames. A duration of 0 is finished in the first frame, with a
    /// normalized time of 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.1f, 1, 3)]
    [InlineData(0.3f, 0.1f, 2, 2)]
    [InlineData(0.3f, 0.1f, 0.5f, 6)]
    [InlineData(0.25f, 1 / 60f, 1, 15)]
    [InlineData(0f, 1 / 60f, 1, 0)]
    public void AStateIsFinishedOnceItsDurationHasPlayed(float duration, float frameTime, float speed, int frames)
    {
        Animator animator = new GameObject("hai").AddComponent<Animator>();
        animator.AddState("HaiDestroy", duration);
        animator.speed = speed;

        // This frame only shows the state at time 0, so it is left out of the count.
        host.RunFrames(1, frameTime);
        int finishedAfter = 0;
        // The limit of 100 turns a state that never finishes into a failed assertion instead of an
        // endless loop.
        while (!animator.IsFinished && finishedAfter < 100)
        {
            host.RunFrames(1, frameTime);
            finishedAfter++;
        }

        Assert.Equal(frames, finishedAfter);
        Assert.Equal(1, animator.normalizedTime, 4);
    }

    [Fact]
    public void TheFirstStatePlaysAndLoopsWithoutEverFinishing()
    {
        Animator animator = Tile();

        host.RunFrames(30, 0.1f);

        Assert.Equal("Idle", animator.GetCurrentStateName());
        Assert.False(animator.IsFinished);
        Assert.Equal(0, poses[0].t);
        // Pose 15 is at 1.5 s, which the one-second loop wraps to 0.5.
        Assert.Equal(0.5f, poses[15].t, 3);
        Assert.All(poses, p => Assert.InRange(p.t, 0, 1));
    }

    [Fact]
    public void ATriggerEntersItsStateAtOnceAndAStateWithANextStateMovesOnWhenItEnds()
    {
        Animator animator = Tile();
        host.RunFrames(2, 0.1f);
        poses.Clear();

        // No AddTrigger names Miss, so a state's own name also works as a trigger. The state
        // changes within the call, before a frame runs.
        animator.SetTrigger("Miss");
        Assert.Equal("Miss", animator.GetCurrentStateName());
        host.RunFrames(5, 0.1f);

        Assert.Equal(["Miss", "Miss", "Miss", "Miss", "Idle"], poses.Select(p => p.state));
        // The last pose at 1 gets a frame of its own, and Idle starts from 0 in the frame after
        // it.
        float[] times = [0, 1 / 3f, 2 / 3f, 1, 0];
        Assert.All(times.Zip(poses), pair => Assert.Equal(pair.First, pair.Second.t, 4));
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void ANamedTriggerLeadsToItsStateAndUnknownStatesAreRefused()
    {
        Animator animator = Tile();

        animator.SetTrigger("Destroy");
        // Four frames show 0, 0.1, 0.2 and 0.3 s, just enough to finish HaiDestroy.
        host.RunFrames(4, 0.1f);

        Assert.Equal("HaiDestroy", animator.GetCurrentStateName());
        Assert.True(animator.IsFinished);
        Assert.Throws<ArgumentException>(() => animator.Play("Nothing"));
        Assert.Throws<ArgumentException>(() => animator.SetTrigger("Nothing"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void APausedGameFreezesAnimatorsUnlessTheyRunOnUnscaledTime(bool unscaled, bool finishes)
    {
        Animator animator = Tile();
        animator.unscaledTime = unscaled;
        animator.Play("HaiDestroy");
        Time.timeScale = 0;

        // One second of frames is well over the 0.3 s of HaiDestroy, so only the stopped time
        // scale can keep it from finishing.
        host.RunFrames(10, 0.1f);

        Assert.Equal(finishes, animator.IsFinished);
    }
}

public class TweenTests
{
    private readonly HeadlessHost host = new();

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.OutBack)]
    public void EveryEaseStartsAt0AndEndsAt1(Ease ease)
    {
        Assert.Equal(0, Tween.Evaluate(ease, 0), 5);
        Assert.Equal(1, Tween.Evaluate(ease, 1), 5);
        // Input past 1 is clamped, which matters when the last frame overshoots the duration.
        Assert.Equal(1, Tween.Evaluate(ease, 7), 5);
    }

    [Fact]
    public void AMoveStartsAtOnceAndLandsOnItsEndInTheFrameItsDurationHasPassed()
    {
        var node = new GameObject("tile") { localPosition = new Vector2(0, 0) };
        Routine move = host.Run(Tween.Move(node, new Vector2(30, 60), 0.3f, Ease.Linear));
        var seen = new List<Vector2>();

        for (int i = 0; i < 4; i++)
        {
            host.RunFrames(1, 0.1f);
            seen.Add(node.localPosition);
        }

        Near(new Vector2(10, 20), seen[0]);
        Near(new Vector2(20, 40), seen[1]);
        // Compared exactly, unlike the steps before it: the move has to end on the given position
        // without rounding error.
        Assert.Equal(new Vector2(30, 60), seen[2]);
        Assert.True(move.IsDone);
    }

    [Fact]
    public void AFadeSetsTheCanvasGroupWhenThereIsOneAndElseTheGraphic()
    {
        Image plain = Image("plain");
        Image grouped = Image("grouped");
        CanvasGroup group = grouped.gameObject.AddComponent<CanvasGroup>();

        host.Run(Tween.Fade(plain.gameObject, 0.25f, 0.2f));
        host.Run(Tween.Fade(grouped.gameObject, 0.25f, 0.2f));
        host.RunFrames(1, 0.1f);
        // Halfway from 1 to 0.25: 1 - 0.75 / 2 = 0.625.
        Assert.Equal(0.625f, plain.color.a, 4);
        host.RunFrames(1, 0.1f);

        Assert.Equal(0.25f, plain.color.a, 4);
        // With a group present the graphic's own alpha stays at 1; fading both would multiply the
        // two.
        Assert.Equal((0.25f, 1f), (group.alpha, grouped.color.a));
        Assert.Equal(0.25f, Tween.GetAlpha(grouped.gameObject));
    }

    [Fact]
    public void AScaleTweenOnUnscaledTimePlaysWhileTheGameIsPaused()
    {
        var node = new GameObject("card");
        Time.timeScale = 0;
        host.Run(Tween.Scale(node, new Vector2(2, 2), 0.2f, unscaled: true));

        host.RunFrames(2, 0.1f);

        Assert.Equal(new Vector2(2, 2), node.localScale);
    }
}

public class DialogAnimationTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Returns a closed dialog. The object is inactive while its parts are added, and fast and card
    /// are set before Open first shows it.
    /// </summary>
    private DialogAnimation Dialog(bool fast)
    {
        var dialog = new GameObject("dialog");
        dialog.SetActive(false);
        Image("dim", dialog, size: CanvasFit.CanvasSize);
        GameObject card = Image("card", dialog, size: new Vector2(400, 300)).gameObject;
        DialogAnimation animation = dialog.AddComponent<DialogAnimation>();
        (animation.fast, animation.card) = (fast, card);
        return animation;
    }

    [Theory]
    [InlineData(false, 30)]
    [InlineData(true, 20)]
    public void ADialogOpensOverHalfASecondOrAThirdWhenFastAndClosesAsLong(bool fast, int frames)
    {
        DialogAnimation dialog = Dialog(fast);
        // -1 means that the event has not fired; otherwise these hold the frame in which it did.
        int openedIn = -1, closedIn = -1;
        dialog.onOpened.AddListener(() => openedIn = Time.frameCount);
        dialog.onClosed.AddListener(() => closedIn = Time.frameCount);

        dialog.Open();
        Assert.True(dialog.IsOpen);
        Assert.Equal((0.8f, 0f), (dialog.card!.localScale.X, dialog.GetComponent<CanvasGroup>()!.alpha));
        host.RunFrames(frames - 1);
        // One frame before the end the card is almost at full size, yet onOpened must not have
        // fired.
        Assert.Equal(-1, openedIn);
        Assert.InRange(dialog.card.localScale.X, 0.99f, 1f);
        host.RunFrames(1);
        Assert.Equal(frames, openedIn);
        Assert.Equal((1f, 1f), (dialog.card.localScale.X, dialog.GetComponent<CanvasGroup>()!.alpha));
        // Only the card is scaled; scaling the root would shrink the dim layer with it and uncover
        // the canvas edges.
        Assert.Equal(Vector2.One, dialog.gameObject.localScale);

        dialog.Close();
        Assert.False(dialog.IsOpen);
        host.RunFrames(frames - 1);
        // The object stays active until closing ends, because its last frames still have to be
        // shown.
        Assert.True(dialog.gameObject.activeSelf);
        host.RunFrames(1);

        Assert.Equal(2 * frames, closedIn);
        Assert.False(dialog.gameObject.activeSelf);
    }

    [Fact]
    public void ADialogAnimatesWhileTheGameIsPausedAndIgnoresPressesWhileClosing()
    {
        DialogAnimation dialog = Dialog(fast: false);
        Button ok = dialog.card!.AddComponent<Button>();
        int clicks = 0;
        ok.onClick.AddListener(() => clicks++);
        Time.timeScale = 0;

        dialog.Open();
        host.Tap(dialog.card);
        host.RunSeconds(0.5f);
        Assert.False(dialog.IsAnimating);
        dialog.Close();
        // Adds no click: the single one counted comes from the tap made while the dialog was
        // opening.
        host.Tap(dialog.card);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void OpeningAClosingDialogTurnsItBackFromWhereItIs()
    {
        DialogAnimation dialog = Dialog(fast: false);
        int opened = 0;
        dialog.onOpened.AddListener(() => opened++);
        dialog.Open();
        host.RunSeconds(0.5f);

        dialog.Close();
        // Six frames of closing take six frames to turn back, not the full 30, so onOpened fires
        // for the second time in the sixth frame after Open.
        host.RunFrames(6);
        dialog.Open();
        host.RunFrames(5);
        Assert.Equal(1, opened);
        host.RunFrames(1);

        Assert.Equal(2, opened);
        Assert.True(dialog.gameObject.activeSelf && dialog.IsOpen);
    }
}

public class ActiveAfterTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void TargetsSwitchAfterTheDelayOnce()
    {
        var banner = new GameObject("banner");
        banner.SetActive(false);
        ActiveAfter after = new GameObject("timer").AddComponent<ActiveAfter>();
        (after.delay, after.targets) = (0.3f, [banner]);

        host.RunFrames(2, 0.1f);
        Assert.False(banner.activeSelf);
        host.RunFrames(1, 0.1f);
        Assert.True(banner.activeSelf);
        // Switched off by hand to show that the timer, once past its delay, does not switch the
        // target on again.
        banner.SetActive(false);
        host.RunFrames(5, 0.1f);

        Assert.False(banner.activeSelf);
    }

    [Fact]
    public void TargetsSwitchOffWhenTheAnimationFinishes()
    {
        var line = new GameObject("line");
        Animator animator = new GameObject("hai").AddComponent<Animator>();
        animator.AddState("HaiDestroy", 0.2f);
        ActiveAfter after = animator.gameObject.AddComponent<ActiveAfter>();
        (after.animator, after.setActive, after.targets) = (animator, false, [line]);

        // The animator is at 0.1 s after two frames and reaches its 0.2 s in the third, so the
        // line must still be active here.
        host.RunFrames(2, 0.1f);
        Assert.True(line.activeSelf);
        host.RunFrames(2, 0.1f);

        Assert.False(line.activeSelf);
    }
}
