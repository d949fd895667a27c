/*
 * Writes and reads a WindowSetting in a data folder and checks that Read falls back to
 * WindowSetting.Default when there is no file or no usable window in it. xUnit makes a new
 * instance for each test case, so each has its own temporary folder, made by the constructor and
 * deleted by Dispose.
 */
namespace Tessera.Desktop.Tests;

/// <summary>The window opens as the player left it: its size and full screen, kept in the data folder.</summary>
public sealed class WindowSettingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-window-setting-" + Guid.NewGuid().ToString("N"));

    public WindowSettingTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheWindowLeftAtQuitIsTheOneTheNextStartOpensAndANewFolderOpensTheDefault()
    {
        Assert.Equal(WindowSetting.Default, WindowSetting.Read(folder));
        var left = new WindowSetting(1280, 720, FullScreen: true);
        left.Write(folder);
        Assert.Equal(left, WindowSetting.Read(folder));
        // A finished Write leaves only the setting itself, with no .tmp file beside it.
        Assert.False(File.Exists(Path.Combine(folder, WindowSetting.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1280, 720]")]
    [InlineData("""{"width": 1280, "height": 720}""")]
    [InlineData("""{"width": 1280, "height": 50, "fullScreen": false}""")]
    [InlineData("""{"width": 99999999, "height": 720, "fullScreen": false}""")]
    [InlineData("""{"width": "1280", "height": 720, "fullScreen": "no"}""")]
    public void AFileThatHoldsNoUsableWindowOpensTheDefault(string content)
    {
        // Well-formed JSON is not enough: a height of 50 or a width of 99999999 is also refused.
        File.WriteAllText(Path.Combine(folder, WindowSetting.FileName), content);
        Assert.Equal(WindowSetting.Default, WindowSetting.Read(folder));
    }
}
