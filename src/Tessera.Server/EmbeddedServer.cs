using System.Net;
using System.Net.Sockets;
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
    /// <param name="listener">
    /// A socket already bound (see <see cref="BindListener"/>) to take requests on, so that its address is known
    /// before the service is up; requests sent to it meanwhile wait in its queue. The service owns it once started;
    /// should the start fail, it is still the caller's (to try again, or to close, which refuses the waiting requests).
    /// </param>
    public static async Task<EmbeddedServer> StartAsync(string database, ServerOptions? options = null, Socket? listener = null)
    {
        options ??= new ServerOptions();
        options.Database = database;

        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        if (listener is null)
        {
            builder.WebHost.UseUrls("http://127.0.0.1:0");
        }
        else
        {
            builder.WebHost.UseUrls("http://" + listener.LocalEndPoint);
            builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = _ => listener);
        }
        builder.Logging.SetMinimumLevel(LogLevel.Warning);

        WebApplication? app = null;
        try
        {
            app = TesseraServer.Create(builder, options);
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }
            throw;
        }
        string address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>()
            .Addresses.First();
        return new EmbeddedServer(app, address.TrimEnd('/'));
    }

    /// <summary>A socket on 127.0.0.1 at a port the system picks, taking connections, for <see cref="StartAsync"/>.</summary>
    public static Socket BindListener()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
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
