/*
 * Drives the ad placements frame by frame on a headless host. xUnit creates the class anew for
 * each test, and the constructor lets the list request fail so that the built-in house list is in
 * use. Most tests then fire SDK events by hand on the units recorded in ScriptedAds and count
 * loads and shows, while the last two create HouseAds units directly and let their timers run.
 * Several reactions to an event come only in a later frame, so the tests run the host between
 * firing and asserting.
 */
using Kesto.Ad;
using Tessera.Engine;

/// <summary>Rewarded videos, banners and the result interstitial over a scripted SDK and over the house ads.</summary>
public sealed class AdPlacementTests
{
    /// <summary>
    /// The same object is handed to the game's services, so the units the placements create can be
    /// reached from here.
    /// </summary>
    private readonly ScriptedAds ads = new();
    private readonly ServiceWorld world;

    public AdPlacementTests()
    {
        world = new ServiceWorld(new GameClient(new ScriptedHttp(), Url.ForDefault("http://ads.test")),
            new GameServices { Ads = ads, AdSettings = new AdManagerSettings { _url = "http://ads.test", _useDefaultData = AdManagerSettings.HouseList() } });
        // The list request is the first one sent. Failing it with nothing kept in the store leaves
        // HouseList as the only source.
        world.LoadAdList(() => ((ScriptedHttp)GameHttp.Client).Sent[0].Transfer.Finish("offline", ""));
    }

    private HeadlessHost Host => world.Host;

    /// <summary>
    /// Builds the manager and runs the one frame in which it asks for its first video. Later load
    /// counts include that load, so a count of 2 means one further request.
    /// </summary>
    private (RewardVideoManager Manager, List<string> Log) Video()
    {
        var log = new List<string>();
        // The sink is static, so it is replaced for each test and set before the manager is built.
        GameLog.Sink = (_, line) => log.Add(line);
        RewardVideoManager manager = RewardVideoManager.Build(null);
        Host.RunFrames(1);
        Assert.Equal(1, ads.Video.Loads);
        return (manager, log);
    }

    [Fact]
    public void AReadyVideoPlaysAtOnceAndItsActionRunsOnlyAfterTheEarnedEvent()
    {
        (_, List<string> log) = Video();
        ads.Video.Fire(AdSdkEvent.Loaded);
        int runs = 0;
        RewardVideoManager.VideoButton(() => runs++);
        // The show happens within the press itself; no frame has run since.
        Assert.Equal(1, ads.Video.Shows);

        ads.Video.Fire(AdSdkEvent.Opening);
        Host.RunFrames(3);
        Assert.Equal(0, runs);
        ads.Video.Fire(AdSdkEvent.Rewarded, "coin", 1.0);
        // The event alone does not run the action; the next frame does.
        Assert.Equal(0, runs);
        Host.RunFrames(1);
        Assert.Equal(1, runs);
        ads.Video.Fire(AdSdkEvent.Closed);
        Host.RunFrames(3);
        Assert.Equal(1, runs);
        // Filtering the log to these two lines checks both their order and that each was written
        // once.
        Assert.Equal(["成功", "閉じた"], log.Where(l => l is "成功" or "閉じた"));

        // The next video loads 2 s after the close.
        Host.RunSeconds(RewardVideoManager.ReloadDelay - 0.2f);
        // The three frames after the close already used part of the 2 s, so the 0.2 s margin has
        // to cover them: 1.8 s plus three frames is still too early, and 0.3 s more passes the
        // delay.
        Assert.Equal(1, ads.Video.Loads);
        Host.RunSeconds(0.3f);
        Assert.Equal(2, ads.Video.Loads);
    }

    [Fact]
    public void AVideoClosedBeforeItsRewardGrantsNothing()
    {
        Video();
        ads.Video.Fire(AdSdkEvent.Loaded);
        int runs = 0;
        RewardVideoManager.VideoButton(() => runs++);
        ads.Video.Fire(AdSdkEvent.Opening);
        ads.Video.Fire(AdSdkEvent.Closed);
        // Three seconds outlast the reload delay, so a grant that came late would be seen too.
        Host.RunSeconds(3);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void AVideoNotReadyIsWaitedForWithTheMarkerAndPlayedOnceLoaded()
    {
        (RewardVideoManager manager, List<string> log) = Video();
        RewardVideoManager.VideoButton(() => { });
        Assert.True(manager.loadingMarker.activeSelf);
        // One load came from building the manager and the second from the press, which asks again
        // when no video is ready.
        Assert.Equal(2, ads.Video.Loads);
        Host.RunFrames(5);
        Assert.Equal(0, ads.Video.Shows);
        ads.Video.Fire(AdSdkEvent.Loaded);
        Host.RunFrames(1);
        Assert.Equal(1, ads.Video.Shows);
        Assert.False(manager.loadingMarker.activeSelf);
        Assert.Contains("ロード後の再生", log);
    }

    [Fact]
    public void AWaitEndsAfterFifteenSecondsYetALateVideoStillPlays()
    {
        (RewardVideoManager manager, List<string> log) = Video();
        RewardVideoManager.VideoButton(() => { });
        // The marker's own spinner gives up after 5 s; the wait itself lasts 15 s.
        Host.RunSeconds(AdLoadingEffect.timeout + 0.1f);
        Assert.False(manager.loadingMarker.activeSelf);
        // With 5 s and 15 s, the run so far is 5.1 + 9.5 = 14.6 s, just short of the limit; the
        // next second takes it to 15.6 s.
        Host.RunSeconds(RewardVideoManager.loadingTimerMax - AdLoadingEffect.timeout - 0.5f);
        Assert.DoesNotContain("タイムアウト", log);
        Host.RunSeconds(1);
        Assert.Contains("タイムアウト", log);
        // Running out of time ends the wait but not the player's request, so a video that arrives
        // now is still shown. A failed load, in the next test, does drop the request.
        ads.Video.Fire(AdSdkEvent.Loaded);
        Host.RunFrames(1);
        Assert.Equal(1, ads.Video.Shows);
    }

    [Fact]
    public void AFailedLoadHidesTheMarkerAndALaterLoadDoesNotPlayUnasked()
    {
        (RewardVideoManager manager, List<string> log) = Video();
        RewardVideoManager.VideoButton(() => { });
        ads.Video.Fire(AdSdkEvent.FailedToLoad, "no fill");
        Host.RunFrames(1);
        Assert.False(manager.loadingMarker.activeSelf);
        Assert.Contains("失敗", log);
        // The failure cancelled the press, so this video stays ready and unshown until someone
        // asks for it.
        ads.Video.Fire(AdSdkEvent.Loaded);
        Host.RunFrames(2);
        Assert.Equal(0, ads.Video.Shows);
    }

    [Fact]
    public void ABannerLoadsAtTheSafeWidthShowsWhenLoadedAndGoesWithItsScreen()
    {
        var log = new List<string>();
        GameLog.Sink = (_, line) => log.Add(line);
        GameObject screen = UiKit.Node(null, "Screen", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(540, 960));
        GameObject bar = UiKit.Node(screen, "Bar", new System.Numerics.Vector2(0, -420), new System.Numerics.Vector2(540, 120));
        bar.AddComponent<AboveBanner>();
        AdBanner.Build(screen);
        Host.RunFrames(1);
        ScriptedAds.Unit banner = ads.Units.Single(u => u.Kind == AdKind.Banner);
        // The requested width is that of the 540 wide screen.
        Assert.Equal((1, 540f), (banner.Loads, banner.Width));
        Assert.Contains("requesting width: 540", log);
        banner.Fire(AdSdkEvent.Loaded);
        Assert.Equal(1, banner.Shows);
        // The banner shows within the event, but the inset and the controls above it follow in the
        // next frame.
        Host.RunFrames(1);
        Assert.Equal(HouseAds.BannerHeight, CanvasArea.bottomInset);
        Assert.Equal(-420 + HouseAds.BannerHeight, bar.localPosition.Y);

        GameObject.Destroy(screen);
        Host.RunFrames(1);
        Assert.True(banner.Destroyed);
        // The inset is static and outlives the screen, so it must return to 0 or the next screen
        // would keep a gap.
        Assert.Equal(0, CanvasArea.bottomInset);
    }

    [Fact]
    public void ABannerThatLoadsDuringAPressLiftsTheControlsOnlyAfterTheRelease()
    {
        GameObject screen = UiKit.Node(null, "Screen", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(540, 960));
        GameObject bar = UiKit.Node(screen, "Bar", new System.Numerics.Vector2(0, -420), new System.Numerics.Vector2(540, 120));
        int clicks = 0;
        Button button = UiKit.TextButton(bar, "Hint", "ヒント", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 60), () => clicks++);
        bar.AddComponent<AboveBanner>();
        AdBanner.Build(screen);
        Host.RunFrames(1);

        Host.PressAt(button.gameObject.position);
        ads.Units.Single(u => u.Kind == AdKind.Banner).Fire(AdSdkEvent.Loaded);
        Host.RunFrames(3);
        // While the press is held the bar stays put, so the button does not slide away from under
        // the finger before the click counts.
        Assert.Equal(-420, bar.localPosition.Y);
        Host.ReleaseAt(button.gameObject.position);
        Assert.Equal(1, clicks);
        Host.RunFrames(1);
        Assert.Equal(-420 + HouseAds.BannerHeight, bar.localPosition.Y);
        GameObject.Destroy(screen);
    }

    /// <summary>A loaded house ad of <paramref name="kind"/> whose events go to <paramref name="events"/>.</summary>
    private IAdUnit LoadedHouseAd(AdKind kind, List<AdSdkEvent> events)
    {
        IAdUnit unit = new HouseAds().Create(kind, "house", 0, AdPosition.Bottom);
        // Subscribed before Load, so the Loaded event is in the list. Callers therefore find
        // Loaded as the first entry of their own list.
        unit.Event += (happened, _) => events.Add(happened);
        unit.Load([]);
        Host.RunSeconds(HouseAds.LoadSeconds + 0.05f);
        Assert.Equal([AdSdkEvent.Loaded], events);
        return unit;
    }

    [Fact]
    public void TheHouseVideoReportsItsEventsInTheSdksOrder()
    {
        var events = new List<AdSdkEvent>();
        IAdUnit video = LoadedHouseAd(AdKind.RewardedVideo, events);
        video.Show();
        Host.RunFrames(1);
        Assert.NotNull(Host.FindText("動画広告"));
        // Stops just short of the video's end, where only Opening may have been added; the next
        // 0.4 s crosses it and must bring Rewarded before Closed.
        Host.RunSeconds(HouseAds.VideoSeconds - 0.2f);
        Assert.Equal([AdSdkEvent.Loaded, AdSdkEvent.Opening], events);
        Host.RunSeconds(0.4f);
        Assert.Equal([AdSdkEvent.Loaded, AdSdkEvent.Opening, AdSdkEvent.Rewarded, AdSdkEvent.Closed], events);
        Assert.Null(Host.FindText("動画広告"));
    }

    [Fact]
    public void TheHouseInterstitialClosesWithItsCloseButton()
    {
        var events = new List<AdSdkEvent>();
        IAdUnit card = LoadedHouseAd(AdKind.Interstitial, events);
        card.Show();
        Host.RunFrames(1);
        Host.Tap(Host.Find("HouseAd/Interstitial/Card/CloseButton")!);
        Host.RunFrames(1);
        // An interstitial closes without a Rewarded event.
        Assert.Equal([AdSdkEvent.Loaded, AdSdkEvent.Opening, AdSdkEvent.Closed], events);
        Assert.Null(Host.Find("HouseAd/Interstitial"));
    }
}
