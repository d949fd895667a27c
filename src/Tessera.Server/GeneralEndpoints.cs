/*
 * Serves every row of generals in a single reply, with MapList given the query and the lambda that
 * wraps its rows.
 */
using Kesto.General;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>"/General/": the remote settings (ids 1 to 10), from the operator-edited `generals` table.</summary>
internal sealed class GeneralEndpoints(Database db) : IEndpointFamily
{
    /// <summary>
    /// The aliases give the columns the names start and end; the latter is quoted because END is an
    /// SQL keyword.
    /// </summary>
    public void Map(IEndpointRouteBuilder routes) =>
        new EndpointGroup(routes, "/General/").MapList<GeneralDto, GeneralJson>("GetGeneralList", db, """
            SELECT id, active, int1, int2, int3, int4, int5, string1, string2, string3, string4, string5,
                common, start_text AS start, end_text AS "end"
            FROM generals ORDER BY id
            """, list => new GeneralJson { generalList = list });
}
