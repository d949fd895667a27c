using Kesto.Json;
using Tessera.Engine;

namespace Kesto.BoardData;

/// <summary>The "/BoardData/" requests: daily boards by id, and the debug upload of an authored board.</summary>
public static class BoardDataManager
{
    // Per world, as the other settings of the request client: each game (and test) has its own.
    private static readonly PerWorld<string> uploadHost = new(() => "");
    private static readonly PerWorld<string> uploadHostIOS = new(() => "");

    /// <summary>The service host the debug upload goes to (a setting; no trailing slash).</summary>
    public static string UploadHost { get => uploadHost.Value; set => uploadHost.Value = value; }

    /// <summary>The second host of the debug upload (a setting; no trailing slash).</summary>
    public static string UploadHostIOS { get => uploadHostIOS.Value; set => uploadHostIOS.Value = value; }

    public static JsonController<BoardDataJson> GetBoardDataList(int id, Action<BoardDataJson>? success, Action? failure) =>
        new JsonController<BoardDataJson>(Url.BoardData("GetBoardDataList"), success, failure, "id", id).Start();

    /// <summary>Uploads a board string, its answer rate and its move list string; it does not go through <see cref="Url"/>.</summary>
    public static JsonController<BoardDataJson> Send(string boarddata, int answerrate, string answerstring,
        Action<BoardDataJson>? success = null, Action? failure = null) =>
        Upload(UploadHost + "/Tessera/BoardData/Send", boarddata, answerrate, answerstring, success, failure);

    public static JsonController<BoardDataJson> Send_iOS(string boarddata, int answerrate, string answerstring,
        Action<BoardDataJson>? success = null, Action? failure = null) =>
        Upload(UploadHostIOS + "/TesseraIOS/BoardData/Send", boarddata, answerrate, answerstring, success, failure);

    private static JsonController<BoardDataJson> Upload(string url, string boarddata, int answerrate, string answerstring,
        Action<BoardDataJson>? success, Action? failure) =>
        new JsonController<BoardDataJson>(url, success, failure, "boarddata", boarddata, "answerrate", answerrate, "answerstring", answerstring).Start();
}
