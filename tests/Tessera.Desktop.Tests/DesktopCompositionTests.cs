/*
 * Composes a world from parsed options and a store in a temporary folder, then reads the static
 * settings that the composition filled in.
 */
using Tessera.Engine;

namespace Tessera.Desktop.Tests;

/// <summary>The desktop's composition root gives the window's world its store, its start options and its screens, once.</summary>
public sealed class DesktopCompositionTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-compose-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The composition works through static state, so the world is cleared here to keep it out
        // of later tests.
        World.ClearCurrent();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void TheWorldReadsTheDataFoldersStoreAndTheCommandLinesOptionsAndGetsItsServicesOnce()
    {
        Options options = Options.Parse(["--debug", "--autoplay", "--dialog", "menu", "--collect", "http://collect.test/c"], out string error)!;
        Assert.Equal("", error);
        // Dispose deletes this folder and would throw if it did not exist.
        Directory.CreateDirectory(folder);
        using FileStore store = FileStore.Open(folder);
        var world = new World(seed: 1);
        using (DesktopComposition.Compose(world, options, store, folder, connection: null))
        {
            Assert.Same(store, SaveData.Store);
            Assert.Equal((true, true, 1), (GameController.DebugMode, GameController.AutoPlayOnStart, Kesto.Json.ClientInfo.Debug));
            Assert.Equal(("menu", "http://collect.test/c"), (SaveDataDialogManager.openOnStart, GoogleAnalytics.CollectUrl));
            Assert.IsType<DesktopReminders>(Notifications.Service);

            // A second installation must be refused, and the next check shows that the refused
            // attempt left the store in place.
            Assert.Throws<InvalidOperationException>(() => new GameServices().Install(world));
            Assert.Same(store, SaveData.Store);
        }
    }
}
