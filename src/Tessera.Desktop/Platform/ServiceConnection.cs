using Kesto.BoardData;
using Kesto.Json;
using Tessera.Server;

namespace Tessera.Desktop;

/// <summary>
/// Points the game's request client at its web service: the one given with <c>--server</c>, or else the
/// service started in this process on 127.0.0.1 with its database in the data folder.
/// </summary>
public sealed class ServiceConnection : IAsyncDisposable
{
    private readonly EmbeddedServer? embedded;
    private readonly NetHttpClient client = new();

    private ServiceConnection(EmbeddedServer? embedded, string baseUrl)
    {
        this.embedded = embedded;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>The name this device's accounts are kept under: the built-in service's port changes at every start.</summary>
    public string AccountsName => embedded is null ? BaseUrl : Kesto.User.ServiceAccounts.Embedded;

    /// <summary>
    /// Starts the embedded service when no <paramref name="server"/> is given (it may run on a worker while
    /// the window opens); a service that cannot start leaves the game offline, logged.
    /// </summary>
    /// <param name="allowBoardUpload">Whether the embedded service takes the debug board upload (debug mode).</param>
    public static async Task<ServiceConnection?> StartAsync(string? server, string dataFolder, bool allowBoardUpload = false)
    {
        EmbeddedServer? embedded = null;
        string baseUrl;
        if (server is not null)
        {
            baseUrl = server.TrimEnd('/');
        }
        else
        {
            try
            {
                embedded = await EmbeddedServer.StartAsync(Path.Combine(dataFolder, "server.db"),
                    new ServerOptions { AllowBoardUpload = allowBoardUpload }).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
            {
                GameLog.Error("service: the embedded web service did not start, playing offline: " + e.Message);
                return null;
            }
            baseUrl = embedded.BaseUrl;
        }

        return new ServiceConnection(embedded, baseUrl);
    }

    /// <summary>Where the base URLs of the endpoint groups are set; a group left empty goes to the service.</summary>
    public static string SettingsPath => Path.Combine(AppContext.BaseDirectory, "assets", "settings", "Url.json");

    /// <summary>
    /// Points the request client of the calling (game) thread at the service: the settings file's groups,
    /// with this service as the default base.
    /// </summary>
    public void Connect()
    {
        GameHttp.Client = client;
        Url url = File.Exists(SettingsPath) ? Url.FromJson(File.ReadAllText(SettingsPath)) ?? new Url() : new Url();
        url._default._android = new Url.Environment.Platform { _production = BaseUrl };
        Url.Instance = url;
        Kesto.User.ServiceAccounts.Current = AccountsName;
        BoardDataManager.UploadHost = HostOrService(url._boardUploadHost);
        BoardDataManager.UploadHostIOS = HostOrService(url._boardUploadHostIOS);
        ClientInfo.AppVersion = typeof(ServiceConnection).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        ClientInfo.Model = Environment.OSVersion.Platform + " " + Environment.OSVersion.Version;
        ClientInfo.SystemLanguage = SystemLanguage(Environment.GetEnvironmentVariable);
        ClientInfo.DebugMode = () => GameController.DebugMode;
        GameLog.Info("service: " + BaseUrl);
    }

    /// <summary>
    /// "Japanese" for a user whose locale is Japanese, else "English". The program runs without culture data (see
    /// its project file), so the locale is read as the C library reads it: LC_ALL, else LC_MESSAGES, else LANG.
    /// </summary>
    internal static string SystemLanguage(Func<string, string?> variable) =>
        new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(variable).FirstOrDefault(value => !string.IsNullOrEmpty(value)) is { } locale
        && locale.StartsWith("ja", StringComparison.OrdinalIgnoreCase) ? "Japanese" : "English";

    private string HostOrService(string? host) => string.IsNullOrWhiteSpace(host) ? BaseUrl : host.Trim().TrimEnd('/');

    public async ValueTask DisposeAsync()
    {
        client.Dispose();
        if (embedded is not null)
        {
            await embedded.DisposeAsync().ConfigureAwait(false);
        }
    }
}
