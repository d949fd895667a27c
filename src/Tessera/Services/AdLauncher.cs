using Tessera.Engine;

namespace Kesto.Ad;

/// <summary>The six events of an ad, each with the SDK's arguments (or none).</summary>
public interface IAdEvent
{
    void OnAdLoaded(object[] args);

    void OnAdFailedToLoad(object[] args);

    void OnAdOpening(object[] args);

    void OnAdClosed(object[] args);

    void OnAdLeavingApplication(object[] args);

    void OnAdRewarded(object[] args);
}

/// <summary>A listener component that takes the events it needs; the others do nothing.</summary>
public abstract class AdEventBase : Component, IAdEvent
{
    public virtual void OnAdLoaded(object[] args) { }

    public virtual void OnAdFailedToLoad(object[] args) { }

    public virtual void OnAdOpening(object[] args) { }

    public virtual void OnAdClosed(object[] args) { }

    public virtual void OnAdLeavingApplication(object[] args) { }

    public virtual void OnAdRewarded(object[] args) { }
}

/// <summary>Passing events on to receivers.</summary>
public static class AdEvents
{
    /// <summary>
    /// Passes <paramref name="kind"/> to every receiver from the last to the first. Receivers that no longer
    /// exist are removed; one that throws is logged and the others still hear of it.
    /// </summary>
    public static void Fire(List<IAdEvent?> receivers, AdSdkEvent kind, object[] args)
    {
        ArgumentNullException.ThrowIfNull(receivers);
        receivers.RemoveAll(IsAbsent);
        for (int i = receivers.Count - 1; i >= 0; i--)
        {
            if (i >= receivers.Count || receivers[i] is not { } receiver || IsAbsent(receiver))
            {
                continue;
            }
            try
            {
                Deliver(receiver, kind, args);
            }
#pragma warning disable CA1031 // An ad listener's fault must not stop the ad or the other listeners.
            catch (Exception e)
#pragma warning restore CA1031
            {
                GameLog.Error("ad event " + kind + ": " + e);
            }
        }
    }

    public static void Deliver(IAdEvent receiver, AdSdkEvent kind, object[] args)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        switch (kind)
        {
            case AdSdkEvent.Loaded: receiver.OnAdLoaded(args); break;
            case AdSdkEvent.FailedToLoad: receiver.OnAdFailedToLoad(args); break;
            case AdSdkEvent.Opening: receiver.OnAdOpening(args); break;
            case AdSdkEvent.Closed: receiver.OnAdClosed(args); break;
            case AdSdkEvent.LeavingApplication: receiver.OnAdLeavingApplication(args); break;
            default: receiver.OnAdRewarded(args); break;
        }
    }

    private static bool IsAbsent(IAdEvent? receiver) => receiver is null or Component { IsDestroyed: true };
}

/// <summary>
/// One place that shows ads (a spot): picks the view of the ad list's choice for the spot and passes the
/// view's events on to its listeners.
/// </summary>
public sealed class AdLauncher : Component, IAdEvent
{
    public int _spot;
    public bool _onEnableOpen;
    public bool _onDisableClose;

    /// <summary>The views by the ad list's type index.</summary>
    public List<AdViewBase> _adViewList = [];

    /// <summary>The listener components told of every event.</summary>
    public List<IAdEvent?> _adEventList = [];

    private AdViewBase? view;

    /// <summary>The ad list's choice for this place, once the list is loaded.</summary>
    public AdParameter? Parameter { get; private set; }

    /// <summary>The chosen view; chosen on first use once the ad list has loaded.</summary>
    public AdViewBase? CurrenrtAdView
    {
        get
        {
            if (view is null && !ListMissing)
            {
                Choose();
            }
            return view;
        }
    }

    private static bool ListMissing => AdManager.AdStatus is AdStatus.Loading or AdStatus.FailedToLoad;

    /// <summary>
    /// Whether this place shows ads at all: the list is there and holds an entry for it that can be chosen and names
    /// one of its views. A place the list switches off (or leaves out) has none.
    /// </summary>
    public bool Offers => !ListMissing
        && AdManager.Candidates(_spot, AdManager.AdView).Any(entry => entry.percent > 0 && entry.type >= 0 && entry.type < _adViewList.Count);

    /// <summary>
    /// Loads the ad the list chooses for this place. A load that has nothing to load (no list, or no ad chosen for
    /// the place) fails at once, so a listener waiting for it is never left waiting.
    /// </summary>
    public void LoadAd(params IAdEvent[] events)
    {
        if (!ListMissing)
        {
            Choose();
        }
        if (ListMissing || view is null)
        {
            OnAdFailedToLoad([]);
            return;
        }
        view.LoadAd([this, .. events]);
    }

    public void ShowAd(params IAdEvent[] events)
    {
        if (ListMissing)
        {
            OnAdFailedToLoad([]);
            return;
        }
        CurrenrtAdView?.ShowAd(events);
    }

    public void CloseAd(params IAdEvent[] events)
    {
        if (ListMissing)
        {
            OnAdFailedToLoad([]);
            return;
        }
        CurrenrtAdView?.CloseAd(events);
    }

    protected override void OnEnable()
    {
        if (!_onEnableOpen)
        {
            return;
        }
        // The listeners hear of the view's events through this launcher, so they are not passed again.
        switch (CurrenrtAdView?.Status)
        {
            case AdStatus.None or AdStatus.FailedToLoad:
                LoadAd();
                break;
            case AdStatus.Loaded:
                ShowAd();
                break;
        }
    }

    protected override void OnDisable()
    {
        if (_onDisableClose)
        {
            CloseAd();
        }
    }

    public void OnAdLoaded(object[] args)
    {
        if (_onEnableOpen)
        {
            ShowAd();
        }
        FanOut(AdSdkEvent.Loaded, args);
    }

    public void OnAdFailedToLoad(object[] args) => FanOut(AdSdkEvent.FailedToLoad, args);

    public void OnAdOpening(object[] args) => FanOut(AdSdkEvent.Opening, args);

    public void OnAdClosed(object[] args) => FanOut(AdSdkEvent.Closed, args);

    public void OnAdLeavingApplication(object[] args) => FanOut(AdSdkEvent.LeavingApplication, args);

    public void OnAdRewarded(object[] args) => FanOut(AdSdkEvent.Rewarded, args);

    private void FanOut(AdSdkEvent kind, object[] args) => AdEvents.Fire(_adEventList, kind, args);

    private void Choose()
    {
        Parameter = AdManager.Judge(_spot);
        view = Parameter is { } chosen && chosen.type >= 0 && chosen.type < _adViewList.Count ? _adViewList[chosen.type] : null;
    }
}

/// <summary>An ad unit id (or list of test devices) per platform; this platform reads the android entry.</summary>
public sealed class PlatformSetting<T>
{
    public T android = default!;
    public T ios = default!;
}

/// <summary>One kind of ad over the SDK: its status and the receivers of the current load.</summary>
public abstract class AdViewBase : Component, IAdEvent
{
    protected readonly List<IAdEvent?> receivers = [];
    private IAdUnit? unit;

    /// <summary>The ad unit id per platform.</summary>
    public PlatformSetting<string> _appId = new() { android = "house", ios = "house" };

    public AdStatus Status { get; protected set; }

    /// <summary>The SDK object of the current load.</summary>
    protected IAdUnit? Unit => unit;

    public virtual void LoadAd(params IAdEvent[] events)
    {
        receivers.Clear();
        receivers.AddRange(events);
        Status = AdStatus.Loading;
    }

    public virtual void ShowAd(params IAdEvent[] events)
    {
        receivers.AddRange(events);
        Status = AdStatus.Show;
        unit?.Show();
    }

    public virtual void CloseAd(params IAdEvent[] events)
    {
        receivers.AddRange(events);
        OnAdClosed([]);
        receivers.Clear();
    }

    public virtual void OnAdLoaded(object[] args)
    {
        Status = AdStatus.Loaded;
        Forward(AdSdkEvent.Loaded, args);
    }

    public virtual void OnAdFailedToLoad(object[] args)
    {
        Status = AdStatus.FailedToLoad;
        Forward(AdSdkEvent.FailedToLoad, args);
        Done();
    }

    public virtual void OnAdOpening(object[] args) => Forward(AdSdkEvent.Opening, args);

    public virtual void OnAdClosed(object[] args)
    {
        Status = AdStatus.None;
        Forward(AdSdkEvent.Closed, args);
        Done();
    }

    /// <summary>Whether the SDK object is destroyed once it failed or closed (a new one is made for each load).</summary>
    protected virtual bool DestroyWhenDone => false;

    private void Done()
    {
        if (DestroyWhenDone)
        {
            DestroyUnit();
        }
    }

    public virtual void OnAdLeavingApplication(object[] args) => Forward(AdSdkEvent.LeavingApplication, args);

    public virtual void OnAdRewarded(object[] args) => Forward(AdSdkEvent.Rewarded, args);

    protected virtual void Forward(AdSdkEvent kind, object[] args) => AdEvents.Fire(receivers, kind, args);

    /// <summary>Takes <paramref name="made"/> as the SDK object and hears its events (a kept one is not heard twice).</summary>
    protected void Attach(IAdUnit made)
    {
        if (ReferenceEquals(unit, made))
        {
            return;
        }
        Detach();
        unit = made;
        unit.Event += OnSdkEvent;
    }

    /// <summary>Destroys the SDK object; events it still had are not heard.</summary>
    protected void DestroyUnit()
    {
        IAdUnit? old = unit;
        Detach();
        old?.Destroy();
    }

    protected override void OnDestroy() => DestroyUnit();

    protected void Detach()
    {
        if (unit is not null)
        {
            unit.Event -= OnSdkEvent;
            unit = null;
        }
    }

    private void OnSdkEvent(AdSdkEvent kind, object[] args)
    {
        if (IsDestroyed)
        {
            return;
        }
        AdEvents.Deliver(this, kind, args);
    }
}

/// <summary>A banner at <see cref="adPosition"/>, as wide as the screen's safe area, hidden until shown.</summary>
public sealed class AdMobMediationBannerView : AdViewBase
{
    public AdPosition adPosition = AdPosition.Bottom;
    private bool forwarding = true;

    public override void LoadAd(params IAdEvent[] events)
    {
        if (Unit is not null)
        {
            // The old banner goes first; its receivers hear that it closed.
            DestroyUnit();
            Forward(AdSdkEvent.Closed, []);
        }
        base.LoadAd(events);
        forwarding = true;
        IAdsSdk sdk = AdsSdk.Current;
        (float safeArea, float screen) = sdk.ScreenWidth;
        float width = (safeArea > 0 ? safeArea : screen) / (sdk.DeviceScale > 0 ? sdk.DeviceScale : 1);
        GameLog.Info("requesting width: " + width.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Attach(sdk.Create(AdKind.Banner, _appId.android, width, adPosition));
        Unit!.Hide();
        Unit.Load([]);
    }

    public override void ShowAd(params IAdEvent[] events)
    {
        base.ShowAd(events);
        forwarding = false;
    }

    protected override bool DestroyWhenDone => true;

    protected override void Forward(AdSdkEvent kind, object[] args)
    {
        // A shown banner keeps to itself; only closing it is still reported.
        if (forwarding || kind == AdSdkEvent.Closed)
        {
            base.Forward(kind, args);
        }
    }
}

/// <summary>A full-screen interstitial, made afresh for every load.</summary>
public sealed class AdMobMediationInterstitialView : AdViewBase
{
    public override void LoadAd(params IAdEvent[] events)
    {
        DestroyUnit();
        base.LoadAd(events);
        Attach(AdsSdk.Current.Create(AdKind.Interstitial, _appId.android, 0, AdPosition.Bottom));
        Unit!.Load([]);
    }

    protected override bool DestroyWhenDone => true;
}

/// <summary>The SDK's single rewarded video; a load lists the test devices.</summary>
public sealed class AdMobRewardBasedVideoView : AdViewBase
{
    public PlatformSetting<List<string>> _testDeviceId = new() { android = [], ios = [] };

    public override void LoadAd(params IAdEvent[] events)
    {
        base.LoadAd(events);
        Attach(AdsSdk.Current.Create(AdKind.RewardedVideo, _appId.android, 0, AdPosition.Bottom));
        Unit!.Load([.. (_testDeviceId.android ?? []).Where(id => !string.IsNullOrEmpty(id))]);
    }

    public override void CloseAd(params IAdEvent[] events)
    {
        Unit?.Hide();
        base.CloseAd(events);
    }

    protected override void OnDestroy()
    {
        // The video object belongs to the SDK and outlives this view; only stop hearing it.
        Unit?.Hide();
        Detach();
    }
}
