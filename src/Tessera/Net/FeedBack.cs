using Kesto.Json;

namespace Kesto.FeedBack;

/// <summary>The "/FeedBack/" request: a comment typed in the review dialog.</summary>
public sealed partial class FeedBackManager
{
    public static JsonController<FeedBackJson> Send(string generate_id, int type, string comment, string app_ver,
        Action<FeedBackJson>? success = null, Action? failure = null) =>
        new(Url.FeedBack("Send"), success, failure, "generate_id", generate_id, "type", type, "comment", comment, "app_ver", app_ver);
}
