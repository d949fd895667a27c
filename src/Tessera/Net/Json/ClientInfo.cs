using Tessera.Engine;

namespace Kesto.Json;

/// <summary>
/// The values several requests fill in by themselves. The start-up wiring sets them from the system
/// services and the game's start settings.
/// </summary>
public static class ClientInfo
{
    /// <summary>The application's version text (`app_ver`, `appVer`).</summary>
    public static string AppVersion { get => appVersion.Value; set => appVersion.Value = value; }

    private static readonly PerWorld<string> appVersion = new(() => "");

    /// <summary>The device model text (`model`).</summary>
    public static string Model { get => model.Value; set => model.Value = value; }

    private static readonly PerWorld<string> model = new(() => "");

    /// <summary>The system language's name, for example "Japanese" (`language`, `country_code`).</summary>
    public static string SystemLanguage { get => systemLanguage.Value; set => systemLanguage.Value = value; }

    private static readonly PerWorld<string> systemLanguage = new(() => "Unknown");

    /// <summary>Whether the game runs in its debug mode; sent as `debug` 1 or 0.</summary>
    public static Func<bool> DebugMode { get => debugMode.Value; set => debugMode.Value = value; }

    private static readonly PerWorld<Func<bool>> debugMode = new(() => () => false);

    /// <summary>The `debug` field's value.</summary>
    public static int Debug => DebugMode() ? 1 : 0;
}
