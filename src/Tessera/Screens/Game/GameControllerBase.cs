using System.Collections;
using System.Numerics;
using Kesto.Ad;
using Tessera.Engine;

/// <summary>
/// The part of the game screen shared with other game-like screens: the result interstitial, loaded when the
/// screen starts and shown after results.
/// </summary>
public abstract class GameControllerBase : Component, IAdEvent
{
    /// <summary>How long the loading marker shows before the ad.</summary>
    public const float loadingTime = 1.5f;

    public AdLauncher? resultInterstitialLauncher;
    public GameObject? adLoading;

    private bool interstitialReady, interstitialShowing;
    private Action? afterInterstitial;

    /// <summary>Builds the launcher and the loading marker under <paramref name="root"/>; they load when the screen starts.</summary>
    protected void BuildResultInterstitial(GameObject root)
    {
        GameObject node = UiKit.Node(root, "ResultInterstitial", Vector2.Zero, Vector2.Zero);
        resultInterstitialLauncher = node.AddComponent<AdLauncher>();
        resultInterstitialLauncher._spot = AdSpot.ResultInterstitial;
        resultInterstitialLauncher._adViewList.Add(node.AddComponent<AdMobMediationInterstitialView>());
        resultInterstitialLauncher._adEventList.Add(this);
        node.AddComponent<StartLoading>().game = this;
        adLoading = AdLoadingEffect.Build(root, "AdLoading");
    }

    public void LoadResultInterstitial() => resultInterstitialLauncher?.LoadAd();

    /// <summary>An interstitial is on its way or up: from the loading marker until it closed or failed.</summary>
    public bool InterstitialShowing => interstitialShowing;

    /// <summary>Whether an interstitial has loaded and waits to be shown.</summary>
    public bool InterstitialReady => interstitialReady;

    /// <summary>
    /// Shows the loaded interstitial after the loading marker's 1.5 s and runs <paramref name="after"/> once it
    /// closes; with none loaded, runs <paramref name="after"/> at once and loads one for the next time.
    /// </summary>
    public void ShowResultInterstitial(Action? after)
    {
        if (!interstitialReady || resultInterstitialLauncher is null)
        {
            after?.Invoke();
            LoadResultInterstitial();
            return;
        }
        interstitialReady = false;
        interstitialShowing = true;
        afterInterstitial = after;
        adLoading?.SetAsLastSibling();
        adLoading?.SetActive(true);
        StartRoutine(ShowAfterLoading());
    }

    private IEnumerator ShowAfterLoading()
    {
        yield return new WaitForSecondsRealtime(loadingTime);
        resultInterstitialLauncher!.ShowAd();
    }

    /// <summary>The next frame after a shown ad closed or failed: marker off, the next ad loading, the follow-up run once.</summary>
    private IEnumerator AfterInterstitial()
    {
        yield return null;
        adLoading?.SetActive(false);
        LoadResultInterstitial();
        Action? after = afterInterstitial;
        afterInterstitial = null;
        after?.Invoke();
    }

    private void Ended()
    {
        // A load that fails before any showing waits for the next result (which asks again) rather than retrying every frame.
        if (interstitialShowing)
        {
            interstitialShowing = false;
            StartRoutine(AfterInterstitial());
        }
    }

    public void OnAdLoaded(object[] args) => interstitialReady = true;

    public void OnAdFailedToLoad(object[] args)
    {
        interstitialReady = false;
        Ended();
    }

    public void OnAdOpening(object[] args)
    {
    }

    public void OnAdClosed(object[] args) => Ended();

    public void OnAdLeavingApplication(object[] args)
    {
    }

    public void OnAdRewarded(object[] args)
    {
    }

    /// <summary>Loads the first interstitial when the screen starts, and again when the ad list arrives after that.</summary>
    private sealed class StartLoading : Component
    {
        public GameControllerBase game = null!;

        protected override void Start()
        {
            AdManager.OnLoaded += ListLoaded;
            game.LoadResultInterstitial();
        }

        protected override void OnDestroy() => AdManager.OnLoaded -= ListLoaded;

        private void ListLoaded(AdParameter[]? list)
        {
            if (!game.IsDestroyed && !game.interstitialReady && !game.interstitialShowing)
            {
                game.LoadResultInterstitial();
            }
        }
    }
}
