using System.Net;
using System.Net.Security;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;

namespace Tessera.Desktop;

/// <summary>
/// <see cref="IHttpClient"/> over <see cref="HttpClient"/>. A failed HTTP status is an error, as the game
/// expects of its platform client ("HTTP/1.1 404 Not Found"); the body is still read. Services are trusted by the
/// system's certificates and, when one is given, by a certificate authority of the operator's own (a service for
/// friends on a LAN). Each transfer that ends calls the given callback (from a worker): the game's loop sleeps until
/// then rather than polling it.
/// </summary>
public sealed class NetHttpClient : IHttpClient, IDisposable
{
    /// <summary>Largest response body read; a reply above it fails the transfer.</summary>
    public const int MaxResponseBytes = 16 * 1024 * 1024;

    private readonly HttpClient client;
    private readonly Action? ended;
    private volatile string? untrusted;

    /// <param name="authorities">Certificate authorities trusted besides the system's (a PEM file's certificates).</param>
    /// <param name="ended">Called as each transfer ends, from a worker.</param>
    public NetHttpClient(X509Certificate2Collection? authorities = null, Action? ended = null)
    {
        this.ended = ended;
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        if (authorities is { Count: > 0 })
        {
            handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
                errors == SslPolicyErrors.None || (errors == SslPolicyErrors.RemoteCertificateChainErrors
                    && certificate is X509Certificate2 leaf && SignedBy(authorities, leaf));
        }
        client = new HttpClient(handler) { MaxResponseContentBufferSize = MaxResponseBytes };
    }

    /// <summary>Why the certificate of the last service refused for it was not trusted; null while none was.</summary>
    public string? UntrustedCertificate => untrusted;

    public IHttpTransfer Get(string url) => Send(() => new HttpRequestMessage(HttpMethod.Get, url));

    public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form) =>
        Send(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(form) });

    public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form, string requestId) =>
        Send(() =>
        {
            var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(form) };
            request.Headers.Add(Kesto.Json.RequestId.Header, requestId);
            return request;
        });

    public void Dispose() => client.Dispose();

    private TaskTransfer Send(Func<HttpRequestMessage> makeRequest)
    {
        Task<(string Error, string Text)> transfer = Run(makeRequest);
        if (ended is not null)
        {
            // Once the transfer is done, so that whoever is woken finds it so.
            transfer.ContinueWith(_ => ended(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return new(transfer);
    }

    private async Task<(string Error, string Text)> Run(Func<HttpRequestMessage> makeRequest)
    {
        try
        {
            using HttpRequestMessage request = makeRequest();
            using HttpResponseMessage response = await client.SendAsync(request).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            string error = response.IsSuccessStatusCode ? ""
                : $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
            return (error, text);
        }
        catch (HttpRequestException e) when (e.InnerException is AuthenticationException refused)
        {
            untrusted = refused.Message;
            return (e.Message + " " + refused.Message, "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException
            or UriFormatException or ArgumentException)
        {
            // A relative or malformed URL throws before anything is sent; it is a failed transfer all the same.
            return (string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message, "");
        }
    }

    /// <summary>Whether the chain of <paramref name="certificate"/> ends at one of <paramref name="authorities"/>.</summary>
    private static bool SignedBy(X509Certificate2Collection authorities, X509Certificate2 certificate)
    {
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.AddRange(authorities);
        // An operator's own authority publishes no revocation list.
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return chain.Build(certificate);
    }

    private sealed class TaskTransfer(Task<(string Error, string Text)> task) : IHttpTransfer
    {
        public bool IsDone => task.IsCompleted;

        public string Error => IsDone ? task.Result.Error : "";

        public string Text => IsDone ? task.Result.Text : "";
    }
}
