/*
 * Reads the lists an operator can edit from a running service and compares them with the defaults
 * the game itself carries. Settings and incentives go through the game's request client, while the
 * ad list and advertising ids use a plain HttpClient on the service's address. The tests of one
 * concrete class share one service, so a test that changes a list has to put it back.
 */
using System.Net.Http.Json;
using Kesto.Ad;
using Kesto.General;
using Kesto.Incentive;

/// <summary>The operator-edited lists: remote settings, incentives and ads, seeded with the game's defaults.</summary>
public abstract class RemoteListTests(ServiceFixture service)
{
    [Fact]
    public void TheRemoteSettingsHoldIdsOneToTenWithTheGameDefaults()
    {
        GameClient game = service.Client();
        List<GeneralDto> list = GameClient.Ok<GeneralJson>((ok, fail) => new General().GetGeneralList(ok, fail)).generalList!;

        Assert.Equal(Enumerable.Range(1, 10), list.Select(g => g.id));
        // Ids run from 1 in list order, so indexes 0, 2 and 7 are the settings with ids 1, 3 and
        // 8.
        GeneralDto aids = list[0], review = list[2], boost = list[7];
        Assert.Equal((SaveData.MattaMax, SaveData.TotleVideoMax, SaveData.HintMax), (aids.int1, aids.int3, aids.int4));
        Assert.Equal(("レビューのお願い", "応援する", 3, 1), (review.string1, review.string3, review.int1, review.int2));
        Assert.Equal((SaveData.RateUPPercent, SaveData.RateUPCoolTime, "1.3"), (boost.int1, boost.int2, boost.string1));
    }

    [Fact]
    public void AnOperatorAddedPriceEntryChangesThePricesOfTheRun()
    {
        // Of the three prices just int2 is filled, with 6. A zero leaves the game's own price
        // standing, so the result is 4, 6, 2 and not 0, 6, 0.
        service.Execute("INSERT INTO generals (id, active, int1, int2, int3, int4, int5, string1, string2, string3, string4, string5, common, start_text, end_text) "
            + "VALUES (@id, 1, 0, 6, 0, 0, 0, '', '', '', '', '', '', '', '')", new { id = Prices.GeneralId });
        try
        {
            GameClient game = service.Client();
            GeneralController.Apply(GameClient.Ok<GeneralJson>((ok, fail) => new General().GetGeneralList(ok, fail)).generalList);
            Assert.Equal((4, 6, 2), (GameController.HintPrice, GameController.MattaPrice, GameController.RateUPPrice));
        }
        finally
        {
            // The row must go even when an assertion fails, since the settings test expects
            // exactly the ids 1 to 10 from the same service.
            service.Execute("DELETE FROM generals WHERE id = @id", new { id = Prices.GeneralId });
        }
    }

    [Fact]
    public void IncentivesComeAsStored()
    {
        GameClient game = service.Client();
        // The seeded incentive is inactive and is still delivered, so the service passes the
        // active flag on instead of filtering by it.
        IncentiveDto seed = Assert.Single(GameClient.Ok<IncentiveJson>((ok, fail) => IncentiveManager.GetIncentiveList(ok, fail)).incentiveList!);
        Assert.Equal((1, false, 3, true, 5, "見る"), (seed.id, seed.active, seed.firstView, seed.last, seed.interval, seed.textOk));
    }

    [Fact]
    public async Task TheAdListIsServedAndAdvertisingIdsAreKeptOnce()
    {
        using var http = new HttpClient();
        AdInformation? ads = await http.GetFromJsonAsync<AdInformation>(service.Server.BaseUrl + AdInformation.GetAdListPath, GameJson.Options);
        Assert.Equal([0, 1, 2], ads!.adList!.Select(a => a.spot));
        Assert.All(ads.adList!, a => Assert.Equal((true, 100, ""), (a.active, a.percent, a.language)));

        // A fresh id keeps the count independent of earlier rows. Posting it twice must succeed
        // both times and leave a single row, so a repeat is not an error to the sender.
        string id = Guid.NewGuid().ToString();
        for (int i = 0; i < 2; i++)
        {
            using var form = new FormUrlEncodedContent([new("advertisingId", id)]);
            using HttpResponseMessage response = await http.PostAsync(service.Server.BaseUrl + AdInformation.InsertAdvertisingIdPath, form);
            Assert.True(response.IsSuccessStatusCode);
        }
        Assert.Equal(1, service.Count("advertising_ids", "advertising_id = @id", new { id }));
    }
}

public sealed class RemoteListTestsOnSqlite(SqliteService service) : RemoteListTests(service), IClassFixture<SqliteService>;

public sealed class RemoteListTestsOnPostgres(PostgresService service) : RemoteListTests(service), IClassFixture<PostgresService>;
