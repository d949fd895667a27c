/*
 * Checks the feedback mail: the reply address made from what the player typed, the mailto link
 * with its subject and body, and the diagnostics at the body's end. MailLink joins a category's
 * template, a separator and the given diagnostics, and escapes the result, so several tests cut
 * the link at its field names and unescape the parts to compare plain text. The diagnostics test
 * may first run a login against scripted replies, since the shown user id comes from there.
 */
using Kesto.FeedBack;
using Kesto.Json;
using Tessera.Engine;

/// <summary>Sets the process-wide client values (language, version), so it runs apart from the screens.</summary>
public class FeedBackMailTests
{
    // The game's facades keep their state in the current world: each test has its own.
    private readonly World world = new();

    /// <summary>
    /// Passed as the sample text of the input: typing exactly this counts as no address, although
    /// its local part isn't empty.
    /// </summary>
    private const string Example = "例：tessera.player@gmail.com";

    [Theory]
    [InlineData("taro", "taro@gmail.com")]
    [InlineData("taro.yamada@yahoo.co.jp", "taro.yamada@gmail.com")]
    [InlineData("a@b@c", "a@gmail.com")]
    [InlineData("taro@", "taro@gmail.com")]
    [InlineData("@gmail.com", null)]
    [InlineData("", null)]
    [InlineData(Example, null)]
    public void TheReplyAddressIsTheLocalPartAtGmail(string typed, string? address) =>
        Assert.Equal(address, FeedBackManager.GmailAddress(typed, Example));

    [Fact]
    public void TheMailLinkEscapesSubjectAndBodyAsUriData()
    {
        string link = FeedBackManager.MailLink("help@tessera.example", "その他", "Gmail    : a(1)@gmail.com\n");
        // The template's own ending, the blank line, the separator and the diagnostics are written
        // out in order, so a lost or doubled line break fails the comparison.
        string body = "ご自由に入力してください。\n・" + "\n\n" + "---------以下の内容はそのままで---------\n" + "\n" + "Gmail    : a(1)@gmail.com\n";
        Assert.Equal("mailto:help@tessera.example?subject=" + Uri.EscapeDataString("Tessera 【その他】") + "&body=" + Uri.EscapeDataString(body), link);
        // Literal escapes check the encoding independently of Uri.EscapeDataString, which the
        // expected value above also uses.
        Assert.StartsWith("mailto:help@tessera.example?subject=Tessera%20%E3%80%90", link, StringComparison.Ordinal);
        // Line breaks, spaces, parentheses and the at-sign are escaped; unreserved characters are kept.
        Assert.Contains("%0A%0A---------", link, StringComparison.Ordinal);
        Assert.Contains("Gmail%20%20%20%20%3A%20a%281%29%40gmail.com%0A", link, StringComparison.Ordinal);
        Assert.DoesNotContain(" ", link, StringComparison.Ordinal);
    }

    /// <summary>
    /// An unknown category has an empty template, which leaves the two line breaks before the
    /// separator.
    /// </summary>
    [Theory]
    [InlineData("バグ報告", "どのようなバグですか？\n・\n\nどのタイミングで発生しましたか？\n・\n\nその他ご自由に入力してください。\n・\n\n")]
    [InlineData("unknown", "\n\n")]
    public void TheBodyStartsWithTheCategorysTemplate(string category, string start)
    {
        string link = FeedBackManager.MailLink("help@tessera.example", category, "");
        // 6 is the length of "&body=". An ampersand inside the subject would be escaped as %26, so
        // the first match is the real field.
        string body = Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.StartsWith(start + "---------以下の内容はそのままで---------\n\n", body, StringComparison.Ordinal);
    }

    /// <summary>The mail leaves the game: an English player writes it in English, the category's template included.</summary>
    [Theory]
    [InlineData("バグ報告", 0)]
    [InlineData("その他", 1)]
    public void AnEnglishPlayersMailIsInEnglish(string category, int template)
    {
        TestGame.Start(systemLanguage: () => "English");
        Texts.Use(GameLanguage.English);
        string link = FeedBackManager.MailLink("help@tessera.example", category, "Gmail    : a@gmail.com\n");
        // 9 is the length of "?subject=", so the slice runs from the subject's first character up
        // to the body field.
        string subject = Uri.UnescapeDataString(link[(link.IndexOf("?subject=", StringComparison.Ordinal) + 9)..link.IndexOf("&body=", StringComparison.Ordinal)]);
        string body = Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.Equal("Tessera [" + Texts.T(category) + "]", subject);
        // The index must follow the order of FeedBackManager.Templates: 0 is the bug report, 1 the
        // general category.
        Assert.StartsWith(Texts.T(FeedBackManager.Templates[template]) + "\n\n", body, StringComparison.Ordinal);
        Assert.EndsWith("\n\nGmail    : a@gmail.com\n", body, StringComparison.Ordinal);
        // The text is passed as the message too, so a failure shows which words stayed Japanese.
        Assert.False(Texts.HasJapanese(subject + body), subject + body);
    }

    /// <summary>
    /// A "?" or "&amp;" in the recipient could add fields such as bcc to the link, so the whole
    /// recipient is replaced rather than trimmed.
    /// </summary>
    [Theory]
    [InlineData("support@x.example?bcc=all@x.example")]
    [InlineData("a@b.example&body=spam")]
    [InlineData("")]
    [InlineData("no at sign")]
    public void ARecipientThatIsNotAPlainAddressFallsBackToSupport(string recipient) =>
        Assert.StartsWith("mailto:" + AppLinks.SupportMail + "?subject=", FeedBackManager.MailLink(recipient, "その他", ""), StringComparison.Ordinal);

    [Theory]
    [InlineData(true, "p42")]
    [InlineData(false, "")]
    public void TheMailNamesThePlayerByThePublicIdAndNeverByAPrivateOne(bool loggedIn, string shown)
    {
        TestGame.Start(http: new ScriptedService().Reply("/User/Login", "\"user\":{\"id\":1,\"generateId\":\"secret-id\",\"publicId\":\"p42\"}"),
            appVersion: "2.3.4", model: "Test PC", systemLanguage: () => "Japanese");
        // Both private ids are set even when no login follows, so the empty user id in that case
        // shows that neither serves as a substitute.
        SaveData.OldGenerateId = "old-secret-id";
        Kesto.User.User.GenerateId = "secret-id";
        if (loggedIn)
        {
            JsonController<Kesto.User.UserJson> login = new Kesto.User.User().Login(null, null);
            // The login advances when polled. The limit of 100 turns a reply that never completes
            // into a failed assertion instead of an endless loop.
            for (int polls = 0; polls < 100 && !login.IsComplete; polls++)
            {
                JsonThread.PollAll();
            }
            Assert.True(login.IsComplete);
        }
        // The system name differs between machines, so the expected text takes it from the same
        // method.
        string os = FeedBackManager.OperatingSystem();
        string diagnostics = FeedBackManager.Diagnostics("me@gmail.com");
        Assert.Equal(
            "Gmail    : me@gmail.com\nUserID   : " + shown + "\nVer      : 2.3.4\nOS       : " + os + "\nDevice   : Test PC\nLanguage : Japanese\n",
            diagnostics);
        // "old-secret-id" contains "secret-id", so this one check covers both private ids.
        Assert.DoesNotContain("secret-id", FeedBackManager.MailLink("help@tessera.example", "その他", diagnostics), StringComparison.Ordinal);
    }
}
