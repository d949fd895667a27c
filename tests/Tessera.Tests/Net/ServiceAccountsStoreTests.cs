/*
 * Checks how the user id, transfer id and transfer name in the store are exchanged when the game
 * starts against another accounts service. Use restarts the game on the same store with a given
 * service and calls ServiceAccounts.Select, which puts the ids of the service being left aside and
 * brings back those of the new one. Stored reads the three current values for comparison. All
 * tests rely on the one store outliving these restarts.
 */
using Kesto;
using Kesto.User;

/// <summary>The accounts this device keeps per service in the store: switching, damaged entries, what wipes keep.</summary>
public class ServiceAccountsStoreTests
{
    private readonly SaveDataTests.CountingStore store = new();

    public ServiceAccountsStoreTests() => TestGame.Start(store: store);

    /// <summary>A start of the game on this store that talks to <paramref name="service"/>.</summary>
    private void Use(string service)
    {
        // The services must be in place before Select runs, since it compares the configured one
        // with the one recorded in the store.
        TestGame.Start(store: store, services: new GameServices { Accounts = service });
        ServiceAccounts.Select();
    }

    private static (string, string?, string?) Stored() => (User.GenerateId, Takeover.StoredUid, Takeover.StoredName);

    [Fact]
    public void EachServiceGetsItsOwnIdsBackInOneFlushAndAnUnnamedServiceChangesNothing()
    {
        store.SetString(UserManager.GenerateIdKey, "id-a");
        store.SetString(Takeover.UidKey, "uid-a");
        store.SetString(Takeover.NameKey, "name-a");
        Use("");
        Assert.False(store.HasKey(ServiceAccounts.ServiceKey));

        // No service was recorded yet, so the first named one takes over the ids already in the
        // store.
        Use("https://a.example");
        Assert.Equal(("id-a", "uid-a", "name-a"), Stored());
        int flushes = store.flushes;
        Use("https://b.example");
        Assert.Equal(flushes + 1, store.flushes);
        // A service not seen before starts with nothing: the user id reads as empty text, the
        // transfer id and name as null.
        Assert.Equal(("", null, null), Stored());
        store.SetString(UserManager.GenerateIdKey, "id-b");

        Use("https://a.example");
        Assert.Equal(("id-a", "uid-a", "name-a"), Stored());
        Use("https://b.example");
        Assert.Equal(("id-b", null, null), Stored());
    }

    /// <summary>
    /// The rows go from text that is no JSON, through a wrong root or entry type, to wrong member
    /// types and an empty service name.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[]")]
    [InlineData("7")]
    [InlineData("{\"https://a.example\":null}")]
    [InlineData("{\"https://a.example\":7}")]
    [InlineData("{\"https://a.example\":{\"generateId\":null,\"uid\":[1]}}")]
    [InlineData("{\"\":{\"generateId\":\"x\"}}")]
    public void ADamagedEntryOfTheOtherServicesIsReadAsNoneAndTheCurrentIdsAreNeverLost(string damaged)
    {
        store.SetString(ServiceAccounts.ServiceKey, "embedded");
        store.SetString(ServiceAccounts.OthersKey, damaged);
        store.SetString(UserManager.GenerateIdKey, "id-e");
        store.SetString(Takeover.UidKey, "uid-e");

        Use("https://a.example");
        Assert.Equal(("", null, null), Stored());
        // Coming back finds the ids, so leaving the embedded service stored them in spite of the
        // damaged text.
        Use(ServiceAccounts.Embedded);
        Assert.Equal(("id-e", "uid-e", null), Stored());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWipeKeepsTheOtherServicesUserIdsAndLetsTheirRegistrationsGo(bool restore)
    {
        store.SetString(UserManager.GenerateIdKey, "id-b");
        store.SetString(Takeover.UidKey, "uid-b");
        store.SetString(Takeover.NameKey, "name-b");
        // These two switches put the ids of b aside, so that the wipe meets both a current service
        // and another one.
        Use("https://b.example");
        Use(ServiceAccounts.Embedded);
        store.SetString(UserManager.GenerateIdKey, "id-e");
        store.SetString(Takeover.UidKey, "uid-e");
        store.SetString(Takeover.NameKey, "name-e");
        SaveData.Gold = 77;

        if (restore)
        {
            ServiceAccounts.WipeForTransfer();
        }
        else
        {
            ServiceAccounts.WipeAfterUserMismatch("id-e", () => { });
        }

        Assert.Equal(0, SaveData.Gold);
        Assert.Equal(restore ? ("id-e", "uid-e", "name-e") : ("id-e", null, null), Stored());
        Use("https://b.example");
        // Either wipe leaves b its user id but drops its transfer id and name, even the wipe that
        // keeps them for the current service.
        Assert.Equal(("id-b", null, null), Stored());
    }
}
