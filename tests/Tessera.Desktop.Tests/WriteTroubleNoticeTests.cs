/*
 * Checks which lines two on-screen notices draw, and in which language. The constructor composes a
 * desktop game over a store in a fresh temporary folder. Shown lets a notice fill a draw list and
 * hands back its texts, which the tests compare with the translated title and advice. Texts.Use
 * comes first in a test, since both sides of the comparison depend on the chosen language.
 */
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Desktop.Tests;

/// <summary>The strips that tell the player a file of the data folder cannot be written, or that the service is away.</summary>
public sealed class WriteTroubleNoticeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-notice-").FullName;
    private readonly FileStore store;
    private readonly IDisposable composed;

    public WriteTroubleNoticeTests()
    {
        store = FileStore.Open(folder);
        composed = DesktopComposition.Compose(new World(seed: 1), Options.Parse([], out _)!, store, folder, connection: null);
    }

    public void Dispose()
    {
        // The composition and the store work on the folder, so both are disposed before it is
        // deleted.
        composed.Dispose();
        store.Dispose();
        World.ClearCurrent();
        Directory.Delete(folder, recursive: true);
    }

    private static string[] Shown(Action<DrawList, Vector2, ITextMeasurer> addTo)
    {
        // Keeps only the text items, in drawing order, so the expected arrays also fix the order
        // of the lines.
        var list = new DrawList();
        addTo(list, new Vector2(540, 960), new ApproximateTextMeasurer());
        return [.. list.Items.ToArray().Where(item => item.kind == DrawKind.Text).Select(item => item.text!)];
    }

    [Theory]
    [InlineData(GameLanguage.Japanese)]
    [InlineData(GameLanguage.English)]
    public void TheSaveAndItsBackupAreEachToldWithTheFileInTheWayInThePlayersLanguage(GameLanguage language)
    {
        Texts.Use(language);
        string? unwritable = null, unkept = null;
        var notice = new WriteTroubleNotice(() => unwritable, () => unkept);

        Assert.Empty(Shown(notice.AddTo));
        unkept = "/data/tessera/store.json.bak";
        Assert.Equal([Texts.T(WriteTroubleNotice.BackupTitle), Texts.T(WriteTroubleNotice.Advice), unkept], Shown(notice.AddTo));
        // unkept is still set here, so this also shows that a blocked save takes precedence over a
        // blocked backup.
        unwritable = "/data/tessera/store.json";
        string[] told = Shown(notice.AddTo);
        Assert.Equal([Texts.T(WriteTroubleNotice.Title), Texts.T(WriteTroubleNotice.Advice), unwritable], told);
        // Any, because the path line holds no Japanese; the service notice below has only
        // translated lines and can use All.
        Assert.Equal(language == GameLanguage.Japanese, told.Any(Texts.HasJapanese));
    }

    [Theory]
    [InlineData(GameLanguage.Japanese, ServiceNotice.Title)]
    [InlineData(GameLanguage.English, ServiceNotice.Title)]
    [InlineData(GameLanguage.English, ServiceNotice.UntrustedTitle)]
    public void TheServicesAbsenceIsToldInThePlayersLanguage(GameLanguage language, string problem)
    {
        Texts.Use(language);
        string[] told = Shown(new ServiceNotice(() => problem).AddTo);
        Assert.Equal([Texts.T(problem), Texts.T(ServiceNotice.Advice)], told);
        Assert.Equal(language == GameLanguage.Japanese, told.All(Texts.HasJapanese));
    }
}
