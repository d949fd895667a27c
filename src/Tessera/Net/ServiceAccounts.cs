using Tessera.Engine;

namespace Kesto.User;

/// <summary>
/// Which web service this device's ids belong to. The user id and the save-transfer registration are the
/// issuing service's: another service has never heard of them, and its "unknown" says nothing about this
/// device's progress. The stored ids are those of the service named under <see cref="ServiceKey"/>; the ids
/// this device holds on other services wait under <see cref="OthersKey"/>, so coming back to a service
/// brings back its account rather than making a new one.
/// </summary>
public static class ServiceAccounts
{
    /// <summary>Store key of the service the stored user id, uid and name belong to.</summary>
    public const string ServiceKey = "Kesto.User.Service";

    /// <summary>Store key of this device's accounts on the other services (a JSON object by service).</summary>
    public const string OthersKey = "Kesto.User.OtherServices";

    /// <summary>The service built into the game: one service, though its port changes at every start.</summary>
    public const string Embedded = "embedded";

    /// <summary>One service's ids for this device.</summary>
    public sealed class Account
    {
        public string generateId = "";
        public string uid = "";
        public string name = "";
    }

    /// <summary>The service the request client talks to: the world's <see cref="GameServices.Accounts"/>.</summary>
    public static string Current => GameServices.Current.Accounts;

    private static IKeyValueStore Store => SaveData.Store;

    /// <summary>
    /// Makes the stored ids the current service's before anything is sent. Ids that name no service yet (a save
    /// from before services were told apart) are taken as the current service's: the one they have been used with.
    /// Every change goes to the store in one flush.
    /// </summary>
    public static void Select()
    {
        string service = Current;
        string owner = Store.GetString(ServiceKey, "");
        if (service.Length == 0 || owner == service)
        {
            return;
        }
        if (owner.Length > 0)
        {
            Dictionary<string, Account> others = Others();
            others[owner] = new Account { generateId = User.GenerateId, uid = Takeover.StoredUid ?? "", name = Takeover.StoredName ?? "" };
            Account next = others.Remove(service, out Account? kept) ? kept : new Account();
            WriteStored(next);
            WriteOthers(others);
            GameLog.Info("service accounts: the ids of " + owner + " are put aside for " + service + "'s"
                + (next.generateId.Length > 0 ? "" : " (none yet)"));
        }
        Store.SetString(ServiceKey, service);
        Store.Flush();
    }

    /// <summary>
    /// Reads what a wipe of the store keeps of the accounts, and gives the step that writes it back (unflushed): which
    /// service the ids are for, and this device's user ids on the other services. Their save-transfer registrations
    /// are let go, so the progress they hold on those services is never overwritten with what follows the wipe; it
    /// can still be restored there by name and password.
    /// </summary>
    public static Action KeptThroughWipe()
    {
        string owner = Store.GetString(ServiceKey, "");
        Dictionary<string, Account> others = Others();
        foreach (Account account in others.Values)
        {
            account.uid = "";
            account.name = "";
        }
        others = others.Where(a => a.Value.generateId.Length > 0).ToDictionary();
        return () =>
        {
            if (owner.Length > 0)
            {
                Store.SetString(ServiceKey, owner);
            }
            WriteOthers(others);
        };
    }

    /// <summary>
    /// The wipe before a received save is loaded: every key goes, then the transfer account, the user id and
    /// the other services' accounts read before the wipe are written back. Nothing is flushed here (the account
    /// setters would flush a half-made store): the caller loads the document and flushes once, so the file
    /// changes in one step.
    /// </summary>
    public static void WipeForTransfer()
    {
        string? uid = Takeover.StoredUid, name = Takeover.StoredName;
        string userId = Store.GetString(UserManager.GenerateIdKey, "");
        Action keepAccounts = ServiceAccounts.KeptThroughWipe();
        Store.DeleteAll();
        keepAccounts();
        Store.SetString(UserManager.GenerateIdKey, userId);
        if (!string.IsNullOrEmpty(uid))
        {
            Store.SetString(Takeover.UidKey, uid);
        }
        if (!string.IsNullOrEmpty(name))
        {
            Store.SetString(Takeover.NameKey, name);
        }
    }

    /// <summary>
    /// The wipe when the service says this device's registration was taken over: every key and every file
    /// of the game's data folder go, the user id is written back under both its keys with the user ids held on
    /// other services, and it is flushed.
    /// </summary>
    public static void WipeAfterUserMismatch(string userId, Action deleteDataFiles)
    {
        Action keepAccounts = ServiceAccounts.KeptThroughWipe();
        Store.DeleteAll();
        keepAccounts();
        deleteDataFiles();
        Store.SetString(UserManager.GenerateIdKey, userId);
        SaveData.GenerateId = userId;
        Store.Flush();
    }

    /// <summary>The other services' accounts; a damaged entry is logged and read as none, never thrown.</summary>
    private static Dictionary<string, Account> Others()
    {
        string? text = Store.GetString(OthersKey, null);
        if (string.IsNullOrEmpty(text))
        {
            return [];
        }
        if (!GameJson.TryFromJson(text, out Dictionary<string, Account?>? read, out string error))
        {
            GameLog.Error("service accounts: " + OthersKey + " is not readable (" + error + "); the other services' ids are forgotten");
            return [];
        }
        return read.Where(entry => entry.Key.Length > 0 && entry.Value is not null).ToDictionary(entry => entry.Key, entry => new Account
        {
            generateId = entry.Value!.generateId ?? "",
            uid = entry.Value.uid ?? "",
            name = entry.Value.name ?? "",
        });
    }

    private static void WriteOthers(Dictionary<string, Account> others)
    {
        if (others.Count == 0)
        {
            Store.DeleteKey(OthersKey);
            return;
        }
        Store.SetString(OthersKey, GameJson.ToJson(others));
    }

    /// <summary>Writes an account as the stored ids, unflushed: the caller flushes the whole change once.</summary>
    private static void WriteStored(Account account)
    {
        Store.SetString(UserManager.GenerateIdKey, account.generateId);
        SetOrDelete(Takeover.UidKey, account.uid);
        SetOrDelete(Takeover.NameKey, account.name);
    }

    private static void SetOrDelete(string key, string value)
    {
        if (value.Length == 0)
        {
            Store.DeleteKey(key);
        }
        else
        {
            Store.SetString(key, value);
        }
    }
}
