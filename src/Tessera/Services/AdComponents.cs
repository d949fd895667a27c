using System.Collections;
using System.Numerics;
using Kesto.Ad;
using Tessera.Engine;

/// <summary>Runs its "loaded" or "failed" action once the ad list has loaded or failed; can remove itself after.</summary>
public sealed class AdManagerListener : Component
{
    public Action? loaded;
    public Action? failed;
    public bool _loadedDestroy = true;

    protected override void Update()
    {
        Action? action = AdManager.AdStatus switch
        {
            AdStatus.Loaded => loaded ?? Nothing,
            AdStatus.FailedToLoad => failed ?? Nothing,
            _ => null,
        };
        if (action is null)
        {
            return;
        }
        action();
        if (_loadedDestroy)
        {
            enabled = false;
            GameObject.Destroy(gameObject);
        }
    }

    private static void Nothing()
    {
    }
}

/// <summary>
/// The banner of a screen: loaded when the ad list is there, shown once loaded, closed with the screen. While it
/// shows, the canvas's bottom inset (<see cref="CanvasArea.bottomInset"/>) is its height, so everything anchored
/// to the bottom (<see cref="AboveBanner"/>) sits above it.
/// </summary>
public sealed class AdBanner : AdEventBase
{
    public AdLauncher launcher = null!;
    private bool lifted, wanted;

    /// <summary>A banner for <paramref name="root"/>'s screen.</summary>
    public static AdBanner Build(GameObject root)
    {
        GameObject node = UiKit.Node(root, nameof(AdBanner), Vector2.Zero, Vector2.Zero);
        AdLauncher launcher = node.AddComponent<AdLauncher>();
        launcher._spot = AdSpot.Banner;
        launcher._onDisableClose = true;
        launcher._adViewList.Add(node.AddComponent<AdMobMediationBannerView>());
        AdBanner banner = node.AddComponent<AdBanner>();
        banner.launcher = launcher;
        launcher._adEventList.Add(banner);
        return banner;
    }

    protected override void Start()
    {
        AdManager.OnLoaded += ListLoaded;
        // The list loads once per run, so a screen opened after it loads its banner at once.
        if (AdManager.AdStatus == AdStatus.Loaded)
        {
            launcher.LoadAd();
        }
    }

    protected override void OnDestroy()
    {
        AdManager.OnLoaded -= ListLoaded;
        if (lifted)
        {
            CanvasArea.bottomInset = 0;
        }
    }

    public override void OnAdLoaded(object[] args)
    {
        launcher.ShowAd();
        Lift(true);
    }

    public override void OnAdFailedToLoad(object[] args) => Lift(false);

    public override void OnAdClosed(object[] args) => Lift(false);

    private void ListLoaded(AdParameter[]? list)
    {
        if (!IsDestroyed && list is not null)
        {
            launcher.LoadAd();
        }
    }

    private void Lift(bool up)
    {
        wanted = up;
        Apply();
    }

    // The controls move only while no press is held: a press never loses its button under the finger.
    protected override void Update() => Apply();

    private void Apply()
    {
        if (lifted == wanted || Input.GetMouseButton(0))
        {
            return;
        }
        lifted = wanted;
        CanvasArea.bottomInset = lifted ? HouseAds.BannerHeight : 0;
    }
}

/// <summary>The ad-loading marker: turns by 30° every 0.05 s of unscaled time; hides its parent after 5 s.</summary>
public sealed class AdLoadingEffect : Component
{
    public const float Step = 0.05f, StepAngle = 30, timeout = 5;
    private float stepTime, shownTime;

    protected override void OnEnable() => stepTime = shownTime = 0;

    protected override void Update()
    {
        stepTime += Time.unscaledDeltaTime;
        shownTime += Time.unscaledDeltaTime;
        while (stepTime >= Step)
        {
            stepTime -= Step;
            gameObject.rotation = (gameObject.rotation - StepAngle) % 360;
        }
        if (shownTime >= timeout)
        {
            shownTime = 0;
            (gameObject.parent ?? gameObject).SetActive(false);
        }
    }

    /// <summary>A dimmed marker (a turning tile back and "読み込み中") under <paramref name="parent"/>, hidden.</summary>
    public static GameObject Build(GameObject? parent, string name)
    {
        // The spinner is a direct child of the marker, so its time-out hides the whole marker.
        Image dim = UiKit.Dim(parent, name, ScreenLayer.Dialogs);
        UiKit.Panel(dim.gameObject, "Card", Vector2.Zero, new Vector2(220, 200), Color.FromHex("#1C2340"), 24).raycastTarget = false;
        UiKit.Picture(dim.gameObject, "Spinner", "hai/back", new Vector2(0, 22), new Vector2(56, 70)).gameObject.AddComponent<AdLoadingEffect>();
        UiKit.Label(dim.gameObject, "Text", "読み込み中", new Vector2(0, -62), new Vector2(200, 30), TypeSize.Body);
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }
}
