using Microsoft.AspNetCore.Http;

namespace Tessera.Server;

/// <summary>
/// The few workers that hash save-transfer passwords. Hashing is slow on purpose, so an unbounded number of
/// hashing requests would starve every other request of the cores: a request that finds every worker busy
/// is refused at once (503, the JSON error reply) instead of waiting.
/// </summary>
public sealed class PasswordHashing(ServerOptions options, PasswordHasher hasher)
{
    private readonly SemaphoreSlim workers = new(options.HashWorkers, options.HashWorkers);

    /// <summary>A new password's hash, made on a worker.</summary>
    public string Hash(string password)
    {
        using Slot worker = Enter();
        return hasher.Hash(password);
    }

    /// <summary>A worker, held until the returned slot is disposed; refuses the request when none is free.</summary>
    public Slot Enter() => workers.Wait(0)
        ? new Slot(workers)
        : throw new ServiceError("the service is busy; try again shortly", StatusCodes.Status503ServiceUnavailable);

    /// <summary>One worker's turn.</summary>
    public readonly struct Slot(SemaphoreSlim workers) : IDisposable
    {
        public void Dispose() => workers.Release();
    }
}
