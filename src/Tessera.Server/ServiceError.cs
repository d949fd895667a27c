using Microsoft.AspNetCore.Http;

namespace Tessera.Server;

/// <summary>
/// A request the service refuses; it becomes a JSON reply with `eof` false and <see cref="Exception.Message"/>
/// as `error`. Refusals of a well-formed request (an unknown user, a wrong password) keep status 200;
/// malformed requests get 400.
/// </summary>
public sealed class ServiceError : Exception
{
    public ServiceError(string message, int status = StatusCodes.Status200OK)
        : base(message) => Status = status;

    public ServiceError()
        : this("request refused")
    {
    }

    public ServiceError(string message, Exception innerException)
        : base(message, innerException) => Status = StatusCodes.Status500InternalServerError;

    public int Status { get; }

    public static ServiceError BadRequest(string message) => new(message, StatusCodes.Status400BadRequest);
}
