/// <summary>The play modes; the numbers are stored and sent as they stand.</summary>
public enum Mode
{
    Normal = 0,
    Gravity = 1,
    Frame = 2,
    Difficult = 3,
}

/// <summary>A selected cell and its kind; empty is (0, 0) with kind -1.</summary>
public struct SelectData
{
    public Vector2Int coordinate;
    public int num;

    public SelectData(Vector2Int coordinate, int num)
    {
        this.coordinate = coordinate;
        this.num = num;
    }

    public static SelectData Empty => new(new Vector2Int(0, 0), -1);

    /// <summary>Emptiness is told by the kind alone: in Frame mode cell (0, 0) holds a tile.</summary>
    public readonly bool IsEmpty => num == -1;
}
