using System.Text.Json.Serialization;

namespace Kesto.Json;

/// <summary>
/// The fields every reply of the web service carries, first and in this order (the writer would put a
/// derived record's own fields first without the order marks).
/// </summary>
public class JsonBase
{
    /// <summary>True when the service finished the request normally; anything else is a failure.</summary>
    [JsonPropertyOrder(-3)]
    public bool eof;

    /// <summary>The service's error text; empty on success.</summary>
    [JsonPropertyOrder(-2)]
    public string error = "";

    /// <summary>The service's date and time of the reply; carried, not read.</summary>
    [JsonPropertyOrder(-1)]
    public string serverDateTime = "";
}
