using Kesto.Json;

namespace Kesto.DifficultPlayData;

/// <summary>The "/DifficultPlayData/" request: a player's daily-challenge games (a debug tool).</summary>
public static class DifficultPlayDataManager
{
    public static JsonController<DifficultPlayDataJson> GetDifficultPlayDataList(string generate_id,
        Action<DifficultPlayDataJson>? success, Action? failure) =>
        new JsonController<DifficultPlayDataJson>(Url.DifficultPlayData("GetDifficultPlayDataList"), success, failure, "generate_id", generate_id).Start();
}
