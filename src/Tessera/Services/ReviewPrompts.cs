using System.Numerics;
using Kesto.Json;
using Tessera.Engine;

/// <summary>
/// The review prompts of the game screen: the enjoy question (once in the app's life), which leads to the
/// review request or to a one-line feedback form, and the thank-you note after it.
/// </summary>
public sealed class SecondRateDialog : Component
{
    private static readonly PerWorld<EnjoyTexts> enjoy = new(() => new EnjoyTexts());

    /// <summary>0: the service has switched the enjoy question off.</summary>
    public static int ServerSecondRateUseFlg { get => enjoy.Value.use; set => enjoy.Value.use = value; }

    public static string secondRateMeesageString { get => enjoy.Value.message; set => enjoy.Value.message = value; }

    public static string secondRateButtonYString { get => enjoy.Value.yes; set => enjoy.Value.yes = value; }

    public static string secondRateButtonNoString { get => enjoy.Value.no; set => enjoy.Value.no = value; }

    public DialogAnimation enjoyDialog = null!, feedbackDialog = null!, thanksDialog = null!;
    public InputField feedbackField = null!;
    public RateDialog rateDialog = null!;

    public static SecondRateDialog Build(GameObject root)
    {
        GameObject node = UiKit.Node(root, nameof(SecondRateDialog), Vector2.Zero, new Vector2(540, 960));
        SecondRateDialog prompts = node.AddComponent<SecondRateDialog>();
        prompts.enjoyDialog = UiKit.Dialog(node, "EnjoyDialog", secondRateMeesageString, "ご感想をお聞かせください。", new Vector2(440, 300),
            (secondRateButtonYString, prompts.DialogPositive1, true, DialogRole.Main), (secondRateButtonNoString, prompts.Dialognegative1, false));

        prompts.feedbackDialog = UiKit.Dialog(node, "FeedbackDialog", "ご意見をお聞かせください", "気になった点や、ほしい機能を教えてください。", new Vector2(460, 420),
            ("送信する", prompts.DialogPositive2, true, DialogRole.Main), ("やめる", prompts.Dialognegative2, false, DialogRole.Cancel));
        prompts.feedbackField = FormField(prompts.feedbackDialog.card!, "Comment", new Vector2(0, -10), new Vector2(380, 110), 200);

        prompts.thanksDialog = UiKit.Dialog(node, "ThanksDialog", "ありがとうございました", "いただいたご意見は今後の改善に役立てます。", new Vector2(440, 300),
            ("閉じる", prompts.DialogPositive3, true));
        prompts.rateDialog = RateDialog.Build(node);
        return prompts;
    }

    /// <summary>A text field on a card: an ivory box with a thin frame and a placeholder.</summary>
    public static InputField FormField(GameObject card, string name, Vector2 at, Vector2 size, int characterLimit, string placeholder = "タップして入力")
    {
        Image frame = UiKit.Panel(card, name + "Frame", at, size + new Vector2(4, 4), Palette.Muted, 12);
        frame.raycastTarget = false;
        Image box = UiKit.Panel(card, name, at, size, Color.White, 10);
        InputField field = box.gameObject.AddComponent<InputField>();
        field.characterLimit = characterLimit;
        field.textComponent = UiKit.Label(box.gameObject, "Text", "", Vector2.Zero, size - new Vector2(24, 12), TypeSize.Body, Palette.SecondaryText, TextAnchor.MiddleLeft);
        field.placeholder = UiKit.Label(box.gameObject, "Placeholder", placeholder, Vector2.Zero, size - new Vector2(24, 12), TypeSize.Body, Palette.Muted, TextAnchor.MiddleLeft).gameObject;
        return field;
    }

    /// <summary>
    /// Opens the due prompt: nothing when <paramref name="win"/> (a game that was not cleared, with the wins-only
    /// setting); the review request when it was postponed; else the enjoy question, once. True when one opened.
    /// While the build names no page to review the game on, nothing is asked and nothing marked: the enjoy
    /// question, asked once in the app's life on the way to the review, waits for a build that has one.
    /// </summary>
    public bool Initialize(bool win)
    {
        if (win || !AppLinks.HasDownloadPage)
        {
            return false;
        }
        if (SaveData.AppRateFlg == 1)
        {
            rateDialog.Open();
            return true;
        }
        if (ServerSecondRateUseFlg == 0 || SaveData.Store.GetInt(SaveData.SecondAppRateFlgKey) == 1)
        {
            return false;
        }
        SaveData.Store.SetInt(SaveData.SecondAppRateFlgKey, 1);
        SaveData.Flush();
        enjoyDialog.Open();
        return true;
    }

    /// <summary>Yes, the player enjoys it: the review request.</summary>
    public void DialogPositive1()
    {
        enjoyDialog.Close();
        rateDialog.Open();
    }

    /// <summary>Not really: the feedback form.</summary>
    public void Dialognegative1()
    {
        enjoyDialog.Close();
        feedbackField.text = "";
        feedbackDialog.Open();
    }

    /// <summary>Sends the typed comment (nothing while it is empty) and thanks the player.</summary>
    public void DialogPositive2()
    {
        string comment = feedbackField.text;
        if (string.IsNullOrEmpty(comment))
        {
            return;
        }
        feedbackDialog.Close();
        thanksDialog.Open();
        Kesto.FeedBack.FeedBackManager.Send(Kesto.User.User.GenerateId, 0, comment, ClientInfo.AppVersion);
    }

    public void Dialognegative2() => feedbackDialog.Close();

    public void DialogPositive3() => thanksDialog.Close();

    private sealed class EnjoyTexts
    {
        public int use = 1;
        public string message = "Tesseraを楽しんで頂けてますか？", yes = "はい", no = "あんまり";
    }
}

/// <summary>The review request; its texts come from the remote settings.</summary>
public sealed class RateDialog : Component
{
    private static readonly PerWorld<RequestTexts> request = new(() => new RequestTexts());

    public static string titleStringJP { get => request.Value.title; set => request.Value.title = value; }

    public static string messageStringJP { get => request.Value.message; set => request.Value.message = value; }

    public static string rateButtonStringJP { get => request.Value.rate; set => request.Value.rate = value; }

    public static string laterButtonStringJP { get => request.Value.later; set => request.Value.later = value; }

    public static string refuseButtonStringJP { get => request.Value.refuse; set => request.Value.refuse = value; }

    /// <summary>Set when the player chose to rate.</summary>
    public static bool RateSelectFlg { get => request.Value.rated; set => request.Value.rated = value; }

    public DialogAnimation dialog = null!;
    public Text title = null!, message = null!, rateText = null!, laterText = null!, refuseText = null!;

    public static RateDialog Build(GameObject parent)
    {
        RateDialog rate = null!;
        DialogAnimation dialog = UiKit.Dialog(parent, nameof(RateDialog), "", "", new Vector2(460, 560),
            ("", () => rate.RatePositive(), true, DialogRole.Main), ("", () => rate.RateNeutral(), false, DialogRole.Cancel), ("", () => rate.RateNegative(), false));
        rate = dialog.gameObject.AddComponent<RateDialog>();
        rate.dialog = dialog;
        GameObject card = dialog.card!;
        rate.title = TextAt(card, "Title");
        rate.message = TextAt(card, "Message");
        rate.message.gameObject.localPosition = new Vector2(0, 95);
        rate.message.gameObject.size = new Vector2(400, 150);
        UiKit.Label(card, "Stars", "★★★★★", new Vector2(0, -15), new Vector2(300, 44), TypeSize.Title, Palette.Gold);
        rate.rateText = Caption(card, "Button0");
        rate.laterText = Caption(card, "Button1");
        rate.refuseText = Caption(card, "Button2");
        return rate;
    }

    private static Text Caption(GameObject card, string button) => TextAt(card, button + "/Caption");

    /// <summary>The text of a dialog card's part, by its path ("Title", "Button0/Caption").</summary>
    public static Text TextAt(GameObject card, string path) => card.FindChild(path)!.GetComponent<Text>()!;

    /// <summary>Opens with the current texts.</summary>
    public void Open()
    {
        title.text = titleStringJP;
        message.text = messageStringJP;
        rateText.text = rateButtonStringJP;
        laterText.text = laterButtonStringJP;
        refuseText.text = refuseButtonStringJP;
        dialog.Open();
    }

    public bool IsOpen => dialog.IsOpen;

    public void RatePositive()
    {
        Answer(-1);
        RateSelectFlg = true;
        AppLinks.OpenStorePage();
    }

    /// <summary>Later: asked again once the count has reached the threshold again.</summary>
    public void RateNeutral()
    {
        SaveData.AppRateCount = 0;
        Answer(1);
    }

    public void RateNegative() => Answer(-1);

    private void Answer(int flag)
    {
        SaveData.AppRateFlg = flag;
        SaveData.Flush();
        dialog.Close();
    }

    /// <summary>The request's texts, from the remote settings, and whether the player chose to rate.</summary>
    private sealed class RequestTexts
    {
        public string title = "レビューのお願い";
        public string message = "少しでもよいアプリになるように\n日々改善をおこなっております。\n★５レビューで応援して頂けると\n開発者一同、大変励みになります";
        public string rate = "応援する", later = "あとで", refuse = "しない";
        public bool rated;
    }
}
