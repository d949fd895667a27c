using System.Text.Json;

namespace Tessera.Desktop;

/// <summary>Small settings files of the data folder, replaced whole: written beside, flushed, then renamed over the old one.</summary>
internal static class SettingFile
{
    public static void Replace<T>(string path, T value)
    {
        string temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            JsonSerializer.Serialize(file, value);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
