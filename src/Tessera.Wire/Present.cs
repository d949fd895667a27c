using Kesto.Json;

namespace Kesto.Present;

public class PresentJson : JsonBase
{
    public List<PresentDto>? presentList;
}

public class PresentDto
{
    public int id;

    /// <summary>The item kind: 1 is gold.</summary>
    public int itemId;
    public int count;
    public string title = "";
    public string description = "";
    public string start = "";
    public string end = "";

    private DateTime? startTime, endTime;

    /// <summary>`start` as a local date-time, read on first use and kept; the zero date-time when it is not one.</summary>
    public DateTime StartTime() => startTime ??= Parse(start);

    public DateTime EndTime() => endTime ??= Parse(end);

    private static DateTime Parse(string text) => DateText.TryParseDateTime(text, out DateTime value) ? value : DateText.ZeroDateTime;
}
