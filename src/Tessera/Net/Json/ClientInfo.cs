namespace Kesto.Json;

/// <summary>
/// The values several requests fill in by themselves. The start-up wiring sets them from the system
/// services and the game's start settings.
/// </summary>
public static class ClientInfo
{
    /// <summary>The application's version text (`app_ver`, `appVer`).</summary>
    public static string AppVersion { get; set; } = "";

    /// <summary>The device model text (`model`).</summary>
    public static string Model { get; set; } = "";

    /// <summary>The system language's name, for example "Japanese" (`language`, `country_code`).</summary>
    public static string SystemLanguage { get; set; } = "Unknown";

    /// <summary>Whether the game runs in its debug mode; sent as `debug` 1 or 0.</summary>
    public static Func<bool> DebugMode { get; set; } = () => false;

    /// <summary>The `debug` field's value.</summary>
    public static int Debug => DebugMode() ? 1 : 0;
}
