using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Kesto.Json;
using Tessera.Engine;

namespace Kesto.FeedBack;

/// <summary>
/// The feedback mail form (the same class holds the "/FeedBack/" request of the review prompt's comment): the
/// player picks a category and gives a Gmail address, and the device's mail app opens
/// with a mail to support (subject, category template and a block of diagnostic lines). Nothing is sent by
/// the game itself.
/// </summary>
public sealed partial class FeedBackManager : Component
{
    public const string MailAddressKey = "ContactManager.MailAddressKey";
    public const string GmailDomain = "gmail.com";
    public const string SampleAddress = "tessera.player";
    public const string GmailError = "Gmailアドレスを入力してください！";
    public const float ErrorSeconds = 2;

    public static readonly string[] Categories = ["バグ報告", "その他"];

    /// <summary>The "/FeedBack/" request: a comment typed in the review prompt.</summary>
    public static JsonController<FeedBackJson> Send(string generate_id, int type, string comment, string app_ver,
        Action<FeedBackJson>? success = null, Action? failure = null) =>
        new JsonController<FeedBackJson>(Url.FeedBack("Send"), success, failure, "generate_id", generate_id, "type", type, "comment", comment, "app_ver", app_ver).Start();

    public static readonly string[] Templates =
    [
        "どのようなバグですか？\n・\n\nどのタイミングで発生しましたか？\n・\n\nその他ご自由に入力してください。\n・",
        "ご自由に入力してください。\n・",
    ];

    /// <summary>The operating system line of the diagnostics.</summary>
    public static Func<string> OperatingSystem => GameServices.Current.OperatingSystem;

    public DialogAnimation dialog = null!;
    public Dropdown dropdown = null!;
    public InputField gmailField = null!;
    public Text exampleLabel = null!, descriptionLabel = null!, errorLabel = null!;
    public int selectIndex;
    private Routine? errorHide;

    /// <summary>Opens the form over <paramref name="parent"/>, made on first use.</summary>
    public static FeedBackManager Open(GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        FeedBackManager form = parent.GetComponentInChildren<FeedBackManager>(includeInactive: true) ?? Build(parent);
        form.dialog.Open();
        return form;
    }

    private static FeedBackManager Build(GameObject parent)
    {
        FeedBackManager form = null!;
        DialogAnimation dialog = UiKit.Dialog(parent, "FeedBackForm", "お問い合わせ", "", new Vector2(480, 540),
            ("メールを作成する", () => form.OpenMailer(), true, DialogRole.Main), ("閉じる", () => form.dialog.Close(), false, DialogRole.Cancel));
        form = dialog.gameObject.AddComponent<FeedBackManager>();
        form.dialog = dialog;
        GameObject card = dialog.card!;
        card.FindChild("Message")!.SetActive(false);

        UiKit.Label(card, "CategoryCaption", "お問い合わせの種類", new Vector2(-60, 170), new Vector2(320, 30), TypeSize.Small, Palette.SecondaryText, TextAnchor.MiddleLeft);
        Image box = UiKit.Panel(card, "Category", new Vector2(0, 125), new Vector2(400, 56), Palette.Secondary, 12);
        form.dropdown = box.gameObject.AddComponent<Dropdown>();
        form.dropdown.captionText = UiKit.Label(box.gameObject, "Caption", "", new Vector2(-20, 0), new Vector2(340, 40), TypeSize.Body, Palette.SecondaryText, TextAnchor.MiddleLeft);
        UiKit.Label(box.gameObject, "Arrow", "▼", new Vector2(175, 0), new Vector2(30, 30), TypeSize.Small, Palette.SecondaryText);
        form.dropdown.onValueChanged.AddListener(_ => form.DropDownChange());

        UiKit.Label(card, "GmailCaption", "返信先のGmailアドレス", new Vector2(-60, 68), new Vector2(320, 30), TypeSize.Small, Palette.SecondaryText, TextAnchor.MiddleLeft);
        form.gmailField = SecondRateDialog.FormField(card, "Gmail", new Vector2(-55, 25), new Vector2(290, 56), 64, "");
        UiKit.Label(card, "Domain", "@" + GmailDomain, new Vector2(162, 25), new Vector2(130, 40), TypeSize.Body, Palette.SecondaryText, TextAnchor.MiddleLeft);
        form.exampleLabel = UiKit.Label(card, "Example", "", new Vector2(0, -18), new Vector2(400, 28), TypeSize.Small, Palette.Muted, TextAnchor.MiddleLeft);
        form.descriptionLabel = UiKit.Label(card, "Description",
            "「メールを作成する」を押すとメールアプリが開きます。\n不具合の内容をご記入のうえ送信してください。\n返信はGmailにお送りします。",
            new Vector2(0, -100), new Vector2(420, 110), TypeSize.Small, Palette.SecondaryText);
        form.errorLabel = UiKit.Label(card, "Error", "", new Vector2(0, -100), new Vector2(420, 40), TypeSize.Body, Palette.Loss);
        form.SetText();
        form.DropDownSet();
        GoogleAnalyticsEvent opened = dialog.gameObject.AddComponent<GoogleAnalyticsEvent>();
        (opened._description, opened._onEnable) = ("FeedBack", true);
        return form;
    }

    public void SetText()
    {
        exampleLabel.text = "例：" + SampleAddress + "@" + GmailDomain;
        descriptionLabel.gameObject.SetActive(true);
        errorLabel.text = GmailError;
        errorLabel.gameObject.SetActive(false);
    }

    public void DropDownSet()
    {
        dropdown.options.Clear();
        dropdown.options.AddRange(Categories);
        dropdown.SetValueWithoutNotify(selectIndex);
        dropdown.RefreshShownValue();
    }

    public void DropDownChange() => selectIndex = dropdown.value;

    /// <summary>Composes the mail from the form and opens it; a missing or bad address shows the error instead.</summary>
    public void OpenMailer()
    {
        string? gmail = GmailAddress(gmailField.text, exampleLabel.text);
        if (gmail is null)
        {
            ShowGmailError();
            return;
        }
        gmailField.text = gmail;
        SystemServices.OpenUrl(MailLink(Recipient(), dropdown.captionText?.text ?? "", Diagnostics(gmail)));
        dialog.Close();
    }

    /// <summary>
    /// The reply address: the text up to its first at-sign (all of it when there is none) at the Gmail domain;
    /// null for an empty text, the example text or one that starts with the at-sign.
    /// </summary>
    public static string? GmailAddress(string? text, string example)
    {
        if (string.IsNullOrEmpty(text) || text == example)
        {
            return null;
        }
        int at = text.IndexOf('@', StringComparison.Ordinal);
        if (at == 0)
        {
            return null;
        }
        return (at > 0 ? text[..at] : text) + "@" + GmailDomain;
    }

    /// <summary>
    /// The mailto link: subject and body escaped as URI data (RFC 3986 unreserved characters kept). The recipient
    /// goes into the link as it is, so only a plain address is taken; anything else falls back to support.
    /// </summary>
    public static string MailLink(string recipient, string category, string diagnostics)
    {
        string to = PlainAddress().IsMatch(recipient ?? "") ? recipient! : AppLinks.SupportMail;
        // The mail leaves the game: its texts are put in the player's language here.
        string subject = Texts.T(AppLinks.ProductName + " 【" + category + "】");
        int index = Array.IndexOf(Categories, category);
        string body = (index >= 0 ? Texts.T(Templates[index]) : "") + "\n\n" + Texts.T("---------以下の内容はそのままで---------") + "\n" + "\n" + diagnostics;
        return "mailto:" + to + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);
    }

    /// <summary>
    /// The diagnostic lines, each ending with a line break. The player is named by the public id only: the
    /// generate id (and an earlier one) lets its holder act as the player, and a mail passes through many hands.
    /// </summary>
    public static string Diagnostics(string gmail) => new StringBuilder()
        .Append("Gmail    : ").Append(gmail).Append('\n')
        .Append("UserID   : ").Append(Kesto.User.User.PublicId).Append('\n')
        .Append("Ver      : ").Append(ClientInfo.AppVersion).Append('\n')
        .Append("OS       : ").Append(OperatingSystem()).Append('\n')
        .Append("Device   : ").Append(ClientInfo.Model).Append('\n')
        .Append("Language : ").Append(ClientInfo.SystemLanguage).Append('\n')
        .ToString();

    private static string Recipient() => SaveData.Store.GetString(MailAddressKey, null) ?? AppLinks.SupportMail;

    private void ShowGmailError()
    {
        descriptionLabel.gameObject.SetActive(false);
        errorLabel.gameObject.SetActive(true);
        StopRoutine(errorHide);
        errorHide = StartRoutine(HideError());
    }

    private IEnumerator HideError()
    {
        yield return new WaitForSecondsRealtime(ErrorSeconds);
        errorLabel.gameObject.SetActive(false);
        descriptionLabel.gameObject.SetActive(true);
    }

    [GeneratedRegex("^[A-Za-z0-9._%+-]+@[A-Za-z0-9.-]+$")]
    private static partial Regex PlainAddress();
}
