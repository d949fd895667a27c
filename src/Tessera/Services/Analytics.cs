using System.Collections;
using System.Globalization;
using System.Text;
using Kesto.Json;
using Tessera.Engine;

/// <summary>
/// Screen views and events as Measurement Protocol (version 1) hits, each one plain GET. The fixed parts of
/// each kind of hit are built at its first use and kept for the run, so a later change of the language or
/// the screen size does not show in them.
/// </summary>
public sealed class GoogleAnalytics : Component
{
    /// <summary>The property id sent as `tid`.</summary>
    public string _trackingIdAndroid = "UA-000000-1";

    /// <summary>Carried, not read.</summary>
    public string _trackingIdIOS = "";

    private static readonly PerWorld<GoogleAnalytics?> instance = new(() => null);

    private static readonly PerWorld<string[]?> screenUrl = new(() => null);

    private static readonly PerWorld<string[]?> eventUrl = new(() => null);

    /// <summary>
    /// Where hits go. The desktop points it at the game's own service (which records them), so nothing leaves the
    /// machine unless the operator names another address.
    /// </summary>
    public static string CollectUrl => GameServices.Current.CollectUrl;

    /// <summary>The screen's size in pixels.</summary>
    public static Func<(int Width, int Height)> ScreenSize => GameServices.Current.ScreenSize;

    /// <summary>The app's package identifier (`aid`).</summary>
    public static string PackageId { get => packageId.Value; set => packageId.Value = value; }

    private static readonly PerWorld<string> packageId = new(() => "com.tessera.lite");

    protected override void Awake() => instance.Value = this;

    protected override void OnDestroy()
    {
        if (instance.Value == this)
        {
            instance.Value = null;
        }
    }

    /// <summary>The screen-view hit for <paramref name="title"/>.</summary>
    public static string ScreenHitUrl(string title, string trackingId)
    {
        string[] parts = screenUrl.Value ??= [CommonParts("appview", trackingId) + "&_v=ma1b3&cd=", "&qt=2500&z=185"];
        return CollectUrl + "?" + parts[0] + Escape(title) + parts[1];
    }

    /// <summary>The event hit for <paramref name="eventName"/> with <paramref name="description"/>.</summary>
    public static string EventHitUrl(string eventName, string description, string trackingId)
    {
        string[] parts = eventUrl.Value ??= [CommonParts("event", trackingId) + "&_v=ma1b3&ec=", "&ea=", "&qt=2500&z=185"];
        return CollectUrl + "?" + parts[0] + Escape(eventName) + parts[1] + Escape(description) + parts[2];
    }

    public static void LogScreen(string title)
    {
        if (Find() is { } analytics)
        {
            title ??= "";
            analytics.Send(ScreenHitUrl(title, analytics._trackingIdAndroid), "LogEvent : title=" + title);
        }
    }

    public static void LogEvent(string eventName, string description)
    {
        if (Find() is { } analytics)
        {
            (eventName, description) = (eventName ?? "", description ?? "");
            analytics.Send(EventHitUrl(eventName, description, analytics._trackingIdAndroid),
                "LogEvent : eventName=" + eventName + ", description=" + description);
        }
    }

    /// <summary>Whether a screen's analytics stand, so hits can be sent.</summary>
    public static bool IsReady => Find() is not null;

    private static GoogleAnalytics? Find() => instance.Value is { IsDestroyed: false } ? instance.Value : GameObject.FindObjectOfType<GoogleAnalytics>();

    /// <summary>Parts 1 to 7: language, hit type and screen size, app name, property, package, client id, version.</summary>
    private static string CommonParts(string hitType, string trackingId)
    {
        (int width, int height) = ScreenSize();
        return new StringBuilder("v=1&ul=").Append(Escape(ClientInfo.SystemLanguage))
            .Append("&t=").Append(hitType).Append("&sr=").Append(width.ToString(CultureInfo.InvariantCulture))
            .Append('x').Append(height.ToString(CultureInfo.InvariantCulture))
            .Append("&an=").Append(Escape(AppLinks.ProductName))
            .Append("&a=448166238&tid=").Append(trackingId)
            .Append("&aid=").Append(PackageId)
            .Append("&cid=").Append(Escape(Kesto.User.DeviceIdentifierCustom.DeviceIdentifier))
            .Append("&_u=.sB&av=").Append(ClientInfo.AppVersion)
            .ToString();
    }

    private static string Escape(string? text) => Uri.EscapeDataString(text ?? "");

    private void Send(string url, string done)
    {
        GameLog.Info(url);
        StartRoutine(Wait(GameHttp.Client.Get(url), done));
    }

    private static IEnumerator Wait(IHttpTransfer transfer, string done)
    {
        while (!transfer.IsDone)
        {
            yield return null;
        }
        if (transfer.Error.Length == 0)
        {
            GameLog.Info(done);
        }
        else
        {
            GameLog.Error(done + "\nerror : " + transfer.Error);
        }
    }
}

/// <summary>Sends a screen view with <see cref="title"/> whenever its object becomes active.</summary>
public sealed class GoogleAnalyticsScreen : Component
{
    public string title = "Title";
    public bool onEnable = true;

    protected override void OnEnable()
    {
        if (onEnable)
        {
            GoogleAnalytics.LogScreen(title);
        }
    }
}

/// <summary>Sends an event when its object becomes active (if asked) and on every click.</summary>
public sealed class GoogleAnalyticsEvent : Component
{
    public string _eventName = "Click";
    public string _description = "";
    public bool _onEnable;

    protected override void OnEnable()
    {
        if (_onEnable)
        {
            OnClick();
        }
    }

    public void OnClick() => GoogleAnalytics.LogEvent(_eventName, _description);
}

/// <summary>Starts the app analytics SDK for the registered user: collection on, sign-up method, user id, login.</summary>
public static class AppAnalytics
{
    public const string Available = "Available";

    public static void StartUp(string userId)
    {
        IAppAnalyticsSdk sdk = AppSdks.Analytics;
        if (sdk.CheckDependencies() == Available)
        {
            Initialize(sdk, userId);
            return;
        }
        sdk.FixDependencies(_ =>
        {
            string status = sdk.CheckDependencies();
            if (status == Available)
            {
                Initialize(sdk, userId);
            }
            else
            {
                GameLog.Error("Could not resolve all analytics SDK dependencies: " + status);
            }
        });
    }

    /// <summary>An event of the app itself (the retention event): to the analytics SDK, and as an event hit like the screens' events.</summary>
    public static void LogEvent(string name)
    {
        AppSdks.Analytics.LogEvent(name);
        GoogleAnalytics.LogEvent(name, "");
    }

    private static void Initialize(IAppAnalyticsSdk sdk, string userId)
    {
        sdk.SetAnalyticsCollectionEnabled(true);
        sdk.SetUserProperty("sign_up_method", "Google");
        sdk.SetUserId(userId);
        sdk.LogEvent("login");
    }
}

/// <summary>The install-attribution SDK's settings (the "AppsFlyerManager" resource) and its start at app start.</summary>
public sealed class AppsFlyerManager
{
    public const string DeviceUniqueIdentifierKey = "Kesto.AppsFlyerManager.DeviceUniqueIdentifier";

    public string _appsFlyerKey = "";
    public Kesto.Ad.PlatformSetting<string> _appId = new() { android = "", ios = "" };

    private static readonly PerWorld<AppsFlyerManager> settings = new(() => new AppsFlyerManager());

    public static AppsFlyerManager Settings
    {
        get => settings.Value;
        set => settings.Value = value;
    }

    /// <summary>The customer id: the stored device id, stored first (and flushed) from the platform's when empty.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            string id = SaveData.Store.GetString(DeviceUniqueIdentifierKey, "");
            if (id.Length == 0)
            {
                id = Kesto.User.DeviceIdentifierCustom.PlatformIdentifier() ?? "";
                SaveData.Store.SetString(DeviceUniqueIdentifierKey, id);
                SaveData.Flush();
            }
            return id;
        }
    }

    public static void Initialize()
    {
        AppsFlyerManager s = Settings;
        IAttributionSdk sdk = AppSdks.Attribution;
        sdk.Initialize(s._appsFlyerKey, s._appId.android);
        sdk.SetCustomerUserId(DeviceUniqueIdentifier);
    }
}
