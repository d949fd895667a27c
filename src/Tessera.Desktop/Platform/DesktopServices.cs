using System.Security.Cryptography;
using System.Text;

namespace Tessera.Desktop;

/// <summary>The desktop's stand-in for the phone's device id.</summary>
public static class DesktopServices
{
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
