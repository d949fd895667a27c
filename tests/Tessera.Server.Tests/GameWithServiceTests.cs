using Tessera.Engine;

/// <summary>The game's screens against the real service: registration at start, a present claimed from the title.</summary>
[Collection("Screens")]
public sealed class GameWithServiceTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>Runs frames in real time until <paramref name="done"/> holds, so replies can arrive.</summary>
    private static void RunUntil(HeadlessHost host, Func<bool> done)
    {
        DateTime deadline = DateTime.UtcNow + GameClient.Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the screen did not get there in time");
            host.RunFrames(1);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void ANewPlayerIsRegisteredAtStartAndClaimsTheWelcomePresent()
    {
        using GameClient client = service.Client();
        var host = new HeadlessHost();
        GameScenes.Register(GameScenes.Title);
        host.LoadScene(0);
        RunUntil(host, () => Kesto.User.User.GenerateId.Length > 0);
        Assert.Equal(0, SaveData.Tutorial); // a new player is offered the tutorial

        host.Tap(host.Find("TitleScreen/GiftButton")!);
        RunUntil(host, () => host.Find("TitleScreen/GiftWinodw/Card/Viewport/Content")!.childCount > 0);
        GameObject present = host.Find("TitleScreen/GiftWinodw/Card/Viewport/Content")!.Children[0];
        host.Tap(present.FindChild("Claim")!);
        Assert.Equal(10, SaveData.Gold);
        RunUntil(host, () => present.IsDestroyed);

        // Claimed once: the list comes back empty.
        host.FindAll<GiftWinodw>(includeInactive: true).Single().OpenHistory();
        host.FindAll<GiftWinodw>(includeInactive: true).Single().OpenCurrent();
        RunUntil(host, () => host.FindText("プレゼントはありません") is not null);
        Assert.Equal(10, SaveData.Gold);
    }
}
