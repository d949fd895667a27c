using System.Text.Json;

namespace Tessera.Desktop;

/// <summary>
/// The web service the game uses, remembered in `server.json` in the data folder (<c>{"server": "URL"}</c>):
/// a player who joins a shared service names it once with <c>--server URL</c> and later starts use it until
/// another is named; <c>--server embedded</c> forgets it and goes back to the service built into the game.
/// Without the file the built-in service is used. The file is replaced whole (written beside it, then
/// renamed), and one that cannot be read is logged and ignored.
/// </summary>
public static class ServerSetting
{
    public const string FileName = "server.json";

    /// <summary>The <c>--server</c> value that means the service built into the game.</summary>
    public const string Embedded = "embedded";

    /// <summary>
    /// The service to use: <paramref name="given"/> (the <c>--server</c> value, remembered from now on), or
    /// else the remembered one; null for the built-in service.
    /// </summary>
    public static string? Resolve(string dataFolder, string? given)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            if (given == Embedded)
            {
                File.Delete(path);
                return null;
            }
            if (given is not null)
            {
                SettingFile.Replace(path, new Dictionary<string, string> { ["server"] = given });
                return given;
            }
            return File.Exists(path) ? Read(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"service: {path}: {e.Message}");
            return given == Embedded ? null : given;
        }
    }

    private static string? Read(string path)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("server", out JsonElement server)
                && server.GetString() is string url
                && Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && uri.Scheme is "http" or "https")
            {
                return url;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            GameLog.Error($"service: {path} is not readable ({e.Message}); using the built-in service");
            return null;
        }
        GameLog.Error($"service: {path} names no http or https URL; using the built-in service");
        return null;
    }
}
