using Kesto.Json;

namespace Kesto.Incentive;

/// <summary>The "/Incentive/" request: the server-defined incentive dialogs.</summary>
public static class IncentiveManager
{
    public static JsonController<IncentiveJson> GetIncentiveList(Action<IncentiveJson>? success, Action? failure = null) =>
        new(Url.Incentive("GetIncentiveList"), success, failure);
}

public class IncentiveJson : JsonBase
{
    public List<IncentiveDto>? incentiveList;
}

/// <summary>One incentive dialog; partial so the dialog logic can keep its judging beside the wire fields.</summary>
public partial class IncentiveDto
{
    public int id;
    public int spot;
    public bool active;
    public string language = "";
    public int firstView;
    public bool last;
    public int interval;
    public int incentiveType;
    public int incentiveVolume;
    public string title = "";
    public string message = "";
    public string textOk = "";
    public string textNg = "";
    public string imageName = "";
    public string url = "";
    public string appVer = "";
    public string start = "";
    public string end = "";
}
