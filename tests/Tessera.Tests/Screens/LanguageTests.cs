using Tessera.Engine;

/// <summary>
/// The game's language: chosen from the system's at the first start and kept in the save; switched in the
/// settings, it shows at once on every text. A text is shown through the English table whole, line by line, or
/// as a pattern whose parts are translated in turn; one the table lacks is shown as written and noted.
/// </summary>
public sealed class LanguageTests
{
    [Theory]
    [InlineData("English", "", GameLanguage.English, 1)]
    [InlineData("Japanese", "", GameLanguage.Japanese, 0)]
    [InlineData("English", "ja", GameLanguage.Japanese, 0)]
    [InlineData("Japanese", "en", GameLanguage.English, 0)]
    public void TheFirstStartTakesTheSystemsLanguageAndLaterStartsTheStoredOne(string system, string stored, GameLanguage expected, int tileLabels)
    {
        HeadlessHost host = TestGame.Start(systemLanguage: () => system);
        SaveData.Language = stored;
        host.StartTitle();
        Assert.Equal(expected, Texts.Current.Language);
        Assert.Equal(expected == GameLanguage.English ? "en" : "ja", SaveData.Language);
        Assert.Equal(tileLabels, SaveData.TileIndex);
    }

    [Theory]
    [InlineData("設定", "Settings")]
    [InlineData("3段", "Dan 3")]
    [InlineData("設定\n10級", "Settings\nKyu 10")]
    [InlineData("12:00 / 3 G", "12:00 / 3 G")]
    [InlineData("見たことのない文", "見たことのない文")]
    public void ATextIsShownWholeLineByLineOrAsAPatternAndOneTheTableLacksAsWritten(string japanese, string shown)
    {
        TestGame.Start(systemLanguage: () => "English").StartTitle();
        Assert.Equal(shown, Texts.T(japanese));
        Assert.Equal(shown == japanese && Texts.HasJapanese(japanese), Texts.Current.Missing.Contains(japanese));
    }

    [Fact]
    public void TheSettingsChoiceShowsEveryTextInTheOtherLanguageAtOnceAndKeepsIt()
    {
        HeadlessHost host = TestGame.Start(systemLanguage: () => "Japanese");
        GameObject title = host.StartTitle();
        SettingManager.Open(title);
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        Text caption = title.FindChild("Settings/Card/音楽")!.GetComponent<Text>()!;
        Assert.Equal(["音楽"], caption.lines);

        Dropdown choice = title.FindChild("Settings/Card/言語Choice")!.GetComponent<Dropdown>()!;
        choice.value = (int)GameLanguage.English;
        host.RunFrames();
        Assert.Equal(["Music"], caption.lines);
        Assert.Equal("音楽", caption.text);
        Assert.Equal("en", SaveData.Language);
        // The language's own name is shown as it is written, in either language.
        Assert.Equal(["English"], choice.captionText!.lines);
        choice.value = (int)GameLanguage.Japanese;
        host.RunFrames();
        Assert.Equal(["音楽"], caption.lines);
    }
}
