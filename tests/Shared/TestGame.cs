using Kesto.Ad;
using Tessera.Engine;

/// <summary>
/// The headless tests' composition root: a world on a headless host with its services, each the default of a
/// world (an in-memory store, no HTTP client, services that only log) unless the test names its own.
/// </summary>
internal static class TestGame
{
    /// <param name="services">What a test's own kind of device has (a service's client, say); the named ones replace its parts.</param>
    public static HeadlessHost Start(int seed = 1, GameServices? services = null, IKeyValueStore? store = null, IHttpClient? http = null, Url? urls = null,
        TimeProvider? clock = null, Action<string>? openUrl = null, Action? deleteDataFiles = null,
        INotificationService? notifications = null, IAdsSdk? ads = null, AdManagerSettings? adSettings = null,
        string? collectUrl = null, Func<(int Width, int Height)>? screenSize = null, string? appVersion = null,
        string? model = null, Func<string>? systemLanguage = null, StartOptions? start = null,
        IAudioBackend? audio = null, ITextMeasurer? textMeasurer = null)
    {
        var host = new HeadlessHost(seed, audio, textMeasurer);
        GameServices defaults = services ?? new GameServices();
        (defaults with
        {
            Store = store ?? defaults.Store,
            Http = http ?? defaults.Http,
            Urls = urls ?? defaults.Urls,
            Clock = clock ?? defaults.Clock,
            OpenUrl = openUrl ?? defaults.OpenUrl,
            DeleteDataFiles = deleteDataFiles ?? defaults.DeleteDataFiles,
            Notifications = notifications ?? defaults.Notifications,
            Ads = ads ?? defaults.Ads,
            AdSettings = adSettings ?? defaults.AdSettings,
            CollectUrl = collectUrl ?? defaults.CollectUrl,
            ScreenSize = screenSize ?? defaults.ScreenSize,
            AppVersion = appVersion ?? defaults.AppVersion,
            Model = model ?? defaults.Model,
            SystemLanguage = systemLanguage ?? defaults.SystemLanguage,
            Start = start ?? defaults.Start,
        }).Install(host.World);
        return host;
    }
}
