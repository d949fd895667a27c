using Kesto.Json;

namespace Kesto;

public class TakeoverJson : JsonBase
{
    public TakeoverDto? takeover;

    /// <summary>A registration with the sent name exists.</summary>
    public bool exists;

    /// <summary>The sent uid exists.</summary>
    public bool isUid;

    /// <summary>
    /// The sent uid was issued by this service and its registration has since moved to another device (a
    /// restore there). False for a uid the service never knew: a reply with `isUid` false and this false says
    /// "unknown here", not "taken over".
    /// </summary>
    public bool isMoved;

    /// <summary>The password matches the uid's registration.</summary>
    public bool isPassword;
}

public class TakeoverDto
{
    public int id;
    public string uid = "";
    public int user_id;
    public string db_name = "";
    public string name = "";

    /// <summary>Never filled by the service: passwords are kept only as hashes and never sent back.</summary>
    public string password = "";
    public string data = "";
    public string updateDate = "";
    public string updateDateTime = "";
    public string insertDate = "";
    public string insertDateTime = "";
}
