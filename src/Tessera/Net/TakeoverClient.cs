using Kesto.Json;

namespace Kesto;

/// <summary>
/// The save-transfer client: registers this device's progress under a name and password, restores it on
/// another device, and keeps the registration's uid and name in the store. Replies that report this device's
/// registration as moved (the progress was taken over elsewhere) go to the mismatch callback; a uid the service
/// does not know at all (it never issued it, or lost its data) only ends the registration on this device.
/// </summary>
public partial class Takeover
{
    // The service's own words for the refusals the player is told apart (see FailureOf).
    private const string TooManyWrongPasswords = "too many wrong passwords; try again later";
    private const string TooManyGuessesToday = "too many wrong passwords for this ID; try again tomorrow", TooManyNameChecks = "too many name checks; try again later";
    private const string WrongLogin = "the ID or the password is wrong", WrongPassword = "the password is wrong", NameInUse = "the name is already in use";

    private readonly Action? noUid, matchUid, failure;
    private readonly Action<TakeoverJson>? mismatchUid;

    /// <summary>A client whose replies that report the registration as moved go to <paramref name="mismatchUid"/>; the other callbacks are <see cref="CheckUid"/>'s.</summary>
    public Takeover(Action? noUid, Action? matchUid, Action<TakeoverJson>? mismatchUid, Action? failure)
    {
        this.noUid = noUid;
        this.matchUid = matchUid;
        this.mismatchUid = mismatchUid;
        this.failure = failure;
    }

    /// <summary>
    /// With a stored uid, asks whether it still exists: a known uid is stored again and calls the match callback, a
    /// moved one the mismatch callback, one the service does not know is forgotten and calls the no-uid callback.
    /// Without one, calls the no-uid callback at once.
    /// </summary>
    public Takeover CheckUid()
    {
        if (string.IsNullOrEmpty(StoredUid))
        {
            noUid?.Invoke();
            return this;
        }

        string? sent = StoredUid;
        Send("LoadFromUid", reply =>
        {
            if (!PassesMismatchTest(reply, sent, unknown: noUid))
            {
                return;
            }
            if (reply.isUid)
            {
                Remember(reply, matchUid, failure);
            }
        }, failure, "uid", sent);
        return this;
    }

    public string? Uid => StoredUid;

    /// <summary>
    /// Why this client's latest failure callback ran; read it inside that callback (everything runs on the game
    /// thread, so no other failure comes between).
    /// </summary>
    public TakeoverFailure LastFailure { get; private set; }

    /// <summary>
    /// What a failed request's answer means for the player, the one reading of the service's answers: a pause
    /// (429) by its reason, a wrong password or a taken name by the service's own words, other refusals (a 4xx
    /// status, or a reply that carries an error) as refused, which waiting does not mend; no answer, a time-out,
    /// a reply that is not the service's record or a fault of the service (5xx) as something that may pass.
    /// </summary>
    public static TakeoverFailure FailureOf(JsonController<TakeoverJson> request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request switch
        {
            { HttpStatus: 429, ReplyError: TooManyWrongPasswords } => TakeoverFailure.PasswordsLocked,
            { HttpStatus: 429, ReplyError: TooManyGuessesToday } => TakeoverFailure.PasswordsLockedToday,
            { HttpStatus: 429, ReplyError: TooManyNameChecks } => TakeoverFailure.NameChecksPaused,
            { HttpStatus: 429 } => TakeoverFailure.Paused,
            { ReplyError: WrongLogin or WrongPassword } => TakeoverFailure.WrongPassword,
            { ReplyError: NameInUse } => TakeoverFailure.NameTaken,
            { HttpStatus: >= 500 } => TakeoverFailure.NoAnswer,
            { HttpStatus: >= 400 } => TakeoverFailure.Refused,
            { CurrentStatus: JsonConnectionStatus.Failure, ReplyError.Length: > 0 } => TakeoverFailure.Refused,
            _ => TakeoverFailure.NoAnswer,
        };
    }

    public string? Name => StoredName;

    public JsonController<TakeoverJson> LoadData(Action<TakeoverJson>? success, Action? failure) =>
        SendChecked("LoadFromUid", success, failure, "uid", StoredUid);

    /// <summary>Registers the document; a taken name (the reply's `exists`) calls <paramref name="exists"/>, then <paramref name="failure"/>.</summary>
    public JsonController<TakeoverJson> InsertData(string generateId, string name, string password, string data,
        Action<TakeoverJson>? success, Action? failure, Action? exists = null) =>
        Send("InsertData", reply =>
        {
            if (reply.exists)
            {
                GameLog.Error("InsertData : 同じ名前のデータが既に存在します");
                exists?.Invoke();
                Fail(failure, TakeoverFailure.NameTaken);
                return;
            }
            Remember(reply, () => success?.Invoke(reply), failure);
        }, failure, "generateId", generateId, "name", name, "password", password, "data", data);

    /// <summary>Restores the registration of a name and password onto this device.</summary>
    public JsonController<TakeoverJson> TransferData(string generateId, string name, string password,
        Action<TakeoverJson>? success, Action? failure) =>
        Send("LoadFromNameAndPassword", reply => Remember(reply, () => success?.Invoke(reply), failure), failure,
            "generateId", generateId, "name", name, "password", password);

    /// <summary>
    /// The document registered under a name and password, to show before a restore: the registration stays
    /// where it is and nothing is stored. A reply without the record is a failure.
    /// </summary>
    public JsonController<TakeoverJson> PreviewData(string name, string password, Action<TakeoverJson>? success, Action? failure) =>
        Send("LoadFromNameAndPassword", reply =>
        {
            if (reply.takeover is null)
            {
                Fail(failure, TakeoverFailure.Unreadable);
                return;
            }
            success?.Invoke(reply);
        }, failure, "name", name, "password", password, "preview", 1);

    /// <summary><paramref name="success"/> receives whether the name is taken.</summary>
    public JsonController<TakeoverJson> CheckName(string name, Action<bool>? success, Action? failure) =>
        Send("CheckName", reply => success?.Invoke(reply.exists), failure, "name", name);

    /// <summary><paramref name="success"/> receives whether the password matches the stored uid's registration.</summary>
    public JsonController<TakeoverJson> CheckPassword(string password, Action<bool>? success, Action? failure) =>
        Send("CheckPassword", reply => success?.Invoke(reply.isPassword), failure, "uid", StoredUid, "password", password);

    public JsonController<TakeoverJson> UpdateData(string data, Action<TakeoverJson>? success, Action? failure) =>
        SendChecked("UpdateData", success, failure, "uid", StoredUid, "name", StoredName, "data", data);

    public JsonController<TakeoverJson> UpdateName(string password, string newName, Action<TakeoverJson>? success, Action? failure) =>
        SendChecked("UpdateName", reply =>
        {
            if (reply.takeover is null)
            {
                Fail(failure, TakeoverFailure.Unreadable);
                return;
            }
            StoredName = reply.takeover.name;
            success?.Invoke(reply);
        }, failure, "uid", StoredUid, "name", StoredName, "password", password, "newName", newName);

    /// <summary>The stored name goes out as `Name` (capital N), as the service reads it for this request.</summary>
    public JsonController<TakeoverJson> UpdatePassword(string password, string newPassword, Action<TakeoverJson>? success, Action? failure) =>
        SendChecked("UpdatePassword", success, failure, "uid", StoredUid, "Name", StoredName, "password", password, "newPassword", newPassword);

    /// <summary>
    /// A request about the stored uid (its first field): the reply passes the mismatch test before
    /// <paramref name="onReply"/>; a uid the service does not know is a failure (<see cref="TakeoverFailure.NotRegistered"/>).
    /// </summary>
    private JsonController<TakeoverJson> SendChecked(string method, Action<TakeoverJson>? onReply, Action? failure, params object?[] fields)
    {
        string? sent = (string?)fields[1];
        return Send(method, reply =>
        {
            if (PassesMismatchTest(reply, sent, unknown: () => Fail(failure, TakeoverFailure.NotRegistered)))
            {
                onReply?.Invoke(reply);
            }
        }, failure, fields);
    }

    /// <summary>Sends a request whose failure, when the request itself fails, is told why by <see cref="FailureOf"/>.</summary>
    private JsonController<TakeoverJson> Send(string method, Action<TakeoverJson> onReply, Action? failure, params object?[] fields)
    {
        JsonController<TakeoverJson>? request = null;
        request = new JsonController<TakeoverJson>(Url.Takeover(method), onReply, () => Fail(failure, FailureOf(request!)), fields).Start();
        return request;
    }

    private void Fail(Action? failure, TakeoverFailure why)
    {
        LastFailure = why;
        failure?.Invoke();
    }

    /// <summary>Stores the reply's uid and name and calls <paramref name="then"/>; a reply without the record is a failure.</summary>
    private void Remember(TakeoverJson reply, Action? then, Action? failure)
    {
        if (reply.takeover is null)
        {
            Fail(failure, TakeoverFailure.Unreadable);
            return;
        }
        StoredUid = reply.takeover.uid;
        StoredName = reply.takeover.name;
        then?.Invoke();
    }

    /// <summary>
    /// False when the service has no registration for the uid: after handing the reply to the mismatch callback
    /// when the service says the registration moved to another device, or else (the service never issued the
    /// uid, or lost its data) after forgetting the registration and calling <paramref name="unknown"/>, every
    /// local value kept. A reply about a uid that is no longer the stored one (the device was wiped or
    /// re-registered while it travelled) says nothing about this device: it is dropped without a call, so it
    /// can never wipe progress made since.
    /// </summary>
    private bool PassesMismatchTest(TakeoverJson reply, string? sentUid, Action? unknown)
    {
        if (reply.isUid || mismatchUid is null)
        {
            return true;
        }
        if (string.IsNullOrEmpty(sentUid) || sentUid != StoredUid)
        {
            GameLog.Info("Takeover : reply about an earlier registration ignored");
            return false;
        }
        if (!reply.isMoved)
        {
            GameLog.Info("Takeover : the service does not know this registration; it is forgotten, the progress kept");
            StoredUid = null;
            StoredName = null;
            SaveData.Store.Flush();
            unknown?.Invoke();
            return false;
        }

        GameLog.Info("サーバーにUidが存在しませんでした");
        try
        {
            mismatchUid(reply);
        }
#pragma warning disable CA1031 // The wipe it starts must not stop the reply's handling from ending cleanly.
        catch (Exception e)
#pragma warning restore CA1031
        {
            GameLog.Error("Takeover : " + e.Message);
        }
        return false;
    }
}

/// <summary>Why a save-transfer request failed, as the player is told.</summary>
public enum TakeoverFailure
{
    /// <summary>No answer, a time-out or a fault of the service: trying again later may work.</summary>
    NoAnswer,

    /// <summary>The service pauses requests from this client for a short while (429).</summary>
    Paused,

    /// <summary>The registration's wrong passwords are used up; its checks pause for longer (429).</summary>
    PasswordsLocked,

    /// <summary>The registration's guesses of the day, from everywhere, are used up; its checks by ID wait for tomorrow (429).</summary>
    PasswordsLockedToday,

    /// <summary>This client asked about too many IDs; its name checks pause (429).</summary>
    NameChecksPaused,

    /// <summary>The ID (name) belongs to another registration.</summary>
    NameTaken,

    /// <summary>The password does not match the registration (or no registration has that ID and password).</summary>
    WrongPassword,

    /// <summary>The service refused the request as it stands; sending it again unchanged will not help.</summary>
    Refused,

    /// <summary>The answer or the registered document cannot be read; nothing on this device was changed.</summary>
    Unreadable,

    /// <summary>The service does not know this device's registration; it was forgotten here, the progress kept.</summary>
    NotRegistered,
}
