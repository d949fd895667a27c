using Kesto.Json;
using Tessera.Engine;

namespace Kesto.BoardData;

/// <summary>The "/BoardData/" requests: daily boards by id, and the debug upload of an authored board.</summary>
public static class BoardDataManager
{
    /// <summary>The service host the debug upload goes to (no trailing slash): the world's <see cref="Url._boardUploadHost"/>.</summary>
    public static string UploadHost => Url.Instance._boardUploadHost;

    /// <summary>The second host of the debug upload (no trailing slash): the world's <see cref="Url._boardUploadHostIOS"/>.</summary>
    public static string UploadHostIOS => Url.Instance._boardUploadHostIOS;

    /// <summary>A daily board by id; the player's id goes with it, as the service counts a day's players among those it served.</summary>
    public static JsonController<BoardDataJson> GetBoardDataList(int id, Action<BoardDataJson>? success, Action? failure) =>
        new JsonController<BoardDataJson>(Url.BoardData("GetBoardDataList"), success, failure, "id", id, "generate_id", Kesto.User.User.GenerateId).Start();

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
