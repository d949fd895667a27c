using Kesto.Json;

namespace Kesto.General;

/// <summary>The "/General/" request: the remote settings, entries by `id`.</summary>
public sealed class General
{
    public JsonController<GeneralJson> GetGeneralList(Action<GeneralJson>? success, Action? failure = null) =>
        new JsonController<GeneralJson>(Url.General("GetGeneralList"), success, failure).Start();
}
