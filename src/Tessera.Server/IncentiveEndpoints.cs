/*
 * Answers GetIncentiveList with one fixed query whose rows are wrapped in the reply in id order;
 * there is no WHERE, so inactive rows and every language go out too.
 */
using Kesto.Incentive;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>"/Incentive/": the incentive dialogs, from the operator-edited `incentives` table; the game judges them.</summary>
internal sealed class IncentiveEndpoints(Database db) : IEndpointFamily
{
    /// <summary>
    /// Aliases turn column names into the row type's names, so the two must change together;
    /// PostgreSQL folds unquoted ones to lower case (firstView arrives as firstview), and
    /// "interval" and "end" are quoted as SQL keywords.
    /// </summary>
    public void Map(IEndpointRouteBuilder routes) =>
        new EndpointGroup(routes, "/Incentive/").MapList<IncentiveDto, IncentiveJson>("GetIncentiveList", db, """
            SELECT id, spot, active, language, first_view AS firstView, last_only AS last, repeat_interval AS "interval",
                incentive_type AS incentiveType, incentive_volume AS incentiveVolume, title, message, text_ok AS textOk,
                text_ng AS textNg, image_name AS imageName, url, app_ver AS appVer, start_text AS start, end_text AS "end"
            FROM incentives ORDER BY id
            """, list => new IncentiveJson { incentiveList = list });
}
