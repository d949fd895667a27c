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

/// <summary>Where a request stands; it ends in one of the later values and then never changes.</summary>
public enum JsonConnectionStatus
{
    Connecting = 0,
    Success = 1,
    Failure = 2,

    /// <summary>Declared for the wire's sake; no request ends with it.</summary>
    Error = 3,
    WWWError = 4,
    JsonLack = 5,

    /// <summary>Declared; a reply that cannot be parsed ends in <see cref="Failure"/>.</summary>
    JsonDeserializationFailure = 6,
    TimeOut = 7,
}
