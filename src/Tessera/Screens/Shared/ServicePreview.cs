/*
 * Waits until a name is pending and 20 updates have passed, then opens the matching screen through
 * the game, the prompts or a static manager. The pending name is held per world rather than per
 * component, so a screen that cannot show it leaves it for the next one. After its attempt the
 * component disables itself, whether or not something opened.
 */
using Kesto.Ad;
using Kesto.FeedBack;
using Tessera.Engine;

/// <summary>
/// Opens one service screen by name once its screen has settled, for looking at it (the desktop's
/// <c>--open NAME</c>): the house ads, the prompts and the forms.
/// </summary>
public sealed class ServicePreview : Component
{
    /// <summary>
    /// Each name has a case in Update; one added here alone would fall to the default branch and
    /// stay pending.
    /// </summary>
    public static readonly string[] Names = ["banner", "interstitial", "video", "enjoy", "comment", "thanks", "review", "update", "incentive", "mail", "settings"];

    /// <summary>The name to open on the next screen that has it; cleared once opened.</summary>
    private static readonly PerWorld<string?> pending = new(() => GameServices.Current.Start.Open);

    public static string? OpenOnStart
    {
        get => pending.Value;
        private set => pending.Value = value;
    }

    /// <summary>
    /// Counts up only while a name is pending, because the null test comes first; the 20th such
    /// update is the first to go on.
    /// </summary>
    private int frames;

    protected override void Update()
    {
        // The ad list and the house ads take a few frames to arrive.
        if (OpenOnStart is null || ++frames < 20)
        {
            return;
        }
        GameObject root = gameObject;
        SecondRateDialog? prompts = root.GetComponentInChildren<SecondRateDialog>(includeInactive: true);
        GameControllerBase? game = root.GetComponent<GameControllerBase>();
        string name = OpenOnStart;
        bool opened = true;
        switch (name)
        {
            case "interstitial" when game is not null:
                if (!game.InterstitialReady)
                {
                    // Leaves the component enabled and the name pending, so readiness is tested
                    // again on the next update.
                    return;
                }
                game.ShowResultInterstitial(null);
                break;
            case "video":
                RewardVideoManager.VideoButton(() => GameLog.Info("preview: video watched"));
                break;
            case "enjoy" when prompts is not null:
                prompts.enjoyDialog.Open();
                break;
            case "comment" when prompts is not null:
                prompts.feedbackDialog.Open();
                break;
            case "thanks" when prompts is not null:
                prompts.thanksDialog.Open();
                break;
            case "review" when prompts is not null:
                prompts.rateDialog.Open();
                break;
            case "update":
                MarketInduction.DataSet("99.0.0", "新しいバージョンが公開されました。\nストアから更新してください。", 1, 0, 0);
                break;
            case "incentive" when root.GetComponentInChildren<IncentiveManager2>() is { } incentive:
                incentive.Show(new Kesto.Incentive.IncentiveDto
                {
                    title = "お知らせ",
                    message = "新しい遊び方を追加しました。\n詳しくはお知らせページをご覧ください。",
                    textOk = "見る",
                    textNg = "閉じる",
                });
                break;
            case "mail":
                FeedBackManager.Open(root);
                break;
            case "settings":
                SettingManager.Open(root);
                break;
            // Opens nothing itself but counts as opened, so the name is cleared.
            case "banner":
                break;
            // Also reached when a case's condition fails: "enjoy" on a screen without a
            // SecondRateDialog lands here and the name is kept.
            default:
                opened = false;
                break;
        }
        if (opened)
        {
            OpenOnStart = null;
        }
        enabled = false;
    }
}
