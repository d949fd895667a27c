/*
 * Feeds the ranking cache and the ranking screen with replies written by the test, without a
 * server. RankingListCreate fetches its lists one after another, and each answered request makes
 * it send the next, so a test answers the entries of http.Sent in order. A finished transfer takes
 * effect only when JsonThread is polled, which Answer does by itself and the host does while it
 * runs frames. The client is built in the constructor because the static cache sends through it.
 */
using Kesto.Json;
using Tessera.Engine;

/// <summary>
/// The ranking cache's fetch chain and the screen's rows over replies a test writes: failures part-way,
/// a chain replaced by a newer one, and replies with odd or missing entries.
/// </summary>
public sealed class RankingCacheTests
{
    /// <summary>
    /// The start of a JSON object left open on purpose: the test's body and a closing brace are
    /// added when it is sent.
    /// </summary>
    private const string Reply = """{"eof":true,"error":"","serverDateTime":"2024/05/01 10:00:00",""";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the list of sent requests starts
    /// empty.
    /// </summary>
    private readonly ScriptedHttp http = new();
    private readonly GameClient game;

    public RankingCacheTests() => game = new GameClient(http, Url.ForDefault("http://ranking.test"));

    /// <summary>
    /// The failing step is the first, a middle one and the last of the six.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void AFailureEndsTheChainAndTheListsNotYetStartedStayAbsent(int failing)
    {
        RankingListCreate.StartUp();
        for (int step = 0; step < failing; step++)
        {
            // The next request exists only after this one is answered, so the steps cannot be
            // answered out of turn.
            Answer(http.Sent[step], "\"rankingList\":[{\"user_name\":\"s" + step + "\",\"rate\":1}]");
        }
        http.Sent[failing].Transfer.Finish("offline", "");
        JsonThread.PollAll();

        Assert.False(RankingListCreate.isRunning);
        // With failing = 2, two answered requests and the failed one make three; a fourth would
        // mean that the chain went on.
        Assert.Equal(failing + 1, http.Sent.Count);
        for (int step = 0; step < RankingListCreate.ListCount; step++)
        {
            List<RankingManager.RankData>? list = RankingListCreate.List(step);
            // With failing = 2, steps 0 and 1 hold one entry, step 2 holds an empty list and steps
            // 3 to 5 are null. Empty therefore means started, null not yet started.
            Assert.Equal(step < failing ? 1 : step == failing ? 0 : null, list?.Count);
            if (step <= failing)
            {
                // The fetch order: all time then today, each Normal, Gravity, Frame.
                Assert.Equal(["type=" + step / 3, "mode=" + step % 3], http.Sent[step].Form!.Select(f => f.Key + "=" + f.Value));
            }
        }
    }

    [Fact]
    public void ARepliedStepOfAReplacedChainFillsNothingAndFetchesNoFurther()
    {
        RankingListCreate.StartUp();
        // The second start replaces the first while its request is still waiting, so Sent[0]
        // belongs to the old chain and Sent[1] to the new one.
        RankingListCreate.StartUp();
        Answer(http.Sent[0], "\"rankingList\":[{\"user_name\":\"old\",\"rate\":1}]");

        Assert.Empty(RankingListCreate.rankDataList!);
        Assert.Equal(2, http.Sent.Count);
        Assert.True(RankingListCreate.isRunning);

        http.Sent[0].Transfer.Finish("offline", "");
        JsonThread.PollAll();
        Assert.True(RankingListCreate.isRunning); // the replaced chain's failure does not end the newer one

        Answer(http.Sent[1], "\"rankingList\":[{\"user_name\":\"new\",\"rate\":1}]");
        Assert.Equal("new", RankingListCreate.rankDataList!.Single().user_name);
        // The third request is the new chain's second step.
        Assert.Equal(3, http.Sent.Count);
    }

    /// <summary>
    /// The expected text gives each row as name, rank and score, with a bar between rows. A null
    /// entry is skipped without using up a rank, a missing name becomes NO NAME and a missing rate
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("\"rankingList\":[{\"user_name\":null,\"rate\":5},{\"user_name\":\"b\",\"rate\":3}]", "NO NAME 1位 5|b 2位 3")]
    [InlineData("\"result\":0", "")]
    [InlineData("\"rankingList\":null", "")]
    [InlineData("\"rankingList\":[null,{\"user_name\":\"b\",\"rate\":3},null]", "b 1位 3")]
    [InlineData("\"rankingList\":[{\"rate\":7},{}]", "NO NAME 1位 7|NO NAME 2位 0")]
    [InlineData("\"rankingList\":[{\"user_name\":\"a\",\"rate\":-5,\"country_code\":null,\"insert_date\":null}]", "a 1位 -5")]
    public void OddRepliesShowWhatTheyHold(string body, string rows)
    {
        HeadlessHost host = game.Host;
        RankingManager.RankingUserName = "me";
        GameComposition.Register(GameScenes.Ranking);
        host.LoadScene(0);
        // Answers the requests from inside the wait, because each next one is sent only after the
        // one before it. The first list gets the body under test and the others come back empty.
        host.RunUntil(() =>
        {
            List<Sent> asked = [.. http.Sent.Where(s => s.Url.EndsWith("/GetRanking2List", StringComparison.Ordinal))];
            foreach (Sent sent in asked.Where(s => !s.Transfer.IsDone))
            {
                sent.Transfer.Finish("", Reply + (sent == asked[0] ? body : "\"rankingList\":[]") + "}");
            }
            return host.FindAll<RankingManager>().SingleOrDefault() is { IsLoading: false } ranking && ranking.rankLists.All(l => l is not null);
        });

        RankingManager ranking = host.FindAll<RankingManager>().Single();
        Assert.Equal(rows, string.Join("|", ranking.rankingItems.Select(r => r.nameText.text + " " + r.rankText.text + " " + r.scoreText.text)));
        // The message for an empty list must appear exactly when there are no rows.
        Assert.Equal(rows.Length == 0, host.FindText("まだ記録がありません") is not null);
        Assert.False(ranking.loading.activeSelf);
    }

    [Theory]
    [InlineData(1, "1位", true)]
    [InlineData(3, "3位", true)]
    [InlineData(4, "4位", false)]
    [InlineData(100, "100位", false)]
    public void ARowShowsItsRankWithAMedalForTheFirstThree(int rank, string text, bool medal)
    {
        RankingItem row = RankingItem.CreateTemplate(new GameObject("List"), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 50));
        row.Initialize(rank, "n", "Japanese", 1234);
        Assert.Equal((text, rank, "1234", "n", medal), (row.rankText.text, row.rankNumber, row.scoreText.text, row.nameText.text, row.medal.gameObject.activeSelf));
    }

    private static void Answer(Sent sent, string body)
    {
        // Polling here means that the chain's next request, if there is one, has already been sent
        // when this returns.
        sent.Transfer.Finish("", Reply + body + "}");
        JsonThread.PollAll();
    }
}
