using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Tessera.Server;

/// <summary>
/// The service inside another program (the desktop game, tests, benchmarks): it listens on 127.0.0.1 at
/// a port the system picks, and stops when disposed.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private EmbeddedServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The service's base URL, without a trailing slash, for example http://127.0.0.1:40123.</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// Starts the service on <paramref name="database"/>: a SQLite file (made when missing) or a PostgreSQL
    /// connection string (see <see cref="ServerOptions.Database"/>).
    /// </summary>
    public static async Task<EmbeddedServer> StartAsync(string database, ServerOptions? options = null)
    {
        options ??= new ServerOptions();
        options.Database = database;

        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.SetMinimumLevel(LogLevel.Warning);

        WebApplication app = TesseraServer.Create(builder, options);
        await app.StartAsync().ConfigureAwait(false);
        string address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>()
            .Addresses.First();
        return new EmbeddedServer(app, address.TrimEnd('/'));
    }

    /// <summary>The service's own services (its database, its clock, its hashing workers), for tests and tools.</summary>
    public IServiceProvider Services => app.Services;

    public Task StopAsync() => app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}
