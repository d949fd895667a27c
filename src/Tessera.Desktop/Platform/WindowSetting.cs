using System.Text.Json;

namespace Tessera.Desktop;

/// <summary>
/// The window as the player left it, remembered in `window.json` in the data folder
/// (<c>{"width": 1280, "height": 720, "fullScreen": false}</c>) when the game quits and used at the next start
/// unless <c>--window</c> names a size; the size is the windowed one, also while the game fills the screen.
/// Without the file, or with one that cannot be read (logged), the window opens at 540 × 960.
/// </summary>
public sealed record WindowSetting(int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";

    /// <summary>Sides a window may have: smaller cannot be read, larger no screen has.</summary>
    public const int MinSide = 200, MaxSide = 16_384;

    public static readonly WindowSetting Default = new(540, 960, false);

    public static WindowSetting Read(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return Default;
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path));
            JsonElement root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && Side(root, "width") is int width && Side(root, "height") is int height
                && root.TryGetProperty("fullScreen", out JsonElement full) && full.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return new WindowSetting(width, height, full.GetBoolean());
            }
            GameLog.Error($"window: {path} holds no usable size; the window opens at its default size");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            GameLog.Error($"window: {path} is not readable ({e.Message}); the window opens at its default size");
        }
        return Default;
    }

    /// <summary>Remembers the window for the next start; a failure is logged, the game has quit anyway.</summary>
    public void Write(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            SettingFile.Replace(path, new Dictionary<string, object> { ["width"] = Width, ["height"] = Height, ["fullScreen"] = FullScreen });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"window: {path}: {e.Message}");
        }
    }

    private static int? Side(JsonElement root, string name) =>
        root.TryGetProperty(name, out JsonElement side) && side.ValueKind == JsonValueKind.Number && side.TryGetInt32(out int value) && value is >= MinSide and <= MaxSide ? value : null;
}
