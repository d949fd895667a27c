using Kesto.Json;
using Kesto.Ranking;
using Tessera.Engine;

/// <summary>
/// The run-wide cache of the six ranking lists, fetched one after another by a chain of requests. A list
/// exists from the moment its request starts, so a reader may find it still empty; the chain that is under way
/// is the one that fills it. Each world (each game, each test) has a cache of its own.
/// </summary>
public static class RankingListCreate
{
    /// <summary>All time then today, each for every ladder in its order: the order of the fetches.</summary>
    public static int ListCount => 2 * Ladders.Count;

    private static readonly PerWorld<List<RankingManager.RankData>?[]> lists = new(() => new List<RankingManager.RankData>?[ListCount]);

    // Each chain takes a new number; replies of a chain that a newer one replaced are dropped, so two
    // chains never fill the same lists.
    private static readonly PerWorld<int> chain = new(() => default);

    private static readonly PerWorld<bool> running = new(() => default);

    private static readonly PerWorld<JsonController<RankingJson>?> lastRequest = new(() => null);

    /// <summary>True while a fetch chain is under way.</summary>
    public static bool isRunning => running.Value;

    /// <summary>The request of the chain's current (or last) step.</summary>
    public static JsonController<RankingJson>? request => lastRequest.Value;

    public static List<RankingManager.RankData>? rankDataList => List(0);

    public static List<RankingManager.RankData>? rankDataListGravity => List(1);

    public static List<RankingManager.RankData>? rankDataListFrame => List(2);

    public static List<RankingManager.RankData>? rankDataDailyList => List(3);

    public static List<RankingManager.RankData>? rankDataDailyListGravity => List(4);

    public static List<RankingManager.RankData>? rankDataDailyListFrame => List(5);

    private static List<RankingManager.RankData>?[] Lists => lists.Value;

    /// <summary>The list at fetch position <paramref name="index"/> (see <see cref="IndexOf"/>); null until its fetch starts.</summary>
    public static List<RankingManager.RankData>? List(int index) => index >= 0 && index < ListCount ? Lists[index] : null;

    public static List<RankingManager.RankData>? List(RankingManager.DayType day, RankingManager.ModeType mode) => List(IndexOf(day, mode));

    /// <summary>Where the list of a period and mode stands in the fetch order.</summary>
    public static int IndexOf(RankingManager.DayType day, RankingManager.ModeType mode) => (int)day * Ladders.Count + (int)mode;

    /// <summary>Starts a fetch chain: drops every list, then fetches them in order, each made empty just before its request.</summary>
    public static void StartUp()
    {
        ListReset();
        running.Value = true;
        Fetch(chain.Value, 0);
    }

    /// <summary>Drops all six lists; a chain under way is given up, as the lists it would fill are gone.</summary>
    public static void ListReset()
    {
        chain.Value++;
        FlagOff();
        Array.Clear(Lists);
    }

    /// <summary>Marks the chain as ended.</summary>
    public static void FlagOff() => running.Value = false;

    private static void Fetch(int id, int step)
    {
        if (step == ListCount)
        {
            FlagOff();
            return;
        }

        var list = new List<RankingManager.RankData>();
        Lists[step] = list;
        lastRequest.Value = RankingServerManager.GetRanking2List(step / Ladders.Count, step % Ladders.Count, reply =>
        {
            if (id != chain.Value)
            {
                return;
            }
            Append(list, reply.rankingList);
            Fetch(id, step + 1);
        }, () =>
        {
            // A failure ends the chain; the lists after this one stay absent until the next chain.
            if (id == chain.Value)
            {
                FlagOff();
            }
        });
    }

    /// <summary>One entry per reply element, in reply order; a missing list or element adds nothing.</summary>
    private static void Append(List<RankingManager.RankData> list, IEnumerable<Ranking?>? entries)
    {
        foreach (Ranking? entry in entries ?? [])
        {
            if (entry is not null)
            {
                list.Add(RankingManager.RankData.From(entry));
            }
        }
    }
}
