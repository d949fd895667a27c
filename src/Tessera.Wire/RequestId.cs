namespace Kesto.Json;

/// <summary>
/// The request id of a write the game may send twice (its reply lost on the way): the same id on the retry
/// lets the service answer it as it answered the first and write nothing twice.
/// </summary>
public static class RequestId
{
    public const string Header = "Idempotency-Key";

    public const int MaxLength = 64;

    /// <summary>A fresh id for one logical request.</summary>
    public static string New() => Guid.NewGuid().ToString("N");
}
