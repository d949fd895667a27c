using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;

namespace Tessera.Server;

/// <summary>
/// The client's address, which the per-client limits and budgets count by. X-Forwarded-For is believed only
/// from a trusted sender: one of <see cref="ServerOptions.KnownProxies"/> when any are named; otherwise a
/// loopback sender, and only while the service listens on loopback alone (a proxy on this machine is then the
/// only way in). A service listening on other addresses believes nobody unless told: any process on its
/// machine could otherwise name whatever client it liked.
/// </summary>
internal sealed class ClientAddresses(ServerOptions options, IServer server)
{
    // The proxies a request may pass through before the one that sent it: enough for a chain, not a loop.
    private const int MaxHops = 8;

    private bool? loopbackOnly;

    /// <summary>Replaces the connection's remote address with the client a trusted proxy names, if any.</summary>
    public void Apply(HttpContext context)
    {
        IPAddress? sender = Normal(context.Connection.RemoteIpAddress);
        string[] forwarded = [.. context.Request.Headers["X-Forwarded-For"]
            .SelectMany(v => (v ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))];
        // Each proxy appends the address it took the request from: read from the right while the sender is trusted.
        for (int i = forwarded.Length - 1; i >= 0 && i >= forwarded.Length - MaxHops && sender is not null && IsTrusted(sender); i--)
        {
            if (Parse(forwarded[i]) is not IPAddress client)
            {
                break;
            }
            sender = client;
            context.Connection.RemoteIpAddress = client;
        }
    }

    private bool IsTrusted(IPAddress sender) => options.KnownProxies.Count > 0
        ? options.KnownProxies.Any(p => Normal(p)!.Equals(sender))
        : IPAddress.IsLoopback(sender) && ListensOnLoopbackOnly();

    private bool ListensOnLoopbackOnly()
    {
        if (loopbackOnly is bool known)
        {
            return known;
        }
        ICollection<string>? addresses = server.Features.Get<IServerAddressesFeature>()?.Addresses;
        if (addresses is null || addresses.Count == 0)
        {
            return false;
        }
        bool only = addresses.All(IsLoopbackUrl);
        loopbackOnly = only;
        return only;
    }

    private static bool IsLoopbackUrl(string url)
    {
        // "http://127.0.0.1:5080", "http://[::1]:5080", "http://localhost:5080"; "*", "+" and "0.0.0.0" are every address.
        string host = url[(url.IndexOf("://", StringComparison.Ordinal) + 3)..];
        host = host.StartsWith('[') ? host[1..host.IndexOf(']', StringComparison.Ordinal)] : host.Split(':', '/')[0];
        return host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out IPAddress? address) && IPAddress.IsLoopback(address));
    }

    /// <summary>An address as a proxy writes it, with or without a port; null when it is none.</summary>
    private static IPAddress? Parse(string text) =>
        IPAddress.TryParse(text, out IPAddress? address) ? Normal(address)
            : IPEndPoint.TryParse(text, out IPEndPoint? endPoint) ? Normal(endPoint.Address) : null;

    private static IPAddress? Normal(IPAddress? address) => address is { IsIPv4MappedToIPv6: true } ? address.MapToIPv4() : address;
}
