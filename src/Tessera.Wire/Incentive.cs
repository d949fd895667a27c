/*
 * Shapes the reply that lists incentive dialogs. GameJson matches members to public fields by
 * exact name, so a renamed field would silently keep its default; start and end stay plain text,
 * not parsed here.
 */
using Kesto.Json;

namespace Kesto.Incentive;

public class IncentiveJson : JsonBase
{
    public List<IncentiveDto>? incentiveList;
}

/// <summary>One incentive dialog.</summary>
public class IncentiveDto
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
