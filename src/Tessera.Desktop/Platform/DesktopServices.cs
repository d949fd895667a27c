using System.Security.Cryptography;
using System.Text;
using Kesto.Ad;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>The desktop's stand-ins for the phone's services: reminders, the analytics address, the ad service, the device id.</summary>
public static class DesktopServices
{
    /// <summary>
    /// Wires the services of the game thread. Analytics hits go to <paramref name="collect"/> when the operator
    /// named one, else to the game's own service (which records them); nothing else leaves the machine.
    /// </summary>
    public static IDisposable Wire(string dataFolder, string? serviceBaseUrl, string? collect)
    {
        var reminders = new DesktopReminders(dataFolder, afterQuit: new AfterQuitTimers(dataFolder));
        Notifications.Service = reminders;
        string service = serviceBaseUrl ?? "";
        GoogleAnalytics.CollectUrl = collect ?? service + "/collect";
        GoogleAnalytics.ScreenSize = () => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        AdManager.Settings = new AdManagerSettings { _url = service, _useDefaultData = AdManagerSettings.HouseList() };
        Kesto.User.DeviceIdentifierCustom.PlatformIdentifier = DeviceIdentifier;
        return reminders;
    }

    /// <summary>
    /// An id for this machine that does not give away the machine id itself (a hash of it with the app's name);
    /// a random one where there is no machine id.
    /// </summary>
    public static string DeviceIdentifier()
    {
        string machine = "";
        try
        {
            machine = File.Exists("/etc/machine-id") ? File.ReadAllText("/etc/machine-id").Trim() : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error("device id: " + e.Message);
        }
        if (machine.Length == 0)
        {
            return Guid.NewGuid().ToString("N");
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("Tessera:" + machine)))[..32];
    }
}
