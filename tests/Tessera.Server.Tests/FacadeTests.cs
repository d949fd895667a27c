/*
 * Pins down what the game's facades put on the wire, using a scripted HTTP double that records
 * each request. The constructor installs that double and a set of base URLs as the game's current
 * ones, which the static managers then use. Calls lists the requests with their expected URL and
 * fields, and one theory runs through them. The remaining tests cover the save transfer client and
 * how Url picks a base for a group of requests, replacing the installed settings through
 * TestGame.Start where they need others.
 */
using Kesto;
using Kesto.BoardData;
using Kesto.ChallengeTurn;
using Kesto.DailyChallengeData;
using Kesto.DailyWinRate;
using Kesto.DifficultPlayData;
using Kesto.FeedBack;
using Kesto.General;
using Kesto.History;
using Kesto.Incentive;
using Kesto.PlayerData;
using Kesto.PlayStatus;
using Kesto.Present;
using Kesto.Ranking;
using Kesto.User;

/// <summary>Each facade's URL, method and form fields in posting order, and how the base URLs are chosen.</summary>
public sealed class FacadeTests
{
    private const string Base = "http://base.test";

    /// <summary>
    /// xUnit builds a new instance for each test case, so the list of sent requests starts empty
    /// every time and the tests can count from zero.
    /// </summary>
    private readonly ScriptedHttp http = new();
    private readonly GameClient game;

    public FacadeTests()
    {
        Url urls = Url.ForDefault(Base);
        // The two upload hosts get addresses of their own, so an upload that went to the default
        // base would show up as a wrong URL.
        urls._boardUploadHost = "http://upload.test";
        urls._boardUploadHostIOS = "http://upload-ios.test";
        game = new GameClient(http, urls);
        // Many facades take no player id and read this static value instead, which is why
        // "generate_id=G" is expected even where the call does not pass it.
        User.GenerateId = "G";
    }


    /// <summary>
    /// Each row holds a label, the call, the expected URL and the expected fields as name=value
    /// pairs joined by spaces, or "GET" for a request without a form. The calls are lambdas so that
    /// nothing is sent until the test runs them, after the constructor has installed the double.
    /// Most numbers within a row differ, so two swapped arguments change the text: in "game
    /// result", 1 to 10 must land on stage_level to challenge_count in that order. A new facade
    /// method needs a row here.
    /// </summary>
    public static TheoryData<string, Action, string, string> Calls() => new()
    {
        { "register", () => new User().Register(null, null), "/User/Register", "language=Japanese appVer=1.2.3 model=Test PC" },
        { "login", () => new User().Login(null, null), "/User/Login", "generateId=G appVer=1.2.3 model=Test PC" },
        { "ranking list", () => RankingServerManager.GetRanking2List(1, 2, null, null), "/Ranking2/GetRanking2List", "type=1 mode=2" },
        {
            "score", () => RankingServerManager.InsertRanking2List("G", "Japanese", "name", 1, 2, 3, 4, 5, 6, null, null), "/Ranking2/InsertRanking2List",
            "generate_id=G country_code=Japanese user_name=name rate=1 g_rate=2 f_rate=3 day_rate=4 day_g_rate=5 day_f_rate=6"
        },
        { "ranking name", () => RankingServerManager.UpDateRanking2NameList("G", "n", null, null), "/Ranking2/UpDateRanking2NameList", "generate_id=G user_name=n" },
        { "board", () => BoardDataManager.GetBoardDataList(9, null, null), "/BoardData/GetBoardDataList", "id=9 generate_id=G" },
        { "upload", () => BoardDataManager.Send("b", 3, "a"), "http://upload.test/Tessera/BoardData/Send", "boarddata=b answerrate=3 answerstring=a" },
        { "upload ios", () => BoardDataManager.Send_iOS("b", 3, "a"), "http://upload-ios.test/TesseraIOS/BoardData/Send", "boarddata=b answerrate=3 answerstring=a" },
        { "turns", () => ChallengeTurnManager.GetChallengeTurnList(20, null, null), "/ChallengeTurn/GetChallengeTurnList", "id=20" },
        { "daily", () => DailyChallengeDataManager.GetDailyChallengeDataList(null, null), "/DailyChallengeData/GetDailyChallengeDataList", "GET" },
        {
            "daily of a date", () => DailyChallengeDataManager.GetDailyChallengeDataListSelectDate("2017/07/25 00:00:00", null, null),
            "/DailyChallengeData/GetDailyChallengeDataListSelectDate", "insert_date=2017/07/25 00:00:00"
        },
        { "win rate", () => DailyWinRateManager.GetDailyWinRateList(null, null), "/DailyWinRate/GetDailyWinRateList", "GET" },
        { "win rate of a date", () => DailyWinRateManager.GetDailyWinRateListSelectDate("d", null, null), "/DailyWinRate/GetDailyWinRateListSelectDate", "insert_date=d" },
        { "daily plays", () => DifficultPlayDataManager.GetDifficultPlayDataList("G", null, null), "/DifficultPlayData/GetDifficultPlayDataList", "generate_id=G" },
        {
            "game result", () => PlayStatusManager.Send("G", 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 0, "v"), "/PlayStatus/Send2",
            "generate_id=G stage_level=1 mode=2 user_level=3 play_time=4 result=5 move_count=6 hint=7 back=8 pair=9 challenge_count=10 debug=0 app_ver=v"
        },
        {
            "settings report", () => PlayerDataManager.SendAddSettingData(), "/PlayerData/SendAddSettingData",
            "generate_id=G appVer=1.2.3 model=Test PC level=0 g_level=0 f_level=0 rate=0 g_rate=0 f_rate=0 totle_time=0 totle_play_count=0 "
                + "totle_login=0 name= gold=0 settingData=1,1,0,1,0"
        },
        { "login gold", () => PlayerDataManager.LoginGetSend(3), "/PlayerData/LoginGetSend", "generate_id=G get_num=3 gold=0" },
        {
            "gold earned", () => DiamondGetHistory.InsertDiamondGet("ログイン", 2, 1, 5, 0, ""), "/DiamondGetHistory/InsertDiamondGet",
            "generate_id=G type_name=ログイン type_id=2 get_num=1 rest_num=5 sub_int=0 sub_string= debug=0 app_ver=1.2.3"
        },
        {
            "gold spent", () => DiamondUseHistory.InsertDiamondUse("ヒント", 1, 3, 7, 0, 0, 0, 0, ""), "/DiamondUseHistory/InsertDiamondUse",
            "generate_id=G type_name=ヒント type_id=1 use_num=3 rest_num=7 daily_num=0 hint_retracting_id=0 shoter_num=0 sub_int=0 sub_string= debug=0 app_ver=1.2.3"
        },
        {
            "video", () => VideoHistory.InsertVideoHistory("正解", 5, 0, 1, 2, 3, 4, 0, ""), "/VideoHistory/InsertVideoHistory",
            "generate_id=G type_name=正解 type_id=5 get_type=0 get_num=1 mode=2 play_level=3 play_count=4 debug=0 sub_int=0 sub_string= app_ver=1.2.3"
        },
        { "lap", () => LapHistory.InsertLapHst(1, 2, 3), "/LapHistory/InsertLapHst", "generate_id=G mode=1 lap=2 totle_rate=3 debug=0" },
        {
            "notification", () => NotificationHistory.Insert("t", 1, 0), "/NotificationHistory/Insert",
            "generate_id=G notification_id=0 estimate_time=t active_frag=1 unsend_frag=0"
        },
        {
            "day activity", () => UserDataDailyHistory.Insert(), "/UserDataDailyHistory/Insert",
            "generate_id=G normal=0 gravity=0 frame=0 daily=0 active_count=0 active_time=0 logon_count=0"
        },
        { "feedback", () => FeedBackManager.Send("G", 0, "c", "v"), "/FeedBack/Send", "generate_id=G type=0 comment=c app_ver=v" },
        { "general", () => new General().GetGeneralList(null), "/General/GetGeneralList", "GET" },
        { "incentives", () => IncentiveManager.GetIncentiveList(null), "/Incentive/GetIncentiveList", "GET" },
        { "presents", () => new Present().LoadPresentList("G", null), "/Present/LoadPresentList", "generateId=G" },
        { "present history", () => new Present().LoadPresentHistoryList("G", null), "/Present/LoadPresentHistoryList", "generateId=G" },
        { "claim one", () => new Present().GetPresent("G", 5, null), "/Present/GetPresent", "generateId=G presentId=5" },
        { "claim two", () => new Present().GetPresent("G", [5, 7], null), "/Present/GetPresent", "generateId=G presentId=5 presentId=7" },
        { "takeover check", () => new Takeover(null, null, null, null).CheckName("abcd", null, null), "/Takeover/CheckName", "name=abcd" },
        {
            "takeover insert", () => new Takeover(null, null, null, null).InsertData("G", "abcd", "pw12", "{}", null, null),
            "/Takeover/InsertData", "generateId=G name=abcd password=pw12 data={}"
        },
        {
            "takeover restore", () => new Takeover(null, null, null, null).TransferData("G", "abcd", "pw12", null, null),
            "/Takeover/LoadFromNameAndPassword", "generateId=G name=abcd password=pw12"
        },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void EachRequestPostsItsFieldsInOrder(string request, Action call, string url, string fields)
    {
        call();

        // One call must cause exactly one request, and it must be recorded by the time the call
        // returns, as nothing is awaited here.
        Sent sent = Assert.Single(http.Sent);
        Assert.Equal(url.StartsWith("http", StringComparison.Ordinal) ? url : Base + url, sent.Url);
        Assert.Equal(fields == "GET" ? "GET" : "POST", sent.Method);
        if (fields != "GET")
        {
            // Compares names, values and order in one go. The form is read as a sequence of pairs,
            // so a repeated name survives: claiming two presents gives "presentId=5 presentId=7".
            // The label is passed as the message so that a failure names its row.
            Assert.True(fields == string.Join(" ", sent.Form!.Select(f => f.Key + "=" + f.Value)), request);
        }
    }

    [Fact]
    public void ASaveTransferClientMadeForOneRequestSendsOnlyThatOneAndChecksAStoredUidWhenAsked()
    {
        // The uid is stored before the client is made, so the empty list below proves that
        // construction alone does not send the check even when there is a uid to check.
        SaveData.Store.SetString(Takeover.UidKey, "uid-1");
        var client = new Takeover(null, null, null, null);
        Assert.Empty(http.Sent);
        client.CheckName("abcd", null, null);
        Assert.Equal([Base + "/Takeover/CheckName"], http.Sent.Select(s => s.Url));

        client.CheckUid();
        // The last request is the uid check. The total of two shows that CheckUid sent one request
        // and that CheckName had not started a check of its own.
        Sent check = http.Sent[^1];
        Assert.Equal((2, Base + "/Takeover/LoadFromUid", "uid=uid-1"), (http.Sent.Count, check.Url, string.Join(" ", check.Form!.Select(f => f.Key + "=" + f.Value))));
    }

    [Fact]
    public void AGroupWithoutItsOwnBaseUsesTheDefaultAndTestModeUsesTheTestingUrl()
    {
        // Sets up three cases beside the default: a group with its own production base, a group in
        // test mode with both bases filled in, and a group where only the iOS entry is set.
        var url = Url.ForDefault("http://default.test");
        url._user._android._production = "http://users.test";
        url._general._android = new Url.Environment.Platform { _testMode = true, _production = "http://live.test", _testing = "http://staging.test" };
        url._ranking._ios._production = "http://ignored.test";
        TestGame.Start(urls: url);

        // The ranking group has only an iOS base, which is not the platform entry read here, so it
        // falls back to the default. The user group uses its own base, and the general group takes
        // the testing one although a production base is present.
        Assert.Equal("http://default.test/Ranking2/GetRanking2List", Url.Ranking("GetRanking2List"));
        Assert.Equal("http://users.test/User/Login", Url.User("Login"));
        Assert.Equal("http://staging.test/General/GetGeneralList", Url.General("GetGeneralList"));

        // Started without settings, the URL is the bare path with no host in front.
        TestGame.Start();
        Assert.Equal("/Takeover/CheckName", Url.Takeover("CheckName"));
    }

    [Fact]
    public void SettingsLoadFromTheirJsonForm()
    {
        // Only the default group's Android entry is given. The feedback group is absent from the
        // text, so its URL must be built on the default production base.
        Url? url = Url.FromJson("{\"_default\":{\"_android\":{\"_testMode\":false,\"_production\":\"http://prod.test\",\"_testing\":\"\"}}}");
        Assert.NotNull(url);
        TestGame.Start(urls: url);
        Assert.Equal("http://prod.test/FeedBack/Send", Url.FeedBack("Send"));
        // Text that cannot be parsed gives null and does not throw, so a caller has to check the
        // result before using it.
        Assert.Null(Url.FromJson("not json"));
    }
}
