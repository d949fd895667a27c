namespace Kesto.Json;

/// <summary>The values several requests fill in by themselves, from the world's <see cref="GameServices"/>.</summary>
public static class ClientInfo
{
    /// <summary>The application's version text (`app_ver`, `appVer`).</summary>
    public static string AppVersion => GameServices.Current.AppVersion;

    /// <summary>The device model text (`model`).</summary>
    public static string Model => GameServices.Current.Model;

    /// <summary>The system language's name, for example "Japanese" (`language`, `country_code`).</summary>
    public static string SystemLanguage => GameServices.Current.SystemLanguage();

    /// <summary>The `debug` field's value: 1 when the game runs in its debug mode.</summary>
    public static int Debug => GameServices.Current.Start.Debug ? 1 : 0;
}
