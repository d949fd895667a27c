/// <summary>A cell of the board: x the column from the left, y the row from the top.</summary>
public record struct Vector2Int(int x, int y)
{
    public override readonly string ToString() => $"({x}, {y})";
}
