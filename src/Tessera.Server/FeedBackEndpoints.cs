/*
 * Stores each posted comment as a row of feedbacks, through the same StoreAsync that the history
 * endpoints use.
 */
using Kesto.FeedBack;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>"/FeedBack/": comments from the review dialog, stored for the developers.</summary>
internal sealed class FeedBackEndpoints(Database db, ServerClock clock) : IEndpointFamily
{
    private static readonly RecordTable Feedbacks = new("feedbacks",
    [
        RecordField.Text("generate_id", UserEndpoints.IdLength), RecordField.Int("type"), RecordField.Text("comment", 4000),
        RecordField.Text("app_ver", 64),
    ]);

    /// <summary>
    /// The reply is returned only after the store has been awaited, so a failed one does not answer
    /// as success.
    /// </summary>
    public void Map(IEndpointRouteBuilder routes) =>
        new EndpointGroup(routes, "/FeedBack/").Map("Send", form => HistoryEndpoints.StoreAsync(db, clock, Feedbacks, form, new FeedBackJson()));
}
