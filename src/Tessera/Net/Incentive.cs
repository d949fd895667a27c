/*
 * Fetches the incentive dialogs with a GET, since no parameters are passed; the reply reaches
 * `success` during a later poll.
 */
using Kesto.Json;

namespace Kesto.Incentive;

/// <summary>The "/Incentive/" request: the server-defined incentive dialogs.</summary>
public static class IncentiveManager
{
    public static JsonController<IncentiveJson> GetIncentiveList(Action<IncentiveJson>? success, Action? failure = null) =>
        new JsonController<IncentiveJson>(Url.Incentive("GetIncentiveList"), success, failure).Start();
}
