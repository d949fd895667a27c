using System.Globalization;

/// <summary>One level of a ladder: its name, inner board size and rating figures.</summary>
public sealed class StageDataClass
{
    public int ID;
    public string level = "";
    public int y;
    public int x;
    public int pairMax;
    public int upRate;
    public int downRate;
    public int openRate;

    /// <summary>Parses a row text "ID,level,y,x,pairMax,upRate,downRate,openRate".</summary>
    public static StageDataClass Parse(string row)
    {
        string[] f = row.Split(',');
        int Int(int i) => int.Parse(f[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return new StageDataClass
        {
            ID = Int(0),
            level = f[1],
            y = Int(2),
            x = Int(3),
            pairMax = Int(4),
            upRate = Int(5),
            downRate = Int(6),
            openRate = Int(7),
        };
    }
}

/// <summary>
/// The level table: twenty rows per ladder (in the order of <see cref="Ladders.All"/>), built from the
/// authored row texts. The ladders share names and sizes and differ in their rating figures.
/// </summary>
public sealed class StageData
{
    public static readonly string[] NormalStageTable =
    [
        "1,10級,6,6,6,5,0,5",
        "2,9級,7,6,6,10,10,70",
        "3,8級,8,6,6,20,19,250",
        "4,7級,9,6,7,30,29,590",
        "5,6級,8,7,7,40,37,1120",
        "6,5級,10,6,7,50,46,1890",
        "7,4級,8,8,8,60,54,2960",
        "8,3級,11,6,8,70,63,4410",
        "9,2級,10,7,8,80,70,6310",
        "10,1級,9,8,8,90,78,8800",
        "11,初段,12,6,8,100,85,11980",
        "12,2段,10,8,8,120,101,17490",
        "13,3段,12,7,8,140,116,24680",
        "14,4段,11,8,8,160,131,33940",
        "15,5段,10,9,8,180,145,45760",
        "16,6段,12,8,8,200,158,60740",
        "17,7段,10,10,8,220,172,79600",
        "18,8段,12,9,9,240,184,103230",
        "19,9段,11,10,9,260,197,132710",
        "20,10段,12,10,9,300,223,10000000",
    ];

    public static readonly string[] GravityStageTable =
    [
        "1,10級,6,6,6,5,0,5",
        "2,9級,7,6,6,15,3,100",
        "3,8級,8,6,6,30,6,370",
        "4,7級,9,6,7,45,9,860",
        "5,6級,8,7,7,60,12,1630",
        "6,5級,10,6,7,75,15,2740",
        "7,4級,8,8,8,90,18,4260",
        "8,3級,11,6,8,105,21,6290",
        "9,2級,10,7,8,120,24,8940",
        "10,1級,9,8,8,135,27,12340",
        "11,初段,12,6,8,150,30,16660",
        "12,2段,10,8,8,180,36,24090",
        "13,3段,12,7,8,210,42,33640",
        "14,4段,11,8,8,240,48,45800",
        "15,5段,10,9,8,270,54,61120",
        "16,6段,12,8,8,300,60,80270",
        "17,7段,10,10,8,330,66,104080",
        "18,8段,12,9,9,360,72,133500",
        "19,9段,11,10,9,390,78,169720",
        "20,10段,12,10,9,450,90,10000000",
    ];

    public static readonly string[] FrameStageTable =
    [
        "1,10級,6,6,6,5,0,5",
        "2,9級,7,6,6,10,4,70",
        "3,8級,8,6,6,20,8,250",
        "4,7級,9,6,7,30,12,600",
        "5,6級,8,7,7,40,16,1160",
        "6,5級,10,6,7,50,20,1990",
        "7,4級,8,8,8,60,24,3160",
        "8,3級,11,6,8,70,28,4780",
        "9,2級,10,7,8,80,32,6950",
        "10,1級,9,8,8,90,36,9830",
        "11,初段,12,6,8,100,40,13600",
        "12,2段,10,8,8,120,48,20190",
        "13,3段,12,7,8,140,56,28960",
        "14,4段,11,8,8,160,64,40510",
        "15,5段,10,9,8,180,72,55590",
        "16,6段,12,8,8,200,80,75120",
        "17,7段,10,10,8,220,88,100260",
        "18,8段,12,9,9,240,96,132450",
        "19,9段,11,10,9,260,104,173480",
        "20,10段,12,10,9,300,120,10000000",
    ];

    // Built on first use: the ladder table names the row texts above.
    private static readonly Lazy<StageData> table = new(Build);

    /// <summary>The one table every reader goes through.</summary>
    public static StageData instance => table.Value;

    /// <summary>Row lists per ladder, in the order of <see cref="Ladders.All"/>.</summary>
    public List<List<StageDataClass>> list = [];

    /// <summary>Builds a table from the ladders' row texts.</summary>
    public static StageData Build()
    {
        var built = new StageData();
        foreach (Ladder ladder in Ladders.All)
        {
            built.list.Add(ladder.StageTable.Select(StageDataClass.Parse).ToList());
        }
        return built;
    }

    /// <summary>The rows of the ladder of a stored mode number, a number outside the ladders read as the nearest one.</summary>
    public List<StageDataClass> Rows(int nowMode) => list[Ladders.IndexOf(Ladders.Nearest(nowMode))];

    /// <summary>The rows of a ladder.</summary>
    public List<StageDataClass> Rows(Ladder ladder) => list[Ladders.IndexOf(ladder)];

    /// <summary>
    /// The row a game plays: row <paramref name="level"/> of the list of the stored current mode
    /// (the daily challenge reads it too), or none when no ladder has that number or its list has no rows.
    /// A level outside the list is taken as its nearest end.
    /// </summary>
    public StageDataClass? Row(int nowMode, int level)
    {
        int index = Ladders.Of(nowMode) is { } ladder ? Ladders.IndexOf(ladder) : -1;
        if (index < 0 || index >= list.Count || list[index].Count == 0)
        {
            return null;
        }
        List<StageDataClass> rows = list[index];
        return rows[Math.Clamp(level, 0, rows.Count - 1)];
    }
}
