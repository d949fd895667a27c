using System.Text.Json;

namespace Tessera.Desktop;

/// <summary>Small settings files of the data folder, replaced whole (see <see cref="AtomicFile"/>).</summary>
internal static class SettingFile
{
    public static void Replace<T>(string path, T value, JsonSerializerOptions? options = null) =>
        AtomicFile.Replace(path, file => JsonSerializer.Serialize(file, value, options));
}
