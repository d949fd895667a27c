using Kesto.Json;

namespace Kesto.BoardData;

public class BoardDataJson : JsonBase
{
    public List<BoardDataDto>? boardDataList;

    /// <summary>Carried, not read.</summary>
    public int result;
}

public class BoardDataDto
{
    public int id;

    /// <summary>The board string: every cell, ring included, row by row, each followed by ",".</summary>
    public string boarddata = "";

    /// <summary>The difficulty number: 10 minus it is the number of stars shown.</summary>
    public int answerrate;

    /// <summary>The move list string of a solution.</summary>
    public string answerstring = "";
}
