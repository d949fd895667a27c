/*
 * Shows one past day in a dialog that is in one of three states: loading, data or failure. The
 * caller opens it with LoadStart, then ends the wait with SetInfo or LoadFailure, and ShowState
 * does the switching for all of them. SetInfo also stores the ids and date that Play later passes
 * to DailyStart.PastDay, which checks the gold and starts the game.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The calendar's past-day dialog: loading while the day's data is asked for, then the day's players and
/// clear rate with the paid start, or the failure state when the day has no board or a request failed.
/// </summary>
public sealed class OldDailyDialog : Component
{
    /// <summary>
    /// Passes through to the current price table and keeps no copy; DailyStart.PastDay charges from
    /// the same entry, so setting it here changes what a start costs.
    /// </summary>
    public static int PastDailyPrice { get => Prices.Current.PastDailyPrice; set => Prices.Current.PastDailyPrice = value; }

    /// <summary>
    /// Written by SetInfo and read by Play. LoadStart does not clear them, so they hold the
    /// previous day's values while a new day loads; the Play button sits in the data state, hidden
    /// during that time.
    /// </summary>
    public int dayId, boardId;
    public DateTime date;

    private DialogAnimation dialog = null!, shopDialog = null!;
    private GameObject loadingState = null!, dataState = null!, failureState = null!;
    private Text title = null!, players = null!, rate = null!;

    public static OldDailyDialog Build(GameObject root)
    {
        OldDailyDialog old = root.AddComponent<OldDailyDialog>();
        // The close action goes through old.dialog when pressed, because the field is not yet
        // assigned while the dialog is being built.
        old.dialog = UiKit.Dialog(root, "OldDailyDialog", "過去の問題", "", new Vector2(460, 460), ("閉じる", () => old.dialog.Close(), false));
        GameObject card = old.dialog.card!;
        // Kept so that LoadStart can replace the general heading with the chosen day.
        old.title = card.FindChild("Title")!.GetComponent<Text>()!;

        old.loadingState = UiKit.Label(card, "Loading", "読み込み中…", new Vector2(0, 40), new Vector2(400, 60), TypeSize.Header, Palette.SecondaryText).gameObject;

        old.dataState = UiKit.Node(card, "Data", Vector2.Zero, new Vector2(440, 400));
        UiKit.Label(old.dataState, "PlayersCaption", "挑戦した人", new Vector2(-100, 135), new Vector2(180, 26), TypeSize.Small, Palette.SecondaryText);
        UiKit.Label(old.dataState, "RateCaption", "クリア率", new Vector2(100, 135), new Vector2(180, 26), TypeSize.Small, Palette.SecondaryText);
        old.players = UiKit.Label(old.dataState, "Players", "", new Vector2(-100, 95), new Vector2(180, 44), TypeSize.Header, Palette.SecondaryText);
        old.rate = UiKit.Label(old.dataState, "Rate", "", new Vector2(100, 95), new Vector2(180, 44), TypeSize.Header, Palette.SecondaryText);
        UiKit.Picture(old.dataState, "Coin", "icon/gold", new Vector2(-150, 20), new Vector2(30, 30));
        PriceText.On<PastDailyPriceText>(UiKit.Label(old.dataState, "Price", "", new Vector2(35, 20), new Vector2(330, 34), TypeSize.Body,
            Palette.SecondaryText, TextAnchor.MiddleLeft), "{0}ゴールドで挑戦できます");
        UiKit.TextButton(old.dataState, "Play", "挑戦する", new Vector2(0, -50), new Vector2(300, 60), old.Play, once: true);

        old.failureState = UiKit.Label(card, "Failure", "この日の問題を読み込めませんでした。", new Vector2(0, 40), new Vector2(400, 80),
            TypeSize.Body, Palette.Loss).gameObject;
        old.shopDialog = UiKit.ShopDialog(root);
        old.ShowState(old.loadingState);
        return old;
    }

    public bool IsOpen => dialog.IsOpen;

    /// <summary>Opens the dialog for <paramref name="day"/>, showing only the loading state.</summary>
    public void LoadStart(DateTime day)
    {
        title.text = DateText.DayText(day);
        // Switched before opening, so the dialog does not come up with the last day's figures or
        // failure.
        ShowState(loadingState);
        dialog.Open();
    }

    /// <summary>
    /// Only swaps the state and does not open the dialog, so LoadStart has to come first.
    /// </summary>
    public void LoadFailure() => ShowState(failureState);

    public void SetInfo(int dayId, int boardId, DateTime date, int players, double rate)
    {
        (this.dayId, this.boardId, this.date) = (dayId, boardId, date);
        this.players.text = players.ToString(CultureInfo.InvariantCulture) + "人";
        // The rate is already a percentage, not a fraction: 37.5 becomes "37.50%".
        this.rate.text = rate.ToString("0.00", CultureInfo.InvariantCulture) + "%";
        ShowState(dataState);
    }

    /// <summary>Starts the day's board for <see cref="PastDailyPrice"/> gold, or tells that gold is short.</summary>
    public void Play()
    {
        // False means gold is short and nothing was started. On success the gold is not yet taken:
        // PastDay leaves a pending charge, which DailyStart.Pay deducts once the board is in hand.
        if (!DailyStart.PastDay(dayId, boardId, date))
        {
            shopDialog.Open();
        }
    }

    private void ShowState(GameObject shown)
    {
        // Matches by reference, so exactly the given one of the three stays active; the title lies
        // outside them and remains in each state. A new state must be added to this list, or it
        // would never be switched.
        foreach (GameObject state in (GameObject[])[loadingState, dataState, failureState])
        {
            state.SetActive(state == shown);
        }
    }
}
