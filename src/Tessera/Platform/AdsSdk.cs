/// <summary>What an ad unit of the ads SDK reports; always on the game thread, in a frame after the call that caused it.</summary>
public enum AdSdkEvent
{
    Loaded,
    FailedToLoad,
    Opening,
    Closed,
    LeavingApplication,
    Rewarded,
}

public enum AdKind
{
    Banner,
    Interstitial,
    RewardedVideo,
}

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>One ad unit of the SDK: a banner, an interstitial, or the single rewarded video.</summary>
public interface IAdUnit
{
    /// <summary>Each SDK event with its arguments (the reward's type and amount for <see cref="AdSdkEvent.Rewarded"/>).</summary>
    event Action<AdSdkEvent, object[]>? Event;

    /// <summary>Loads an ad; a request may list test devices.</summary>
    void Load(IReadOnlyList<string> testDeviceIds);

    void Show();

    void Hide();

    /// <summary>Removes the ad; later events are not reported.</summary>
    void Destroy();
}

/// <summary>The device's ads SDK and its advertising-id service.</summary>
public interface IAdsSdk
{
    /// <summary>A new banner or interstitial; for <see cref="AdKind.RewardedVideo"/>, the SDK's one rewarded-video object.</summary>
    IAdUnit Create(AdKind kind, string adUnitId, float width, AdPosition position);

    /// <summary>The safe-area width of the screen in pixels (0 when the platform has none) and the screen width.</summary>
    (float SafeArea, float Screen) ScreenWidth { get; }

    /// <summary>Pixels per device-independent unit.</summary>
    float DeviceScale { get; }

    /// <summary>The advertising id of the device; empty when there is none or the player opted out.</summary>
    string AdvertisingId();
}
