using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

/// <summary>One removal: the first and second selected cells (before any fall) and the pair's kind.</summary>
public readonly record struct Move(int x1, int y1, int x2, int y2, int kind)
{
    public Vector2Int First => new(x1, y1);

    public Vector2Int Second => new(x2, y2);

    /// <summary>The move string: "x1,y1,x2,y2,kind" with no trailing separator.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{x1},{y1},{x2},{y2},{kind}");
}

/// <summary>
/// The text forms of boards and move records, as stored and as exchanged with the service.
/// Numbers are invariant-culture decimal integers; readers of outside text reject malformed
/// input with a message instead of throwing.
/// </summary>
public static class BoardStrings
{
    /// <summary>Every cell, ring included, row by row, each value followed by ",".</summary>
    public static string WriteBoard(int[,] haiData) =>
        WriteValues(MemoryMarshal.CreateReadOnlySpan(ref haiData[0, 0], haiData.Length));

    /// <summary>
    /// Reads a board string into a grid of the given size. The text must hold exactly one value per
    /// cell (a trailing "," is allowed), each -1 or a kind below <paramref name="kindLimit"/>.
    /// </summary>
    public static bool TryReadBoard(string? text, int stagexMax, int stageyMax, int kindLimit,
        out int[,] haiData, out string error)
    {
        haiData = new int[stageyMax, stagexMax];
        if (text is null)
        {
            error = "board text is missing";
            return false;
        }

        string[] pieces = text.Split(',');
        int cells = stagexMax * stageyMax;
        int count = pieces.Length > 0 && pieces[^1].Length == 0 ? pieces.Length - 1 : pieces.Length;
        if (count != cells)
        {
            error = $"board text holds {count} values, expected {cells}";
            return false;
        }

        for (int i = 0; i < cells; i++)
        {
            if (!TryReadInt(pieces[i], out int v) || v < -1 || v >= kindLimit)
            {
                error = $"board value {i} \"{Shorten(pieces[i])}\" is not -1 or a kind below {kindLimit}";
                return false;
            }
            haiData[i / stagexMax, i % stagexMax] = v;
        }

        error = "";
        return true;
    }

    /// <summary>Reads a move string whose cells lie on a grid of the given size.</summary>
    public static bool TryReadMove(string? text, int stagexMax, int stageyMax, int kindLimit, out Move move, out string error)
    {
        move = default;
        string[] pieces = (text ?? "").Split(',');
        if (pieces.Length != 5)
        {
            error = $"move \"{Shorten(text)}\" does not hold 5 values";
            return false;
        }

        Span<int> v = stackalloc int[5];
        for (int i = 0; i < 5; i++)
        {
            if (!TryReadInt(pieces[i], out v[i]))
            {
                error = $"move \"{Shorten(text)}\" has a value that is not a number";
                return false;
            }
        }

        bool onGrid = v[0] >= 0 && v[0] < stagexMax && v[1] >= 0 && v[1] < stageyMax
            && v[2] >= 0 && v[2] < stagexMax && v[3] >= 0 && v[3] < stageyMax;
        if (!onGrid)
        {
            error = $"move \"{Shorten(text)}\" names a cell off the {stagexMax} × {stageyMax} grid";
            return false;
        }
        if (v[4] < 0 || v[4] >= kindLimit)
        {
            error = $"move \"{Shorten(text)}\" names kind {v[4]}, not below {kindLimit}";
            return false;
        }

        move = new Move(v[0], v[1], v[2], v[3], v[4]);
        error = "";
        return true;
    }

    /// <summary>Each move string followed by "_"; an empty list is the empty text.</summary>
    public static string WriteMoveList(IEnumerable<string> moves)
    {
        var text = new StringBuilder();
        foreach (string move in moves)
        {
            text.Append(move).Append('_');
        }
        return text.ToString();
    }

    /// <summary>The move list string of <paramref name="moves"/>.</summary>
    public static string WriteMoveList(IEnumerable<Move> moves) => WriteMoveList(moves.Select(move => move.ToString()));

    /// <summary>Reads the non-empty pieces of a move list string, in order, each checked as a move.</summary>
    public static bool TryReadMoveList(string? text, int stagexMax, int stageyMax, int kindLimit,
        out List<string> moves, out string error)
    {
        bool read = TryReadMoves(text, stagexMax, stageyMax, kindLimit, out _, out error);
        moves = read ? [.. MovePieces(text)] : [];
        return read;
    }

    /// <summary>Reads a move list string into its moves, in order.</summary>
    public static bool TryReadMoves(string? text, int stagexMax, int stageyMax, int kindLimit,
        out List<Move> moves, out string error)
    {
        moves = [];
        foreach (string piece in MovePieces(text))
        {
            if (!TryReadMove(piece, stagexMax, stageyMax, kindLimit, out Move move, out error))
            {
                moves = [];
                return false;
            }
            moves.Add(move);
        }
        error = "";
        return true;
    }

    private static string[] MovePieces(string? text) => (text ?? "").Split('_', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The picture permutation in index order, each value followed by ",".</summary>
    public static string WritePictures(int[] haiSpriteIndexes) => WriteValues(haiSpriteIndexes);

    /// <summary>Reads a picture assignment string; it must be a permutation of 0..<paramref name="count"/> − 1.</summary>
    public static bool TryReadPictures(string? text, int count, out int[] haiSpriteIndexes, out string error)
    {
        haiSpriteIndexes = [];
        string[] pieces = (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length != count)
        {
            error = $"picture text holds {pieces.Length} values, expected {count}";
            return false;
        }

        var result = new int[count];
        var seen = new bool[count];
        for (int i = 0; i < count; i++)
        {
            if (!TryReadInt(pieces[i], out int v) || v < 0 || v >= count || seen[v])
            {
                error = $"picture value {i} \"{Shorten(pieces[i])}\" is not an unused index below {count}";
                return false;
            }
            seen[v] = true;
            result[i] = v;
        }

        haiSpriteIndexes = result;
        error = "";
        return true;
    }

    private static string WriteValues(ReadOnlySpan<int> values)
    {
        var text = new StringBuilder(values.Length * 3);
        foreach (int v in values)
        {
            text.Append(v.ToString(CultureInfo.InvariantCulture)).Append(',');
        }
        return text.ToString();
    }

    private static bool TryReadInt(string piece, out int value) =>
        int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Keeps error messages short when the outside text is long.</summary>
    private static string Shorten(string? text) => text is null ? "" : text.Length <= 40 ? text : text[..40] + "…";
}
