/*
 * Plays the gift window, the login, the update and rating prompts and the ranking screen on a
 * headless host, and checks the saved values, the requests sent and what the screen shows. The
 * constructor starts the host on a ScriptedService with one present waiting. A test scripts any
 * other answers first, then calls OpenTitle and, for the gift window, OpenGifts, because the title
 * asks the service while it opens. The two prompt tests put a new host in place of the
 * constructor's, with a list that records opened addresses, and build the prompt directly.
 */
using System.Numerics;
using Tessera.Engine;

/// <summary>The gift box, the account with the service and the prompts, against a scripted service.</summary>
public class GiftAndAccountTests
{
    /// <summary>
    /// The id 5 gives the row its name, Present5, which Row looks up, and the count 30 is the gold
    /// a confirmed claim must add.
    /// </summary>
    private const string Welcome = "{\"id\":5,\"itemId\":1,\"count\":30,\"title\":\"\",\"description\":\"ようこそ\",\"start\":\"2026/12/01 09:30:00\",\"end\":\"\"}";
    private readonly ScriptedService service = new();
    private HeadlessHost host;

    /// <summary>
    /// xUnit builds a new instance for each test, so these replies are the starting point every
    /// time. A test that needs another answer scripts the same path again before it opens the
    /// title.
    /// </summary>
    public GiftAndAccountTests()
    {
        host = TestGame.Start(seed: 2, http: service);
        SaveData.Tutorial = 1;
        service.Reply("/Present/LoadPresentList", "\"presentList\":[" + Welcome + "]")
            .Reply("/Present/GetPresent", "");
    }

    /// <summary>
    /// The id is stored before the scene loads, because the title's login sends it; an empty user
    /// stores nothing. The title can stand while the loader is still active, so the wait asks for
    /// both, and three more frames let the answers reach the screen.
    /// </summary>
    private void OpenTitle(string user = "user-1")
    {
        if (user.Length > 0)
        {
            SaveData.Store.SetString(Kesto.User.UserManager.GenerateIdKey, user);
        }
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<TitleManager>().Count == 1 && !SceneLoader.IsActive);
        host.RunFrames(3);
    }

    /// <summary>
    /// Looked up afresh at each use, so it reflects the list as it is now. It is null once the
    /// present is gone, which is why the claim test searches by path for that check.
    /// </summary>
    private GameObject Row => host.Find("TitleScreen/GiftWinodw/Card/Viewport/Content/Present5")!;

    private void OpenGifts()
    {
        host.Tap(host.Find("TitleScreen/GiftButton")!);
        host.RunSeconds(0.6f);
    }

    [Fact]
    public void AWaitingPresentIsFlaggedWhenTheTitleOpens()
    {
        OpenTitle();
        Assert.True(host.Find("TitleScreen/GiftButton")!.FindChild("New")!.activeSelf);
    }

    [Fact]
    public void NoPresentNoFlag()
    {
        service.Reply("/Present/LoadPresentList", "\"presentList\":[]");
        OpenTitle();
        Assert.False(host.Find("TitleScreen/GiftButton")!.FindChild("New")!.activeSelf);
        OpenGifts();
        Assert.NotNull(host.FindText("プレゼントはありません"));
    }

    /// <summary>
    /// Holding the reply splits the claim in two: gold stays 0 for three frames after the tap, and
    /// becomes 30 only after the release, when the row and the flag go too.
    /// </summary>
    [Fact]
    public void GoldComesOnlyWithTheConfirmationAndTheEmptyListSaysSo()
    {
        service.Hold("/Present/GetPresent");
        OpenTitle();
        OpenGifts();
        Assert.NotNull(host.FindText("2026/12/01 09:30:00"));
        host.Tap(Row.FindChild("Claim")!);
        host.RunFrames(3);
        Assert.Equal(0, SaveData.Gold);

        service.Release("/Present/GetPresent");
        host.RunFrames(3);
        Assert.Equal(30, SaveData.Gold);
        Assert.Null(host.Find("TitleScreen/GiftWinodw/Card/Viewport/Content/Present5"));
        Assert.NotNull(host.FindText("プレゼントはありません"));
        Assert.False(host.Find("TitleScreen/GiftButton")!.FindChild("New")!.activeSelf);
    }

    /// <summary>
    /// The refusal must leave the Claim button in place and claimed false, since a row still marked
    /// as claimed could not be tried again.
    /// </summary>
    [Fact]
    public void ARefusedClaimGivesNothingAndTheRowCanBeClaimedAgain()
    {
        service.Refuse("/Present/GetPresent", "present expired");
        OpenTitle();
        OpenGifts();
        host.Tap(Row.FindChild("Claim")!);
        host.RunFrames(3);
        Assert.Equal(0, SaveData.Gold);
        Assert.NotNull(Row.FindChild("Claim"));
        Assert.False(Row.GetComponent<GiftRow>()!.claimed);
    }

    [Fact]
    public void TheShownTabIsMarked()
    {
        OpenTitle();
        OpenGifts();
        Image current = host.Find("TitleScreen/GiftWinodw/Card/CurrentTab")!.GetComponent<Image>()!;
        Image history = host.Find("TitleScreen/GiftWinodw/Card/HistoryTab")!.GetComponent<Image>()!;
        Assert.Equal((Palette.Primary, Palette.Secondary), (current.color, history.color));
        host.Tap(history.gameObject);
        host.RunFrames(2);
        Assert.Equal((Palette.Secondary, Palette.Primary), (current.color, history.color));
    }

    /// <summary>
    /// The refusal with UnknownUser leads to a registration, whose answer supplies the new id. The
    /// four values are set before the login, so they show that the swap of ids touches nothing
    /// else; Single also proves that just one login went out, with the old id.
    /// </summary>
    [Fact]
    public void AnIdTheServiceDoesNotKnowIsReplacedAndEveryLocalValueKept()
    {
        service.Refuse("/User/Login", Kesto.User.User.UnknownUser)
            .Reply("/User/Register", "\"user\":{\"id\":9,\"generateId\":\"new-user\",\"publicId\":\"p9\"}");
        SaveData.Gold = 55;
        SaveData.NowRate = 1234;
        SaveData.BestLevel = 7;
        SaveData.Tutorial = 1;
        OpenTitle("old-user");
        host.RunFrames(5);
        Assert.Equal("new-user", Kesto.User.User.GenerateId);
        Assert.Equal((55, 1234, 7, 1), (SaveData.Gold, SaveData.NowRate, SaveData.BestLevel, SaveData.Tutorial));
        Assert.Equal("old-user", service.Sent("/User/Login").Single()["generateId"]);
    }

    /// <summary>
    /// No answer is scripted for the login here, so it fails without UnknownUser. Only that code
    /// may cost the player the stored id.
    /// </summary>
    [Fact]
    public void ALoginThatFailsOtherwiseKeepsTheId()
    {
        OpenTitle("old-user");
        host.RunFrames(5);
        Assert.Equal("old-user", Kesto.User.User.GenerateId);
        Assert.False(service.Asked("/User/Register"));
    }

    [Theory]
    [InlineData("https://tessera.example/download", "ダウンロード", false)]
    [InlineData("", "終了する", true)]
    public void AForcedUpdateLeadsToTheDownloadPageOrOffersToQuit(string page, string caption, bool quits)
    {
        var opened = new List<string>();
        // Version 1.0.0 is below the 2.0.0 handed to DataSet, so the prompt opens. StorePage is
        // set before the prompt is built, as it decides between the download and the quit button.
        host = TestGame.Start(seed: 2, openUrl: opened.Add, appVersion: "1.0.0");
        AppLinks.StorePage = page;
        MarketInduction prompt = MarketInduction.Build(UiKit.Node(null, "Screen", Vector2.Zero, new Vector2(540, 960)));
        MarketInduction.DataSet("2.0.0", "更新があります", 1, 0, 1);
        host.RunFrames(2);
        Assert.True(prompt.dialog.IsOpen);
        Assert.Equal(caption, UiKit.TextAt(prompt.dialog.card!, "Button0/Caption").text);
        Assert.Equal(quits, prompt.subtitle.text.Contains("更新してから", StringComparison.Ordinal));

        prompt.YesButton();
        Assert.Equal(quits ? [] : [page], opened);
        Assert.Equal(quits, host.World.HasQuit);
    }

    [Fact]
    public void SupportingOpensTheDownloadPage()
    {
        // Checked before StorePage is assigned below, so it holds for whichever value is set at
        // that point: the store page if there is one, else the home page.
        Assert.Equal(AppLinks.StorePage.Length > 0 ? AppLinks.StorePage : AppLinks.HomePage, AppLinks.DownloadPage);
        var opened = new List<string>();
        host = TestGame.Start(seed: 2, openUrl: opened.Add);
        AppLinks.StorePage = "https://tessera.example/download";
        RateDialog rate = RateDialog.Build(UiKit.Node(null, "Screen", Vector2.Zero, new Vector2(540, 960)));
        Assert.Equal("応援する", RateDialog.rateButtonStringJP);
        rate.RatePositive();
        Assert.Equal(["https://tessera.example/download"], opened);
    }

    [Fact]
    public void DecliningTheRankingNameStillShowsTheLists()
    {
        // Scripted before the scene loads. The name たろう on screen later proves that this list was
        // shown, and the missing insert request that declining registered nobody.
        service.Reply("/Ranking2/GetRanking2List", "\"rankingList\":[{\"id\":1,\"generate_id\":\"x\",\"country_code\":\"JP\",\"user_name\":\"たろう\",\"mode\":0,\"rate\":900,\"g_rate\":0,\"f_rate\":0}],\"result\":0");
        GameComposition.Register(GameScenes.Ranking);
        host.LoadScene(0);
        host.RunUntil(() => host.FindAll<RankingManager>().Count == 1 && !SceneLoader.IsActive);
        host.RunSeconds(0.6f);
        host.Tap(host.FindText("登録せずに見る")!.gameObject);
        host.RunSeconds(1);
        Assert.Equal("Ranking", SceneManager.GetActiveScene().name);
        Assert.True(service.Asked("/Ranking2/GetRanking2List"));
        Assert.NotNull(host.FindText("たろう"));
        Assert.False(service.Asked("/Ranking2/InsertRanking2List"));
    }
}
