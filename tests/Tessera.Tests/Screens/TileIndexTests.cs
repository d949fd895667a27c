using Tessera.Engine;

/// <summary>
/// The corner labels for players who read no kanji: off by default; the settings' switch shows them at once on the
/// character, wind and dragon tiles of the board (and on no circle or bamboo), and hides them again.
/// </summary>
public sealed class TileIndexTests
{
    private readonly HeadlessHost host = TestGame.Start(seed: 11);

    [Theory]
    [InlineData(0, "1")]
    [InlineData(8, "9")]
    [InlineData(9, null)]
    [InlineData(26, null)]
    [InlineData(27, "E")]
    [InlineData(30, "N")]
    [InlineData(31, "P")]
    [InlineData(32, "F")]
    [InlineData(33, "C")]
    public void EachCharacterWindAndDragonFaceHasItsLabel(int face, string? label) => Assert.Equal(label, TileLabels.Of(face));

    [Fact]
    public void TheSettingsSwitchShowsTheLabelsOnTheBoardAtOnce()
    {
        GameComposition.Register(GameScenes.Game);
        GameController game = host.StartGame(Mode.Normal, level: 12);
        List<Hai> tiles = [.. host.FindAll<Hai>().Where(h => h.gameObject.activeInHierarchy)];
        Assert.Equal(0, SaveData.TileIndex);
        Assert.DoesNotContain(tiles, h => h.indexImage.gameObject.activeSelf);

        SettingManager.Open(game.gameObject);
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        host.Tap(game.gameObject.FindChild("Settings/Card/牌に数字と文字Toggle")!);
        Assert.Equal(1, SaveData.TileIndex);
        Assert.All(tiles, h => Assert.Equal(TileLabels.Of(Face(h)) is not null, h.indexImage.gameObject.activeSelf));
        Assert.Contains(tiles, h => h.indexImage.gameObject.activeSelf);
        Assert.Contains(tiles, h => !h.indexImage.gameObject.activeSelf);

        host.Tap(game.gameObject.FindChild("Settings/Card/牌に数字と文字Toggle")!);
        Assert.DoesNotContain(tiles, h => h.indexImage.gameObject.activeSelf);
    }

    private static int Face(Hai tile) => int.Parse(tile.image.sprite!["hai/".Length..], System.Globalization.CultureInfo.InvariantCulture);
}
