namespace Kesto.Json;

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
