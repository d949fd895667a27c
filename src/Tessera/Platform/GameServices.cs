using System.Runtime.InteropServices;
using Kesto.Ad;
using Tessera.Engine;

/// <summary>
/// Everything a world's game reaches outside itself, given to the world once by its program's composition root
/// (<see cref="Install"/>). The facades (<see cref="SaveData.Store"/>, <see cref="GameHttp.Client"/>, ...) read
/// from here; nothing sets them one by one. A world that was given none gets the defaults: an in-memory store,
/// no HTTP client, services that only log.
/// </summary>
public sealed record GameServices
{
    private static readonly PerWorld<GameServices?> installed = new(() => null);

    public IKeyValueStore Store { get; init; } = new MemoryStore();

    /// <summary>Until a program gives one, every transfer ends at once with an error.</summary>
    public IHttpClient Http { get; init; } = GameHttp.None;

    /// <summary>The base URLs of the web service's endpoint groups; empty ones fail every request.</summary>
    public Url Urls { get; init; } = new();

    /// <summary>
    /// Whose accounts the stored ids are: the built-in service ("embedded") or the service's address; empty when
    /// unknown, and then the stored ids are used as they stand.
    /// </summary>
    public string Accounts { get; init; } = "";

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The ads SDK of the platform; none (the default) is the game's own house ads.</summary>
    public IAdsSdk? Ads { get; init; }

    public AdManagerSettings AdSettings { get; init; } = new() { _useDefaultData = AdManagerSettings.HouseList() };

    public IAppAnalyticsSdk Analytics { get; init; } = AppSdks.Logging;

    public IAttributionSdk Attribution { get; init; } = AppSdks.Logging;

    /// <summary>Where analytics hits go; empty sends none anywhere.</summary>
    public string CollectUrl { get; init; } = "";

    /// <summary>The screen's size in pixels, as the analytics hits report it.</summary>
    public Func<(int Width, int Height)> ScreenSize { get; init; } = () => (540, 960);

    public INotificationService Notifications { get; init; } = global::Notifications.Logging;

    /// <summary>Opens a link (browser, store page, mail app); logged only by default.</summary>
    public Action<string> OpenUrl { get; init; } = url => GameLog.Info("open url: " + url);

    /// <summary>
    /// Deletes the files that hold the player's progress outside the store. It must touch only files the game
    /// itself made (a data folder chosen on the command line may hold others), and never the running store, log
    /// or embedded service database. Nothing to delete by default.
    /// </summary>
    public Action DeleteDataFiles { get; init; } = () => { };

    /// <summary>The platform's unique device identifier.</summary>
    public Func<string> DeviceId { get; init; } = () => "";

    /// <summary>The application's version text.</summary>
    public string AppVersion { get; init; } = "";

    /// <summary>The device model text.</summary>
    public string Model { get; init; } = "";

    /// <summary>The system language's name now, for example "Japanese": the player may change it while the game runs.</summary>
    public Func<string> SystemLanguage { get; init; } = () => "Unknown";

    /// <summary>The operating system's name and version, for the diagnostics of a mail to support.</summary>
    public Func<string> OperatingSystem { get; init; } = () => RuntimeInformation.OSDescription;

    public StartOptions Start { get; init; } = new();

    /// <summary>The current world's services: the installed ones, else the defaults, made once for that world.</summary>
    public static GameServices Current => installed.Value ??= new GameServices();

    /// <summary>Gives <paramref name="world"/> these services (and makes it current); a world gets its services once.</summary>
    public void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        if (installed.Value is not null)
        {
            throw new InvalidOperationException("this world has its services already: a new set is a new world");
        }
        installed.Value = this;
    }
}

/// <summary>What the command line asks of a run: debug tools, an automatic game, a screen or dialog to open at once.</summary>
public sealed record StartOptions
{
    public bool Debug { get; init; }

    /// <summary>The game plays its own answer as it starts (debug only).</summary>
    public bool AutoPlay { get; init; }

    /// <summary>The first game is the tutorial.</summary>
    public bool Tutorial { get; init; }

    /// <summary>A save-transfer dialog to open when the first title screen starts (menu, send, reception, id, pass).</summary>
    public string? Dialog { get; init; }

    /// <summary>A service screen to open once the first screen that has it has settled.</summary>
    public string? Open { get; init; }
}
