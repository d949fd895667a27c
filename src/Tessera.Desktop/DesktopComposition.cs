using Kesto.Ad;
using Raylib_cs;
using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>
/// The desktop's composition root: the one place the window's world is given its services (the data folder's
/// store and reminders, the request client and base URLs of the web service, the system's opener, the analytics
/// address), the command line's start options, and its screens.
/// </summary>
internal static class DesktopComposition
{
    /// <summary>
    /// Gives <paramref name="world"/> everything it reaches outside itself. Analytics hits go to the operator's
    /// <c>--collect</c> address when there is one, else to the game's own service (which records them); nothing else
    /// leaves the machine. The reminders it returns are disposed when the window closes.
    /// </summary>
    public static IDisposable Compose(World world, Options options, FileStore store, string dataFolder, ServiceConnection? connection)
    {
        var reminders = new DesktopReminders(dataFolder, afterQuit: new AfterQuitTimers(dataFolder));
        string service = connection?.BaseUrl ?? "";
        Url urls = connection?.Urls() ?? new Url();
        string language = ServiceConnection.SystemLanguage(Environment.GetEnvironmentVariable);
        new GameServices
        {
            Store = store,
            Http = connection?.Client ?? GameHttp.None,
            Urls = urls,
            Accounts = connection?.AccountsName ?? "",
            AdSettings = new AdManagerSettings { _url = service, _useDefaultData = AdManagerSettings.HouseList() },
            CollectUrl = options.Collect ?? service + "/collect",
            ScreenSize = () => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            Notifications = reminders,
            OpenUrl = SystemOpener.OpenUrl,
            DeviceId = DesktopServices.DeviceIdentifier,
            AppVersion = typeof(DesktopComposition).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
            Model = Environment.OSVersion.Platform + " " + Environment.OSVersion.Version,
            SystemLanguage = () => language,
            Start = new StartOptions
            {
                Debug = options.Debug,
                AutoPlay = options.AutoPlay,
                Tutorial = options.Tutorial,
                Dialog = options.Dialog,
                Open = options.Open,
            },
        }.Install(world);
        GameLog.Info("service: " + (connection?.BaseUrl ?? "none"));

        // The command line's mode and level are the player's choice on the title, made for them.
        if (options.Mode is { } mode)
        {
            GameController.mode = mode;
            SaveData.NowMode = (int)mode;
        }
        if (options.Level is { } level)
        {
            SaveData.DifficultLevel = level;
        }
        GameComposition.Register(options.Scene);
        return reminders;
    }
}
