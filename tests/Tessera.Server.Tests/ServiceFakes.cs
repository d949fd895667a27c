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

/// <summary>A new run of the game on a test's device, current on the calling thread, with its own run of the ad list.</summary>
/// <param name="services">The run's other services (its ads SDK and ad settings, ...), in place of the device's own.</param>
public sealed class ServiceWorld(GameClient device, GameServices? services = null)
{
    public HeadlessHost Host { get; } = device.Restart(services: services);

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

/// <summary>Passes requests to another client and keeps their transfers and the URLs posted to.</summary>
public sealed class PostLog(IHttpClient inner) : IHttpClient
{
    private readonly List<IHttpTransfer> transfers = [];

    public List<string> Urls { get; } = [];

    public bool AllDone => transfers.All(t => t.IsDone);

    /// <summary>Posts to the URLs it holds for fail at once, as they do when the service cannot be reached.</summary>
    public Func<string, bool> CutOff { get; set; } = _ => false;

    public IHttpTransfer Get(string url) => Keep(inner.Get(url));

    public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        Urls.Add(url);
        return Keep(CutOff(url) ? HttpTransfer.Failed("connection refused") : inner.Post(url, form));
    }

    private IHttpTransfer Keep(IHttpTransfer transfer)
    {
        transfers.Add(transfer);
        return transfer;
    }
}
