namespace Kesto.Ad;

/// <summary>The ad list the ad service sends: "/Ad/GetAdList" (a GET); "/Ad/InsertAdvertisingId" takes the advertising id.</summary>
public class AdInformation
{
    public const string GetAdListPath = "/Ad/GetAdList";
    public const string InsertAdvertisingIdPath = "/Ad/InsertAdvertisingId";

    public AdParameter[]? adList;
}

/// <summary>One candidate ad of a spot.</summary>
public class AdParameter
{
    public int id;

    /// <summary>The place number.</summary>
    public int spot;

    /// <summary>The index of the view to use at that place.</summary>
    public int type;
    public bool active;

    /// <summary>The chance in percent, out of the whole.</summary>
    public int percent;

    /// <summary>Carried, not read.</summary>
    public int reward;

    /// <summary>Comma-separated language names; empty means every language, a part with "!" is ignored.</summary>
    public string language = "";
}
