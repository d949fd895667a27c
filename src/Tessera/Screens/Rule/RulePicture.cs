using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The rule pages' small boards, drawn with the game's own tile pictures and line pictures. What a picture shows
/// is worked out by the board rules themselves (the line the connection rule finds, the fall gravity makes), so
/// a picture can never tell a rule the game does not play.
/// </summary>
public static class RulePicture
{
    /// <summary>A tile of the pictures, in units (4 wide to 5 high, like every tile).</summary>
    public static readonly Vector2 Cell = new(24, 30);

    /// <summary>Letters of the pictures' rows and the tile faces they stand for; '.' is an empty cell.</summary>
    private const string Letters = "abcdefgh";

    private static readonly int[] Faces = [4, 13, 22, 27, 33, 9, 31, 0];

    /// <summary>A picture's board: its rows (the ring included when it has one) and the pair it joins, if any.</summary>
    public sealed record Example(string[] rows, bool ring, Vector2Int? first = null, Vector2Int? second = null);

    /// <summary>What the rules made of an example, for the picture and for checks.</summary>
    public sealed class Shown : Component
    {
        public bool connects;
        public int turns = -1;
    }

    /// <summary>One board with its caption below; the pair is marked and joined by the line the rules find, if they find one.</summary>
    public static GameObject Board(GameObject parent, string name, Vector2 position, Example example, string caption)
    {
        ArgumentNullException.ThrowIfNull(example);
        Board board = Read(example);
        GameObject node = UiKit.Node(parent, name, position, Vector2.Zero);
        GameObject felt = Draw(node, "Board", Vector2.Zero, board);
        node.size = felt.size;
        Shown shown = node.AddComponent<Shown>();
        if (example.first is { } first && example.second is { } second)
        {
            foreach (Vector2Int cell in (Vector2Int[])[first, second])
            {
                UiKit.Picture(felt, "Mark", "mark/select", CellCenter(board, cell), Cell);
            }
            shown.connects = board.Connects(first, second);
            if (shown.connects)
            {
                shown.turns = board.nowCurveCount;
                DrawLine(felt, board, board.curvePoint.AsSpan(0, board.nowCurveCount + 2));
            }
            else
            {
                UiKit.Label(felt, "Blocked", "×", (CellCenter(board, first) + CellCenter(board, second)) / 2, new Vector2(40, 40), TypeSize.Title, Palette.Loss);
            }
        }
        Caption(node, caption);
        return node;
    }

    /// <summary>The pair removed and what falls into its place: the board before, an arrow, the board after.</summary>
    public static GameObject Fall(GameObject parent, string name, Vector2 position, Example example, string caption)
    {
        ArgumentNullException.ThrowIfNull(example);
        (Vector2Int first, Vector2Int second) = (example.first!.Value, example.second!.Value);
        GameObject node = UiKit.Node(parent, name, position, Vector2.Zero);
        GameObject before = Board(node, "Before", Vector2.Zero, example, "");
        float step = before.size.X / 2 + 22;
        before.localPosition = new Vector2(-step, 0);
        UiKit.Label(node, "Arrow", "→", Vector2.Zero, new Vector2(40, 40), TypeSize.Title, Palette.Gold);

        Board board = Read(example);
        board.Set(first.x, first.y, -1);
        board.Set(second.x, second.y, -1);
        board.NoMoveGravity(first, second);
        Draw(node, "After", new Vector2(step, 0), board);
        node.size = new Vector2(2 * step + before.size.X, before.size.Y);
        Caption(node, caption);
        return node;
    }

    private static Board Read(Example example)
    {
        int rows = example.rows.Length, columns = example.rows[0].Length, ring = example.ring ? 2 : 0;
        var board = new Board(columns - ring, rows - ring, example.ring);
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                int letter = Letters.IndexOf(example.rows[y][x], StringComparison.Ordinal);
                board.Set(x, y, letter < 0 ? -1 : letter);
            }
        }
        return board;
    }

    /// <summary>The felt of the board (a lacquer frame round the tiles when it has no ring) and its tiles.</summary>
    private static GameObject Draw(GameObject parent, string name, Vector2 position, Board board)
    {
        // The ring shows as half a cell round the tiles: enough for a line that runs around them.
        float ring = board.hasRing ? 1 : 0;
        var size = new Vector2((board.stagexMax - ring) * Cell.X, (board.stageyMax - ring) * Cell.Y);
        Image felt = UiKit.Panel(parent, name, position, size + new Vector2(16), Color.FromHex("#23573F"), 10);
        felt.raycastTarget = false;
        if (!board.hasRing)
        {
            felt.color = Palette.FrameLacquer;
            UiKit.Panel(felt.gameObject, "GoldLine", Vector2.Zero, size + new Vector2(8), Palette.Gold.WithAlpha(0.9f), 6).raycastTarget = false;
            UiKit.Panel(felt.gameObject, "Felt", Vector2.Zero, size + new Vector2(2), Color.FromHex("#23573F"), 4).raycastTarget = false;
        }
        for (int y = 0; y < board.stageyMax; y++)
        {
            for (int x = 0; x < board.stagexMax; x++)
            {
                if (board.haiData[y, x] >= 0)
                {
                    UiKit.Picture(felt.gameObject, "Tile", "hai/" + Faces[board.haiData[y, x]].ToString(System.Globalization.CultureInfo.InvariantCulture),
                        CellCenter(board, new Vector2Int(x, y)), Cell);
                }
            }
        }
        return felt.gameObject;
    }

    private static void DrawLine(GameObject node, Board board, ReadOnlySpan<Vector2Int> points)
    {
        int turns = points.Length - 2;
        for (int i = 0; i <= turns; i++)
        {
            (Vector2 center, Vector2 size) = LineObj.Segment(points[i], points[i + 1], cell => CellCenter(board, cell), Cell);
            Image segment = UiKit.Picture(node, "Line", LineObj.Sprite(turns), center, size);
            segment.raycastTarget = false;
        }
    }

    private static Vector2 CellCenter(Board board, Vector2Int cell) =>
        new((cell.x - (board.stagexMax - 1) / 2f) * Cell.X, ((board.stageyMax - 1) / 2f - cell.y) * Cell.Y);

    private static void Caption(GameObject node, string caption)
    {
        if (caption.Length > 0)
        {
            UiKit.Label(node, "Caption", caption, new Vector2(0, -node.size.Y / 2 - 16), new Vector2(Math.Max(node.size.X + 40, 160), 24),
                TypeSize.Small, Palette.SecondaryText);
        }
    }
}
