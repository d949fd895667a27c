using Kesto.Json;

namespace Kesto.FeedBack;

public class FeedBackJson : JsonBase
{
    /// <summary>Carried, not read.</summary>
    public int result;
}
