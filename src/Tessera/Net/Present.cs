using Kesto.Json;

namespace Kesto.Present;

/// <summary>The "/Present/" requests: the gift box's presents, their history and their claims.</summary>
public sealed class Present
{
    /// <summary>The presents the user can claim now.</summary>
    public JsonController<PresentJson> LoadPresentList(string generateId, Action<PresentJson>? success, Action? failure = null) =>
        new JsonController<PresentJson>(Url.Present("LoadPresentList"), success, failure, "generateId", generateId).Start();

    /// <summary>The presents the user has claimed.</summary>
    public JsonController<PresentJson> LoadPresentHistoryList(string generateId, Action<PresentJson>? success, Action? failure = null) =>
        new JsonController<PresentJson>(Url.Present("LoadPresentHistoryList"), success, failure, "generateId", generateId).Start();

    /// <summary>Claims presents: one `presentId` field per id.</summary>
    public JsonController<JsonBase> GetPresent(string generateId, int[] presentId, Action<JsonBase>? success, Action? failure = null) =>
        new JsonController<JsonBase>(Url.Present("GetPresent"), success, failure, "generateId", generateId, "presentId", presentId).Start();

    public JsonController<JsonBase> GetPresent(string generateId, int presentId, Action<JsonBase>? success, Action? failure = null) =>
        GetPresent(generateId, [presentId], success, failure);
}
