/*
 * Starts a TLS service for each test and sends it requests through the game's NetHttpClient, to
 * pin down which certificates that client accepts. The authorities passed to the client's
 * constructor decide it, and a refusal shows in two places: an error on the transfer and the
 * certificate kept in UntrustedCertificate. xUnit runs InitializeAsync before the test body, so
 * service is set by then, and DisposeAsync afterwards.
 */
using System.Security.Cryptography.X509Certificates;
using Kesto.Json;
using Tessera.Desktop;

/// <summary>The game's HTTP client against a service whose certificate its operator signed: trusted only when told so.</summary>
public sealed class CertificateTests : IAsyncLifetime
{
    private TlsService service = null!;

    public async Task InitializeAsync() => service = await TlsService.StartAsync();

    public async Task DisposeAsync() => await service.DisposeAsync();

    [Theory]
    [InlineData("none", false)]
    [InlineData("its own", true)]
    [InlineData("another", false)]
    public async Task AServiceIsTrustedWhenItsCertificateIsSignedByTheSystemsOrAGivenAuthority(string authority, bool trusted)
    {
        // Null adds no authority to the system's own, and "another" is a freshly made one that did
        // not sign this service's certificate, so only "its own" ends in trust.
        X509Certificate2Collection? authorities = authority switch
        {
            "its own" => [service.Authority],
            "another" => [TlsService.Certificates().Authority],
            _ => null,
        };
        using var http = new NetHttpClient(authorities);

        IHttpTransfer transfer = http.Get(service.BaseUrl + "/General/GetGeneralList");
        while (!transfer.IsDone)
        {
            await Task.Delay(10);
        }

        Assert.Equal(trusted, transfer.Error.Length == 0);
        Assert.Equal(trusted, http.UntrustedCertificate is null);
        Assert.Equal(trusted, transfer.Text.Contains("\"eof\":true", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AServiceOnAnotherNameIsRefusedEvenWithItsAuthority()
    {
        using var http = new NetHttpClient([service.Authority]);
        // The certificate names 127.0.0.1 only: the same service by another name is someone else as far as it says.
        IHttpTransfer transfer = http.Get(service.BaseUrl.Replace("127.0.0.1", "localhost", StringComparison.Ordinal) + "/");
        while (!transfer.IsDone)
        {
            await Task.Delay(10);
        }
        Assert.NotNull(http.UntrustedCertificate);
        Assert.NotEqual("", transfer.Error);
    }
}
