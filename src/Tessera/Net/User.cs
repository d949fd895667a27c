using Kesto.Json;
using Tessera.Engine;

namespace Kesto.User;

/// <summary>
/// This installation's account with the web service: the generate id issued at registration, registration
/// and login. One object serves the whole run; the start-up object owns it.
/// </summary>
public sealed class User
{
    /// <summary>The stored generate id; the empty text before registration. Every write is flushed.</summary>
    public static string GenerateId
    {
        get => SaveData.Store.GetString(UserManager.GenerateIdKey, "");
        set
        {
            SaveData.Store.SetString(UserManager.GenerateIdKey, value ?? "");
            SaveData.Store.Flush();
        }
    }

    // Per world, as the other settings of the request client: each game (and test) has its own.
    private static readonly PerWorld<string> publicId = new(() => "");

    /// <summary>
    /// The id the service shows for this account in public lists such as the rankings; learnt from this
    /// run's registration or login reply, the empty text until then.
    /// </summary>
    public static string PublicId
    {
        get => publicId.Value;
        private set => publicId.Value = value;
    }

    private static void Learn(UserJson reply) => PublicId = reply.user?.publicId ?? PublicId;

    /// <summary>The service's refusal of an id it does not know.</summary>
    public const string UnknownUser = "unknown user";

    /// <summary>
    /// Registers this installation. On success the issued id is stored first, then <paramref name="success"/>
    /// runs; a reply without a user record stores nothing and calls nothing further.
    /// </summary>
    public JsonController<UserJson> Register(Action<UserJson>? success, Action? failure) =>
        new JsonController<UserJson>(Url.User("Register"), reply =>
        {
            if (reply.user is null)
            {
                return;
            }
            GenerateId = reply.user.generateId;
            Learn(reply);
            success?.Invoke(reply);
        }, failure,
            "language", ClientInfo.SystemLanguage,
            "appVer", ClientInfo.AppVersion,
            "model", ClientInfo.Model).Start();

    /// <summary>Records a login of the stored id; the reply is passed on unchanged.</summary>
    public JsonController<UserJson> Login(Action<UserJson>? success, Action? failure) =>
        new JsonController<UserJson>(Url.User("Login"), reply =>
        {
            Learn(reply);
            success?.Invoke(reply);
        }, failure,
            "generateId", GenerateId,
            "appVer", ClientInfo.AppVersion,
            "model", ClientInfo.Model).Start();

    private static readonly PerWorld<JsonController<UserJson>?> confirming = new(() => null);

    /// <summary>
    /// True while this run's start-up has yet to learn whether the stored id stands: its login is under way, or the
    /// registration that replaces an id the service does not know. Requests that must reach this device's account
    /// (the settings report and its login bonus) wait meanwhile.
    /// </summary>
    public static bool IdPending => confirming.Value?.IsRunning == true;

    /// <summary>
    /// The start-up step: makes the stored ids the current service's (<see cref="ServiceAccounts.Select"/>), then
    /// registers when no id is stored (<paramref name="registered"/> gets the new id; a failure waits for the next
    /// start), else logs in without callbacks (<paramref name="loggedIn"/> gets the stored id at once).
    /// </summary>
    public JsonController<UserJson> StartUp(Action<string> registered, Action<string> loggedIn)
    {
        ArgumentNullException.ThrowIfNull(registered);
        ArgumentNullException.ThrowIfNull(loggedIn);
        ServiceAccounts.Select();
        if (GenerateId.Length == 0)
        {
            return Register(reply => registered(reply.user!.generateId), null);
        }

        JsonController<UserJson>? login = null;
        login = Login(null, () =>
        {
            // A service that does not know the stored id (one whose data was lost) issues a new one; every local
            // progress value stays as it is.
            if (login!.ReplyError == UnknownUser)
            {
                GameLog.Info("the service does not know user " + GenerateId + "; registering anew");
                confirming.Value = Register(null, null);
            }
        });
        confirming.Value = login;
        loggedIn(GenerateId);
        return login;
    }
}

/// <summary>The stable device identifier of the analytics hits.</summary>
public static class DeviceIdentifierCustom
{
    public const string Key = "AnalyticsDeviceIdentifierSave";

    /// <summary>The platform's unique device identifier (<see cref="GameServices.DeviceId"/>).</summary>
    public static Func<string> PlatformIdentifier => GameServices.Current.DeviceId;

    /// <summary>Fixed at its first use: later changes of the platform's identifier do not move it.</summary>
    public static string DeviceIdentifier
    {
        get
        {
            string stored = SaveData.Store.GetString(Key, "");
            if (stored.Length == 0)
            {
                stored = PlatformIdentifier() ?? "";
                SaveData.Store.SetString(Key, stored);
                SaveData.Store.Flush();
            }
            return stored;
        }
    }
}
