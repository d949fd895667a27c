using Tessera.Engine;

/// <summary>
/// The start-up object, kept through every scene change: registers this installation with the web
/// service on its first start, or logs the stored user in, and measures the retention event.
/// </summary>
public sealed class MainManager : Component
{
    private bool measured;

    /// <summary>The one user account of the run.</summary>
    public static readonly Kesto.User.User User = new();

    private static readonly PerWorld<string> nowBgm = new(() => "");

    /// <summary>The music playing now.</summary>
    public static string NowBGM { get => nowBgm.Value; set => nowBgm.Value = value; }

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        User.StartUp(
            registered: _ =>
            {
                // A new player is offered the tutorial at the first start press; one who has already played
                // (offline, or on another service) is not sent back to it.
                if (SaveData.TotalPlayCount == 0)
                {
                    SaveData.Tutorial = 0;
                }
            },
            loggedIn: _ => { });
    }

    /// <summary>
    /// The retention event is measured once the first screen's analytics stand, so that the event, once due,
    /// is sent and not lost: it is decided only once per installation.
    /// </summary>
    protected override void Update()
    {
        if (!measured && GoogleAnalytics.IsReady)
        {
            measured = true;
            new ContinuousMeasurement(8, 24, "Login_8_24").Measure(GameClock.Now, AppAnalytics.LogEvent);
        }
    }
}
