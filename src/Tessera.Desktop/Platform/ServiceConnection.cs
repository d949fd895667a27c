using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using Kesto.BoardData;
using Kesto.Json;
using Microsoft.Data.Sqlite;
using Tessera.Server;

namespace Tessera.Desktop;

/// <summary>
/// Points the game's request client at its web service: the one given with <c>--server</c>, or else the
/// service started in this process on 127.0.0.1 with its database in the data folder.
/// </summary>
public sealed class ServiceConnection : IAsyncDisposable
{
    /// <summary>
    /// How long the embedded service's statements wait for another process's lock on its file: a file held elsewhere
    /// fails the start in a few seconds, and the game plays offline.
    /// </summary>
    public static readonly TimeSpan BusyTimeout = TimeSpan.FromSeconds(1);

    /// <summary>How long a quit waits for an embedded service that is still starting before it leaves it behind.</summary>
    private static readonly TimeSpan QuitWait = TimeSpan.FromMilliseconds(500);

    private readonly NetHttpClient client;
    private Task<EmbeddedServer?>? embedded;
    private volatile string? unavailable;

    private ServiceConnection(string baseUrl, X509Certificate2Collection? authorities = null)
    {
        BaseUrl = baseUrl;
        // A reply wakes the frame loop from its wait for events.
        client = new NetHttpClient(authorities, ButtonEvents.Wake);
    }

    public string BaseUrl { get; }

    /// <summary>The name this device's accounts are kept under: the built-in service's port changes at every start.</summary>
    public string AccountsName => embedded is null ? BaseUrl : Kesto.User.ServiceAccounts.Embedded;

    /// <summary>Why the embedded service did not start (it is not there; the game plays offline); null while it starts or runs, and for another service.</summary>
    public string? Unavailable => unavailable;

    /// <summary>Why the service's certificate is not trusted, once a request was refused for it; else null.</summary>
    public string? UntrustedCertificate => client.UntrustedCertificate;

    /// <summary>
    /// Points at <paramref name="server"/>, or else starts the embedded service on a worker and returns at once: its
    /// address is a socket bound here, where requests wait until the service takes them (or are refused should it not
    /// start). Null when not even that socket can be had, logged.
    /// </summary>
    /// <param name="allowBoardUpload">Whether the embedded service takes the debug board upload (debug mode).</param>
    /// <param name="authorities">Certificate authorities that <paramref name="server"/>'s certificate may be signed by, besides the system's.</param>
    public static ServiceConnection? Start(string? server, string dataFolder, bool allowBoardUpload = false, X509Certificate2Collection? authorities = null)
    {
        if (server is not null)
        {
            return new ServiceConnection(server.TrimEnd('/'), authorities);
        }
        Socket listener;
        try
        {
            listener = EmbeddedServer.BindListener();
        }
        catch (SocketException e)
        {
            GameLog.Error("service: no port on 127.0.0.1 for the embedded web service, playing offline: " + e.Message);
            return null;
        }
        var options = new ServerOptions { AllowBoardUpload = allowBoardUpload, SqliteBusyTimeout = BusyTimeout };
        var connection = new ServiceConnection("http://" + listener.LocalEndPoint);
        connection.embedded = Task.Run(() => connection.RunEmbeddedAsync(Path.Combine(dataFolder, "server.db"), options, listener));
        return connection;
    }

    /// <summary>True once the service takes requests, false when it did not start.</summary>
    public async Task<bool> UpAsync() => embedded is null || await embedded.ConfigureAwait(false) is not null;

    /// <summary>
    /// Starts the embedded service on <paramref name="database"/>. A damaged file is set aside (renamed beside itself with
    /// its WAL) and a fresh one made: the game registers anew and keeps its own values. Any other failure (the file held
    /// by another process, out of reach) leaves the file alone and the game offline.
    /// </summary>
    private async Task<EmbeddedServer?> RunEmbeddedAsync(string database, ServerOptions options, Socket listener)
    {
        try
        {
            try
            {
                return await EmbeddedServer.StartAsync(database, options, listener).ConfigureAwait(false);
            }
            catch (Exception e) when (SqliteFile.IsDamage(e))
            {
                string aside = SqliteFile.SetAside(database, DateTimeOffset.UtcNow);
                GameLog.Error($"service: {database} is damaged ({e.Message}): set aside as {aside}, starting a fresh one");
                return await EmbeddedServer.StartAsync(database, options, listener).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SqliteException)
        {
            unavailable = e.Message;
            GameLog.Error("service: the embedded web service did not start, playing offline: " + e.Message);
            // Requests waiting for it are refused at once.
            listener.Dispose();
            return null;
        }
    }

    /// <summary>Where the base URLs of the endpoint groups are set; a group left empty goes to the service.</summary>
    public static string SettingsPath => Path.Combine(AppContext.BaseDirectory, "assets", "settings", "Url.json");

    /// <summary>The request client that reaches the service (and any other address).</summary>
    public IHttpClient Client => client;

    /// <summary>
    /// The base URLs of the endpoint groups: the settings file's groups, with this service as the default base and
    /// as the debug board upload's host where the file names none.
    /// </summary>
    public Url Urls()
    {
        Url url = File.Exists(SettingsPath) ? Url.FromJson(File.ReadAllText(SettingsPath)) ?? new Url() : new Url();
        url._default._android = new Url.Environment.Platform { _production = BaseUrl };
        url._boardUploadHost = HostOrService(url._boardUploadHost);
        url._boardUploadHostIOS = HostOrService(url._boardUploadHostIOS);
        return url;
    }

    /// <summary>
    /// "Japanese" for a user whose locale is Japanese, else "English". The program runs without culture data (see
    /// its project file), so the locale is read as the C library reads it: LC_ALL, else LC_MESSAGES, else LANG.
    /// </summary>
    internal static string SystemLanguage(Func<string, string?> variable) =>
        new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(variable).FirstOrDefault(value => !string.IsNullOrEmpty(value)) is { } locale
        && locale.StartsWith("ja", StringComparison.OrdinalIgnoreCase) ? "Japanese" : "English";

    /// <summary>
    /// What the program says before the game's world and its texts exist (it cannot start, say), in the language
    /// the game's first start would choose from the system.
    /// </summary>
    internal static string InSystemLanguage(string japanese, string english) =>
        SystemLanguage(Environment.GetEnvironmentVariable) == "Japanese" ? japanese : english;

    private string HostOrService(string? host) => string.IsNullOrWhiteSpace(host) ? BaseUrl : host.Trim().TrimEnd('/');

    public async ValueTask DisposeAsync()
    {
        client.Dispose();
        if (embedded is null)
        {
            return;
        }
        // A start still waiting for a lock on the file is left behind: the process ends without it.
        if (await Task.WhenAny(embedded, Task.Delay(QuitWait)).ConfigureAwait(false) != embedded)
        {
            GameLog.Info("service: the embedded web service is still starting; the quit does not wait for it");
            return;
        }
        if (await embedded.ConfigureAwait(false) is { } server)
        {
            await server.DisposeAsync().ConfigureAwait(false);
        }
    }
}
