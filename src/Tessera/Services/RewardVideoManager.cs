using System.Collections;
using System.Numerics;
using Kesto.Ad;
using Tessera.Engine;

/// <summary>
/// Rewarded videos of a screen: <see cref="VideoButton"/> plays one and runs its action once the reward is
/// earned, on the frame after the event. A video that is not ready yet is waited for (at most 15 s with the
/// marker) and then played; after each close the next one loads 2 s later. A wait that fails or times out lets
/// the screen go on, with a notice; a failed one is over, a timed-out one still plays its video should it load later.
/// </summary>
public sealed class RewardVideoManager : AdEventBase
{
    public const float loadingTimerMax = 15;
    public const float ReloadDelay = 2;

    /// <summary>Said when a video asked for could not be played.</summary>
    public const string NotPlayedNotice = "動画を読み込めませんでした";

    /// <summary>How long that notice shows.</summary>
    public const float NoticeSeconds = 2;

    /// <summary>How long the desktop's house video plays before it grants.</summary>
    public const float HouseCardSeconds = HouseAds.VideoSeconds;

    public AdLauncher launcher = null!;
    public GameObject loadingMarker = null!;
    public GameObject notice = null!;

    private Action? reward;
    private bool ready, failed, closed, earned, loading, showWhenLoaded, musicPaused, playing;
    private float loadingTimer;
    private Routine? noticeRoutine;

    /// <summary>A video asked for is being awaited or plays (the game's clock waits for it): from the request of a video until it closed, failed or was waited for too long.</summary>
    public bool Busy => loading || playing;

    /// <summary>Whether this screen's video place shows videos at all (the ad list may switch it off): a video is offered only then.</summary>
    public bool Offered => launcher.Offers;

    /// <summary>Plays a video with this screen's manager (made when the screen has none); <paramref name="action"/> runs once it was watched.</summary>
    public static void VideoButton(Action action) =>
        (GameObject.FindObjectOfType<RewardVideoManager>() ?? Build(null)).Play(action);

    /// <summary>A manager with its launcher and marker under <paramref name="root"/> (the scene's root when null).</summary>
    public static RewardVideoManager Build(GameObject? root)
    {
        GameObject node = UiKit.Node(root, nameof(RewardVideoManager), Vector2.Zero, new Vector2(540, 960));
        AdLauncher launcher = node.AddComponent<AdLauncher>();
        launcher._spot = AdSpot.RewardedVideo;
        launcher._adViewList.Add(node.AddComponent<AdMobRewardBasedVideoView>());
        RewardVideoManager manager = node.AddComponent<RewardVideoManager>();
        manager.launcher = launcher;
        manager.loadingMarker = AdLoadingEffect.Build(node, "LoadingMarker");
        // Over the dialog that asked for the video; it takes no presses.
        Image notice = UiKit.Panel(node, "NotPlayed", new Vector2(0, 120), new Vector2(420, 64), Color.FromHex("#1C2340"), 16);
        notice.raycastTarget = false;
        Layer.Set(notice.gameObject, ScreenLayer.Dialogs);
        UiKit.Label(notice.gameObject, "Text", NotPlayedNotice, Vector2.Zero, new Vector2(400, 40), TypeSize.Body);
        notice.gameObject.SetActive(false);
        manager.notice = notice.gameObject;
        launcher._adEventList.Add(manager);
        return manager;
    }

    protected override void Start() => launcher.LoadAd();

    public void Play(Action action)
    {
        reward = action;
        if (ready)
        {
            ready = false;
            playing = true;
            launcher.ShowAd();
            return;
        }
        loading = true;
        // Each wait has its own 15 s.
        loadingTimer = 0;
        // Over whatever dialog asked for the video.
        gameObject.SetAsLastSibling();
        loadingMarker.SetActive(true);
        showWhenLoaded = true;
        launcher.LoadAd();
    }

    public override void OnAdLoaded(object[] args) => ready = true;

    public override void OnAdFailedToLoad(object[] args) => failed = true;

    public override void OnAdOpening(object[] args)
    {
        SoundManager.PauseBgm();
        musicPaused = true;
    }

    public override void OnAdClosed(object[] args) => closed = true;

    public override void OnAdRewarded(object[] args) => earned = true;

    protected override void Update()
    {
        if (earned)
        {
            earned = false;
            Action? granted = reward;
            reward = null;
            loadingMarker.SetActive(false);
            GameLog.Info("成功");
            granted?.Invoke();
        }
        if (closed)
        {
            closed = false;
            playing = false;
            if (!ready)
            {
                StartRoutine(ReloadLater());
            }
            loadingMarker.SetActive(false);
            if (musicPaused)
            {
                musicPaused = false;
                SoundManager.ResumeBgm();
            }
            GameLog.Info("閉じた");
        }
        if (failed)
        {
            failed = false;
            // A failed wait is over: a later load is not played unasked. A wait already timed out was told so then.
            bool asked = loading;
            loading = showWhenLoaded = playing = false;
            reward = null;
            NotPlayed("失敗", asked);
        }
        if (loading)
        {
            loadingTimer += Time.unscaledDeltaTime;
            if (loadingTimer > loadingTimerMax)
            {
                loadingTimer = 0;
                // The wait no longer holds the screen; the video is still played should it load after all.
                loading = false;
                NotPlayed("タイムアウト", asked: true);
            }
        }
        if (ready && showWhenLoaded)
        {
            showWhenLoaded = false;
            ready = false;
            loading = false;
            playing = true;
            loadingMarker.SetActive(false);
            launcher.ShowAd();
            GameLog.Info("ロード後の再生");
        }
    }

    /// <summary>A video failed or was waited for too long: the marker goes and a player who asked for it is told.</summary>
    private void NotPlayed(string why, bool asked)
    {
        loadingMarker.SetActive(false);
        GameLog.Info(why);
        if (asked)
        {
            StopRoutine(noticeRoutine);
            noticeRoutine = StartRoutine(ShowNotice());
        }
    }

    private IEnumerator ShowNotice()
    {
        notice.SetActive(true);
        yield return new WaitForSecondsRealtime(NoticeSeconds);
        notice.SetActive(false);
    }

    private IEnumerator ReloadLater()
    {
        yield return new WaitForSecondsRealtime(ReloadDelay);
        launcher.LoadAd();
    }
}
