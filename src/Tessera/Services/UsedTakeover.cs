using Kesto;
using Kesto.User;
using Tessera.Engine;

/// <summary>
/// The save transfer of the run: its one client, what the service said about this device's registration,
/// and the local wipe when the registration has moved to another device.
/// </summary>
public static class UsedTakeover
{
    public enum UidState
    {
        NoUid = 0,
        UidExists = 1,
        UidMismatch = 2,
        None = 3,
    }

    // Per world, as the store is; tests run games side by side.
    private static readonly PerWorld<UidState> state = new(() => default);

    private static readonly PerWorld<Takeover?> instance = new(() => null);

    public static UidState State
    {
        get => state.Value;
        set => state.Value = value;
    }

    /// <summary>
    /// The client of the run, made on first use, which then asks the service whether a stored registration still
    /// exists; a registration that has moved wipes this device.
    /// </summary>
    public static Takeover Instance => instance.Value ??= new Takeover(
        noUid: () =>
        {
            State = UidState.NoUid;
            GameLog.Info("NoUid");
        },
        matchUid: () =>
        {
            State = UidState.UidExists;
            GameLog.Info("UidExists");
        },
        mismatchUid: _ =>
        {
            State = UidState.UidMismatch;
            DeleteAll();
            GameLog.Info("UidMismatch");
        },
        failure: null).CheckUid();

    /// <summary>A new run (the start-up scene): no client yet, nothing heard from the service.</summary>
    public static void NewRun()
    {
        instance.Value = null;
        state.Value = UidState.NoUid;
        UsedUserSaveData.NewRun();
    }

    /// <summary>
    /// The local wipe: everything but this device's user id goes (every store entry and the game's data
    /// files), the id is written back under both its keys and flushed, and the title screen starts again.
    /// </summary>
    public static void DeleteAll()
    {
        string generateId = Kesto.User.User.GenerateId;
        // The engine keeps no downloaded content of its own, so there is no cache to clear.
        ServiceAccounts.WipeAfterUserMismatch(generateId, GameFiles.DeleteDataFiles);
        SceneChange.FadeInOut(GameScenes.Title);
    }
}

/// <summary>
/// Placed on the title screen: when it starts, asks whether this device's registration still exists, then
/// uploads the player data document so the service's copy follows the device.
/// </summary>
public sealed class ChackUidReturn : Component
{
    protected override void Start()
    {
        if (!string.IsNullOrEmpty(Takeover.StoredUid))
        {
            UsedTakeover.Instance.LoadData(_ =>
            {
                if (UsedTakeover.State == UsedTakeover.UidState.UidMismatch)
                {
                    UsedTakeover.State = UsedTakeover.UidState.None;
                }
            }, null);
        }
        else if (UsedTakeover.State == UsedTakeover.UidState.UidMismatch)
        {
            UsedTakeover.State = UsedTakeover.UidState.None;
            UsedTakeover.DeleteAll();
        }

        if (!string.IsNullOrEmpty(Takeover.StoredUid))
        {
            UserSaveData document = UsedUserSaveData.Instance.userSaveData;
            document.Save();
            if (!string.IsNullOrEmpty(Takeover.StoredName))
            {
                UsedTakeover.Instance.UpdateData(document.ToJSON(), null, null);
            }
        }
    }
}
