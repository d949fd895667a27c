
/// <summary>Sets the process-wide client values (language, version), so it runs apart from the screens.</summary>
public class AnalyticsHitTests
{
    private const string Common = "v=1&ul=Japanese&t={0}&sr=1080x1920&an=Tessera&a=448166238&tid=UA-1+2&aid=com.tessera.lite&cid=id%20%2F1&_u=.sB&av=1.2.3-beta+4";

    // The window's size and the system language as the analytics read them: both may change during a run.
    private (int Width, int Height) screen = (1080, 1920);
    private string language = "Japanese";

    // The game's facades keep their state in the current world: each test has its own.
    public AnalyticsHitTests() => Run();

    /// <summary>A run of the game on a device of its own with a big screen.</summary>
    private void Run()
    {
        TestGame.Start(systemLanguage: () => language, appVersion: "1.2.3-beta+4", collectUrl: "http://127.0.0.1:9/collect", screenSize: () => screen);
        SaveData.Store.SetString(Kesto.User.DeviceIdentifierCustom.Key, "id /1");
    }

    [Theory]
    [InlineData("Title", "Title")]
    [InlineData("Game Screen", "Game%20Screen")]
    [InlineData("設定", "%E8%A8%AD%E5%AE%9A")]
    [InlineData("a&cd=b", "a%26cd%3Db")]
    public void AScreenViewEscapesItsTitleOnly(string title, string escaped) =>
        Assert.Equal("http://127.0.0.1:9/collect?" + string.Format(null, Common, "appview") + "&_v=ma1b3&cd=" + escaped + "&qt=2500&z=185",
            GoogleAnalytics.ScreenHitUrl(title, "UA-1+2"));

    [Theory]
    [InlineData("Click", "", "Click", "")]
    [InlineData("Start Button", "ノーマル 10級", "Start%20Button", "%E3%83%8E%E3%83%BC%E3%83%9E%E3%83%AB%2010%E7%B4%9A")]
    public void AnEventEscapesItsNameAndDescription(string name, string description, string escapedName, string escapedDescription) =>
        Assert.Equal("http://127.0.0.1:9/collect?" + string.Format(null, Common, "event") + "&_v=ma1b3&ec=" + escapedName + "&ea=" + escapedDescription + "&qt=2500&z=185",
            GoogleAnalytics.EventHitUrl(name, description, "UA-1+2"));

    [Fact]
    public void TheFixedPartsAreKeptForTheRunPerKindOfHit()
    {
        Assert.Contains("&sr=1080x1920&", GoogleAnalytics.ScreenHitUrl("Title", "UA-1+2"), StringComparison.Ordinal);
        (screen, language) = ((540, 960), "English");
        string hit = GoogleAnalytics.ScreenHitUrl("Title", "UA-1+2");
        Assert.Contains("&sr=1080x1920&", hit, StringComparison.Ordinal);
        Assert.Contains("ul=Japanese", hit, StringComparison.Ordinal);
        // The event kind builds its parts at its own first use.
        Assert.Contains("ul=English&t=event&sr=540x960&", GoogleAnalytics.EventHitUrl("Click", "", "UA-1+2"), StringComparison.Ordinal);

        // A new run builds them again.
        (screen, language) = ((540, 960), "Japanese");
        Run();
        Assert.Contains("&sr=540x960&", GoogleAnalytics.ScreenHitUrl("Title", "UA-1+2"), StringComparison.Ordinal);
    }
}
