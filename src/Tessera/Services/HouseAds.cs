using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>The ads SDK the game uses: the world's <see cref="GameServices.Ads"/>, else the game's own house ads.</summary>
public static class AdsSdk
{
    private static readonly PerWorld<HouseAds> house = new(() => new HouseAds());

    public static IAdsSdk Current => GameServices.Current.Ads ?? house.Value;
}

/// <summary>
/// The ads SDK of a platform without an ad network: house ads drawn by the game on objects kept through scene
/// changes (so they lie over every screen). A banner strip, an interstitial card with a close button and a
/// rewarded "video" card that counts down and then grants. Events come one frame after their cause, in the
/// order a network SDK sends them: loaded; then opening, rewarded (videos), closed.
/// </summary>
public sealed class HouseAds : IAdsSdk
{
    /// <summary>How long a house ad takes to "load" (unscaled seconds).</summary>
    public const float LoadSeconds = 0.1f;

    /// <summary>How long the house video plays before it grants.</summary>
    public const float VideoSeconds = 3f;

    public const float BannerHeight = 50;

    private static readonly string[] Messages =
    [
        "毎日更新！デイリーチャレンジに挑戦しよう",
        "重力モードでは牌が下に落ちてきます",
        "額縁モードは外周を通れない上級ルール",
        "段位を上げてランキング上位をめざそう",
    ];

    private readonly HouseVideo video = new();
    private int shown;

    public (float SafeArea, float Screen) ScreenWidth => (540, 540);

    public float DeviceScale => 1;

    /// <summary>House ads track nobody: there is no advertising id.</summary>
    public string AdvertisingId() => "";

    public IAdUnit Create(AdKind kind, string adUnitId, float width, AdPosition position) => kind switch
    {
        AdKind.Banner => new HouseBanner(position, NextMessage()),
        AdKind.Interstitial => new HouseInterstitial(NextMessage()),
        _ => video,
    };

    private string NextMessage() => Messages[shown++ % Messages.Length];

    /// <summary>One house ad: a kept root object whose driver reports events on the frame after their cause.</summary>
    private abstract class HouseUnit : IAdUnit
    {
        private GameObject? root;
        private HouseAdDriver? driver;

        public event Action<AdSdkEvent, object[]>? Event;

        /// <summary>The visible part, a child of the always-active root; null until built.</summary>
        protected GameObject? Face { get; private set; }

        public void Load(IReadOnlyList<string> testDeviceIds)
        {
            if (root is not { IsDestroyed: false } || root.World != World.Current)
            {
                Build();
            }
            Face!.SetActive(false);
            driver!.StopAllRoutines();
            driver.StartRoutine(AfterLoading());
        }

        public void Show()
        {
            if (Face is null)
            {
                Raise(AdSdkEvent.FailedToLoad, "not loaded");
                return;
            }
            Face.SetActive(true);
            Shown();
        }

        /// <summary>What follows showing: an interstitial or video comes on top of everything and reports it is opening.</summary>
        protected virtual void Shown()
        {
            root!.SetAsLastSibling();
            Raise(AdSdkEvent.Opening);
        }

        public void Hide() => Face?.SetActive(false);

        public virtual void Destroy()
        {
            GameObject.Destroy(root);
            root = null;
            driver = null;
            Face = null;
        }

        protected abstract GameObject BuildFace(GameObject root);

        protected void Raise(AdSdkEvent kind, params object[] args) => driver?.Queue(() => Event?.Invoke(kind, args));

        protected Routine? Run(IEnumerator routine) => driver?.StartRoutine(routine);

        private void Build()
        {
            root = new GameObject("HouseAd") { size = new Vector2(540, 960) };
            GameObject.DontDestroyOnLoad(root);
            driver = root.AddComponent<HouseAdDriver>();
            Face = BuildFace(root);
        }

        private IEnumerator AfterLoading()
        {
            yield return new WaitForSecondsRealtime(LoadSeconds);
            Raise(AdSdkEvent.Loaded);
        }
    }

    private sealed class HouseBanner(AdPosition position, string message) : HouseUnit
    {
        protected override void Shown()
        {
        }

        protected override GameObject BuildFace(GameObject root)
        {
            float y = (480 - BannerHeight / 2) * (position == AdPosition.Top ? 1 : -1);
            Image strip = UiKit.Panel(root, "Banner", new Vector2(0, y), new Vector2(540, BannerHeight), Palette.Secondary);
            Layer.Set(strip.gameObject, ScreenLayer.Banner).AddComponent<FillCanvas>().height = false;
            Image edge = UiKit.Panel(strip.gameObject, "Edge", new Vector2(0, BannerHeight / 2 - 1), new Vector2(540, 2), Palette.Gold);
            edge.raycastTarget = false;
            edge.gameObject.AddComponent<FillCanvas>().height = false;
            PrTag(strip.gameObject, new Vector2(-238, 0));
            UiKit.Picture(strip.gameObject, "Tile", "hai/33", new Vector2(-192, 0), new Vector2(28, 35));
            UiKit.Label(strip.gameObject, "Message", message, new Vector2(30, 0), new Vector2(400, 34), TypeSize.Small, Palette.SecondaryText);
            return strip.gameObject;
        }
    }

    private sealed class HouseInterstitial(string message) : HouseUnit
    {
        protected override GameObject BuildFace(GameObject root)
        {
            Image dim = UiKit.Dim(root, "Interstitial", ScreenLayer.Ads, Color.Black.WithAlpha(0.85f));
            Image card = AdCard(dim.gameObject, new Vector2(440, 600), "Tessera", message);
            Button close = UiKit.IconButton(card.gameObject, "CloseMark", "icon/close", "", new Vector2(190, 270), 48, Close);
            close.GetComponent<Image>()!.color = Palette.SecondaryText.WithAlpha(0.75f);
            Button closeButton = UiKit.TextButton(card.gameObject, "CloseButton", "閉じる", new Vector2(0, -240), new Vector2(300, 64), Close);
            // Its close button has the focus and is its back key: Enter or Escape closes it.
            CoverKeys(dim.gameObject, card.gameObject, closeButton);
            return dim.gameObject;
        }

        private void Close()
        {
            Hide();
            Raise(AdSdkEvent.Closed);
        }
    }

    /// <summary>The single rewarded video: plays <see cref="VideoSeconds"/>, then grants and closes.</summary>
    private sealed class HouseVideo : HouseUnit
    {
        private Text countdown = null!;
        private Image progress = null!;

        protected override void Shown()
        {
            base.Shown();
            Run(Play());
        }

        public override void Destroy()
        {
            // The SDK keeps its one video object; only what is shown goes.
            Hide();
        }

        protected override GameObject BuildFace(GameObject root)
        {
            Image dim = UiKit.Dim(root, "RewardedVideo", ScreenLayer.Ads, Color.Black.WithAlpha(0.85f));
            Image card = AdCard(dim.gameObject, new Vector2(440, 600), "動画広告", "Tessera をお楽しみいただきありがとうございます");
            UiKit.Panel(card.gameObject, "BarBack", new Vector2(0, -170), new Vector2(340, 14), Color.Black.WithAlpha(0.12f), 7).raycastTarget = false;
            progress = UiKit.Panel(card.gameObject, "Bar", new Vector2(-170, -170), new Vector2(0, 14), Palette.Gold, 7);
            progress.raycastTarget = false;
            countdown = UiKit.Label(card.gameObject, "Countdown", "", new Vector2(0, -230), new Vector2(340, 40), TypeSize.Header, Palette.Primary);
            // No key ends the video early; none reaches the screen under it either.
            CoverKeys(dim.gameObject, card.gameObject, null);
            return dim.gameObject;
        }

        private IEnumerator Play()
        {
            for (float played = 0; played < VideoSeconds; played += Time.unscaledDeltaTime)
            {
                float left = VideoSeconds - played;
                countdown.text = "あと" + MathF.Ceiling(left).ToString(CultureInfo.InvariantCulture) + "秒で報酬を獲得";
                float width = 340 * played / VideoSeconds;
                progress.gameObject.size = new Vector2(width, 14);
                progress.gameObject.localPosition = new Vector2(-170 + width / 2, -170);
                yield return null;
            }
            Hide();
            Raise(AdSdkEvent.Rewarded, "Reward", 1.0);
            Raise(AdSdkEvent.Closed);
        }
    }

    /// <summary>
    /// An ad over the screen is the top dialog while it shows: the keys go to it alone (the screen under it reads no
    /// dialog-free keys, and its clock stops), <paramref name="close"/> focused and pressed by the back key.
    /// </summary>
    private static void CoverKeys(GameObject face, GameObject card, Button? close)
    {
        // Hidden until shown: the dialog plays its opening then, on the card alone.
        face.SetActive(false);
        DialogAnimation dialog = face.AddComponent<DialogAnimation>();
        dialog.card = card;
        dialog.fast = true;
        dialog.mainButton = dialog.cancelButton = close;
    }

    /// <summary>The card of the house interstitial and video: a "PR" mark, a title, a row of tiles and a message.</summary>
    private static Image AdCard(GameObject parent, Vector2 size, string title, string message)
    {
        Image card = UiKit.Panel(parent, "Card", Vector2.Zero, size, Palette.Card, 24);
        float top = size.Y / 2;
        PrTag(card.gameObject, new Vector2(-size.X / 2 + 40, top - 36));
        UiKit.Label(card.gameObject, "Title", title, new Vector2(0, top - 90), new Vector2(size.X - 80, 56), TypeSize.Title, Palette.Primary);
        Image felt = UiKit.Panel(card.gameObject, "Felt", new Vector2(0, 40), new Vector2(size.X - 60, 200), Color.FromHex("#1F4D3A"), 16);
        felt.raycastTarget = false;
        int[] tiles = [31, 9, 18, 27, 33];
        for (int i = 0; i < tiles.Length; i++)
        {
            UiKit.Picture(felt.gameObject, "Tile" + i, "hai/" + tiles[i].ToString(CultureInfo.InvariantCulture),
                new Vector2(-140 + 70 * i, 0), new Vector2(56, 70));
        }
        UiKit.Label(card.gameObject, "Message", message, new Vector2(0, -100), new Vector2(size.X - 60, 60), TypeSize.Body, Palette.SecondaryText);
        return card;
    }

    private static void PrTag(GameObject parent, Vector2 at)
    {
        Image tag = UiKit.Panel(parent, "PR", at, new Vector2(44, 26), Palette.Gold, 6);
        tag.raycastTarget = false;
        UiKit.Label(tag.gameObject, "Text", "PR", Vector2.Zero, new Vector2(40, 22), TypeSize.Small, Palette.SecondaryText);
    }

    /// <summary>Runs a house ad's routines and reports its queued events on the next frame.</summary>
    private sealed class HouseAdDriver : Component
    {
        private readonly List<Action> queued = [];

        public void Queue(Action report) => queued.Add(report);

        protected override void Update()
        {
            if (queued.Count == 0)
            {
                return;
            }
            Action[] reports = [.. queued];
            queued.Clear();
            foreach (Action report in reports)
            {
                report();
            }
        }
    }
}
