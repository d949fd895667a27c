/*
 * Builds a dialog with two tabs and fills it from service replies that arrive later through
 * callbacks. Opening a tab sets the shown flags, clears that tab's rows, hides the other tab's and
 * sends a request; the reply goes through BuildRows, which has GiftRow make each row and then lays
 * them out. Rows of both tabs hang under one content node, so visibility is switched row by row. A
 * claim button leads back to the window's Claim, which uses the row's own fields when the answer
 * comes. Build wires up the references that the other methods rely on, so it has to run before
 * them.
 */
using System.Globalization;
using System.Numerics;
using Kesto.Present;
using Tessera.Engine;

/// <summary>
/// The gift box: the presents the service holds for the player, on a current and a history tab. A claim
/// asks the service; its row turns gray meanwhile, and the gold is granted only when the service confirms
/// (a refused claim gives the row back). The title asks for the list when it opens, to flag waiting presents.
/// </summary>
public sealed class GiftWinodw : Component
{
    /// <summary>
    /// Distance between row centres; with a RowHeight of 96 it leaves a gap of 9 between
    /// neighbours.
    /// </summary>
    public const float RowStep = 105;

    /// <summary>The highest item kind the game can grant: 1, gold.</summary>
    public const int MaxItemId = 1;

    private readonly List<GameObject> currentRows = [], historyRows = [];
    /// <summary>
    /// At most one of the two shown flags is true; both are false after Open until a tab is chosen.
    /// No code resets peeked, so a window peeks once in its life.
    /// </summary>
    private bool currentShown, historyShown, peeked;
    private GameObject list = null!;
    private Text emptyText = null!;
    private DialogAnimation dialog = null!;
    private Image currentTab = null!, historyTab = null!;

    /// <summary>Shown while some current present is not claimed.</summary>
    public GameObject? newMarker;

    public static GiftWinodw Build(GameObject parent)
    {
        DialogAnimation dialog = UiKit.Dialog(parent, "GiftWinodw", "プレゼント", "", new Vector2(460, 760), ("閉じる", () => { }, true));
        GiftWinodw gifts = dialog.gameObject.AddComponent<GiftWinodw>();
        gifts.dialog = dialog;
        GameObject card = dialog.card!;
        // Close is attached here because the dialog variable is not yet assigned while the call
        // that creates the button is running; the button itself is given an empty action.
        card.FindChild("Button0")!.GetComponent<Button>()!.onClick.AddListener(dialog.Close);
        gifts.currentTab = UiKit.TextButton(card, "CurrentTab", "受け取る", new Vector2(-100, 276), new Vector2(180, 48), gifts.OpenCurrent, primary: false).GetComponent<Image>()!;
        gifts.historyTab = UiKit.TextButton(card, "HistoryTab", "履歴", new Vector2(100, 276), new Vector2(180, 48), gifts.OpenHistory, primary: false).GetComponent<Image>()!;
        Image viewport = UiKit.Panel(card, "Viewport", new Vector2(0, -2), new Vector2(420, 500), Color.Black.WithAlpha(0.06f), 12);
        gifts.list = UiKit.Node(viewport.gameObject, "Content", Vector2.Zero, new Vector2(400, 100));
        viewport.gameObject.AddComponent<ScrollList>().content = gifts.list;
        gifts.emptyText = UiKit.Label(card, "Empty", "プレゼントはありません", new Vector2(0, -2), new Vector2(400, 40), TypeSize.Body, Palette.SecondaryText);
        return gifts;
    }

    public void Open()
    {
        // Both flags are dropped so that the early return in OpenCurrent does not stop it: each
        // opening requests the list afresh. Without a player id the dialog still opens, but
        // nothing is requested.
        currentShown = historyShown = false;
        dialog.Open();
        if (Kesto.User.User.GenerateId.Length > 0)
        {
            OpenCurrent();
        }
    }

    protected override void Update()
    {
        if (newMarker is not null && currentShown)
        {
            // A row waiting for its claim's answer counts as claimed, so the marker can go out
            // before the confirmation and comes back on a refusal. While the current tab is not
            // shown, this leaves the marker as it was.
            newMarker.SetActive(currentRows.Exists(row => row.GetComponent<GiftRow>() is { claimed: false }));
        }
    }

    /// <summary>Asks once, as soon as the player has an id, whether presents wait: the marker shows it before the box is opened.</summary>
    public void PeekWhenReady()
    {
        if (peeked || Kesto.User.User.GenerateId.Length == 0)
        {
            return;
        }
        // Set before the request goes out, so further calls while the reply is pending do not send
        // another.
        peeked = true;
        new Present().LoadPresentList(Kesto.User.User.GenerateId, reply =>
        {
            // Once the current tab is shown, Update works the marker out from the rows, so a late
            // peek reply must not overwrite it.
            if (!IsDestroyed && newMarker is not null && !currentShown)
            {
                newMarker.SetActive(reply.presentList is { Count: > 0 });
            }
        });
    }

    /// <summary>The shown tab is the filled one.</summary>
    private void ShowTabs()
    {
        foreach ((Image tab, bool active) in (ReadOnlySpan<(Image, bool)>)[(currentTab, currentShown), (historyTab, historyShown)])
        {
            tab.color = active ? Palette.Primary : Palette.Secondary;
            UiKit.TextAt(tab.gameObject, "Caption").color = active ? Color.White : Palette.SecondaryText;
        }
    }

    public void OpenCurrent()
    {
        if (currentShown)
        {
            return;
        }
        (currentShown, historyShown) = (true, false);
        // Reads the flags, so it has to come after they are set.
        ShowTabs();
        Clear(currentRows);
        historyRows.ForEach(row => row.SetActive(false));
        new Present().LoadPresentList(Kesto.User.User.GenerateId, reply =>
        {
            if (IsDestroyed)
            {
                GameLog.Info("<color=yellow>途中で遷移した</color>");
                return;
            }
            BuildRows(reply.presentList, currentRows, history: false);
        });
    }

    public void OpenHistory()
    {
        if (historyShown)
        {
            return;
        }
        (currentShown, historyShown) = (false, true);
        ShowTabs();
        Clear(historyRows);
        currentRows.ForEach(row => row.SetActive(false));
        new Present().LoadPresentHistoryList(Kesto.User.User.GenerateId, reply =>
        {
            if (!IsDestroyed)
            {
                BuildRows(reply.presentList, historyRows, history: true);
            }
        });
    }

    /// <summary>
    /// Appends the presents to the given rows and lays out the whole list again; a null list counts
    /// as empty.
    /// </summary>
    private void BuildRows(List<PresentDto>? presents, List<GameObject> rows, bool history)
    {
        foreach (PresentDto present in presents ?? [])
        {
            // This position is provisional: the loop below replaces it once the final height is
            // known.
            rows.Add(GiftRow.Create(list, this, present, history, new Vector2(0, -RowStep * rows.Count)));
        }
        list.size = new Vector2(400, Math.Max(1, rows.Count) * RowStep);
        for (int i = 0; i < rows.Count; i++)
        {
            // Positions count from the content's centre, first row on top. Three rows give a
            // height of 315 and centres at 105, 0 and -105.
            rows[i].localPosition = new Vector2(0, list.size.Y / 2 - RowStep * (i + 0.5f));
        }
        emptyText.gameObject.SetActive(rows.Count == 0);
    }

    private static void Clear(List<GameObject> rows)
    {
        rows.ForEach(GameObject.Destroy);
        rows.Clear();
    }

    /// <summary>Claims a present: the row waits grayed; the service's confirmation grants the gold and removes the row, a refusal gives the row back.</summary>
    public void Claim(GiftRow row)
    {
        if (row.claimed)
        {
            return;
        }
        // Comes before the request: it sets claimed, which turns away a second claim while this
        // one is pending.
        row.ShowClaimed();
        new Present().GetPresent(Kesto.User.User.GenerateId, row.presentId, _ =>
        {
            // Stands outside the IsDestroyed check on purpose: a confirmed present must pay even
            // if the row has gone by then. With one row of 5 gold, Gold rises by 5 and is flushed
            // at once.
            if (row.itemId == 1)
            {
                SaveData.Gold += row.count;
                SaveData.Flush();
            }
            if (!row.IsDestroyed)
            {
                currentRows.Remove(row.gameObject);
                GameObject.Destroy(row.gameObject);
                // The confirmation may arrive while the history tab is open, where an emptied
                // current list must not bring up the empty text.
                emptyText.gameObject.SetActive(currentRows.Count == 0 && currentShown);
            }
        }, () =>
        {
            GameLog.Error("gift box: the claim of present " + row.presentId.ToString(CultureInfo.InvariantCulture) + " was not confirmed");
            if (!row.IsDestroyed)
            {
                row.ShowClaimable(this);
            }
        });
    }
}

/// <summary>A present in the gift box.</summary>
public sealed class GiftRow : Component
{
    public int presentId, itemId, count;
    /// <summary>
    /// True for history rows and for a claim still awaiting its answer, not only for confirmed
    /// ones.
    /// </summary>
    public bool claimed;
    private Image background = null!, icon = null!;
    private GameObject? claimButton;

    public static GameObject Create(GameObject list, GiftWinodw window, PresentDto present, bool history, Vector2 position)
    {
        Image back = UiKit.Panel(list, "Present" + present.id.ToString(CultureInfo.InvariantCulture), position, new Vector2(396, RowHeight), Palette.Secondary, 12);
        GiftRow row = back.gameObject.AddComponent<GiftRow>();
        (row.background, row.presentId, row.itemId, row.count) = (back, present.id, present.itemId, present.count);
        row.icon = UiKit.Picture(back.gameObject, "Icon", "icon/gold", new Vector2(-160, 10), new Vector2(48, 48));
        row.icon.gameObject.SetActive(present.itemId == 1);
        UiKit.Label(back.gameObject, "Count", "x" + present.count.ToString(CultureInfo.InvariantCulture), new Vector2(-160, -30), new Vector2(70, 26), TypeSize.Small, Palette.SecondaryText);
        UiKit.Label(back.gameObject, "Description", present.description, new Vector2(-10, 15), new Vector2(200, 56), TypeSize.Small, Palette.SecondaryText, TextAnchor.MiddleLeft);
        UiKit.Label(back.gameObject, "Time", SaveData.DateTimeToText(present.StartTime()),
            new Vector2(10, -32), new Vector2(240, 24), TypeSize.Small, Palette.Muted, TextAnchor.MiddleLeft);
        // A kind outside the range, such as 2, is listed without icon or button. Raising MaxItemId
        // also calls for a matching grant in Claim, which pays only kind 1.
        if (!history && present.itemId is >= 1 and <= GiftWinodw.MaxItemId)
        {
            row.ShowClaimable(window);
        }
        if (history)
        {
            row.ShowClaimed();
        }
        return back.gameObject;
    }

    public const float RowHeight = 96;

    /// <summary>The row as a present still to claim: its own colours and the claim button.</summary>
    public void ShowClaimable(GiftWinodw window)
    {
        claimed = false;
        background.color = Palette.Secondary;
        icon.color = Color.White;
        // Made only when there is none, so repeated calls do not stack buttons; after a refusal a
        // new one appears, as ShowClaimed destroyed the last.
        claimButton ??= UiKit.TextButton(gameObject, "Claim", "受け取る", new Vector2(145, 0), new Vector2(96, 48), () => window.Claim(this), once: true).gameObject;
    }

    public void ShowClaimed()
    {
        claimed = true;
        var gray = new Color(0.5f, 0.5f, 0.5f, 1);
        background.color = Palette.Secondary.Multiply(gray);
        icon.color = gray;
        if (claimButton is not null)
        {
            GameObject.Destroy(claimButton);
            // Must be null again, or the ??= in ShowClaimable would keep the destroyed button and
            // the row could not be claimed after a refusal.
            claimButton = null;
        }
    }
}
