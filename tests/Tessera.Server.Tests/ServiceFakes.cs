using Kesto.Ad;
using Tessera.Engine;

/// <summary>An ads SDK whose units do what a test tells them: it records loads and shows, and fires events on demand.</summary>
public sealed class ScriptedAds : IAdsSdk
{
    public string Id { get; set; } = "";

    public List<Unit> Units { get; } = [];

    public Unit Video { get; } = new(AdKind.RewardedVideo);

    public (float SafeArea, float Screen) ScreenWidth => (0, 1080);

    public float DeviceScale => 2;

    public string AdvertisingId() => Id;

    public IAdUnit Create(AdKind kind, string adUnitId, float width, AdPosition position)
    {
        Unit unit = kind == AdKind.RewardedVideo ? Video : new Unit(kind) { Width = width };
        Units.Add(unit);
        return unit;
    }

    public sealed class Unit(AdKind kind) : IAdUnit
    {
        public AdKind Kind { get; } = kind;

        public float Width { get; init; }

        public int Loads { get; private set; }

        public int Shows { get; private set; }

        public bool Destroyed { get; private set; }

        public event Action<AdSdkEvent, object[]>? Event;

        public void Fire(AdSdkEvent kind, params object[] args) => Event?.Invoke(kind, args);

        public void Load(IReadOnlyList<string> testDeviceIds) => Loads++;

        public void Show() => Shows++;

        public void Hide()
        {
        }

        public void Destroy() => Destroyed = true;
    }
}

/// <summary>A notification service that keeps what it was asked to do.</summary>
public sealed class RecordingNotifications : INotificationService
{
    public List<(LocalNotification Notification, string Channel)> Sent { get; } = [];

    public List<(string Id, string Name, NotificationImportance Importance, string Description)> Channels { get; } = [];

    public int Cancels { get; private set; }

    public void RegisterChannel(string id, string name, NotificationImportance importance, string description) =>
        Channels.Add((id, name, importance, description));

    public void Send(LocalNotification notification, string channelId) => Sent.Add((notification, channelId));

    public void CancelAllDisplayed() => Cancels++;

    public void CancelAllScheduled()
    {
        Sent.Clear();
        Cancels++;
    }
}

/// <summary>A world of its own for a service test, current on the calling thread, with a fresh run of the ad list.</summary>
public sealed class ServiceWorld
{
    public ServiceWorld()
    {
        Host = new HeadlessHost();
        Host.World.MakeCurrent();
        AdManager.Reset();
    }

    public HeadlessHost Host { get; }

    /// <summary>Starts the ad list run and waits until it has ended (the transfer must be able to end).</summary>
    public void LoadAdList(Action? whileLoading = null)
    {
        AdManager.StartUp();
        whileLoading?.Invoke();
        RunUntil(() => AdManager.AdStatus != AdStatus.Loading);
    }

    /// <summary>Runs frames in real time until <paramref name="done"/> holds, so replies can arrive.</summary>
    public void RunUntil(Func<bool> done) => GameClient.RunUntil(Host, done);
}
