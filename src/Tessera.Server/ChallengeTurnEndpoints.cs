/*
 * Answers GetChallengeTurnList with the challenge_turns rows whose id equals the posted one,
 * queried anew for each request.
 */
using Dapper;
using Kesto.ChallengeTurn;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>"/ChallengeTurn/": the bonus challenge's turn budget range of a level (1-based), from an editable table.</summary>
internal sealed class ChallengeTurnEndpoints(Database db) : IEndpointFamily
{
    public void Map(IEndpointRouteBuilder routes) =>
        new EndpointGroup(routes, "/ChallengeTurn/").Map("GetChallengeTurnList", GetChallengeTurnList);

    private async Task<ChallengeTurnJson> GetChallengeTurnList(Form form)
    {
        // A missing or non-numeric id ends here with a 400, before the query; an id without a row
        // gives an empty list.
        int id = form.Int("id");
        IEnumerable<ChallengeTurn> turns = await db.ReadAsync(c =>
            c.QueryAsync<ChallengeTurn>("SELECT id, min, max FROM challenge_turns WHERE id = @id", new { id })).ConfigureAwait(false);
        return new ChallengeTurnJson { challengeTurnList = turns.ToList() };
    }
}
