using Dapper;
using Kesto.BoardData;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>
/// "/BoardData/": a daily board by id (only boards already given to a day up to today, so future
/// boards stay unseen), noting which player it was served to (only players of a day's board count in its
/// rate, see <see cref="DailyWinRateEndpoints"/>), and the debug upload of authored boards, accepted only when the operator allows it
/// and only for a valid board of a ladder level's size whose answer clears it (without an answer, the
/// solver's when it finds one). Uploads of the daily size
/// become daily boards (<see cref="DailyBoards"/>); the others are kept for the developers.
/// </summary>
internal sealed class BoardDataEndpoints(Database db, ServerClock clock, ServerOptions options) : IEndpointFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        new EndpointGroup(routes, "/BoardData/").Map("GetBoardDataList", GetBoardDataList);
        new EndpointGroup(routes, "/Tessera/BoardData/").Map("Send", Send);
        new EndpointGroup(routes, "/TesseraIOS/BoardData/").Map("Send", Send);
    }

    private async Task<BoardDataJson> GetBoardDataList(Form form)
    {
        int id = form.Int("id");
        // The player the board goes to; older games leave the field out, and their downloads count for nobody.
        string generateId = form.OptionalText("generate_id", UserEndpoints.IdLength) ?? "";
        var values = new { id, today = ServerClock.Day(clock.Today), generateId, now = ServerClock.Stored(clock.Now) };
        List<BoardDataDto> boards = (await db.ReadAsync(c => c.QueryAsync<BoardDataDto>("""
            SELECT b.id, b.boarddata, b.answerrate, b.answerstring FROM boards b
            JOIN daily_challenges d ON d.board_id = b.id
            WHERE b.id = @id AND d.day <= @today
            """, values)).ConfigureAwait(false)).ToList();
        if (boards.Count > 0 && generateId.Length > 0)
        {
            await db.WriteAsync((c, t) => c.ExecuteAsync("""
                INSERT INTO daily_board_servings (user_id, board_id, served_datetime)
                SELECT id, @id, @now FROM users WHERE generate_id = @generateId
                ON CONFLICT DO NOTHING
                """, values, t)).ConfigureAwait(false);
        }
        return new BoardDataJson { boardDataList = boards };
    }

    private async Task<BoardDataJson> Send(Form form)
    {
        if (!options.AllowBoardUpload)
        {
            throw new ServiceError("board upload is switched off", StatusCodes.Status403Forbidden);
        }

        string boarddata = form.Text("boarddata", 4096), answerstring = form.Text("answerstring", 8192);
        int answerrate = form.Int("answerrate", 0, 100);
        Board size = DailyBoards.BoardOfCells(boarddata.Split(',').Length - (boarddata.EndsWith(',') ? 1 : 0))
            ?? throw ServiceError.BadRequest("the board text is not the size of a ladder level's board");
        if (!BoardStrings.TryReadBoard(boarddata, size.stagexMax, size.stageyMax, Board.PictureCount, out int[,] grid, out string error)
            || !BoardStrings.TryReadMoveList(answerstring, size.stagexMax, size.stageyMax, Board.PictureCount, out List<string> moves, out error))
        {
            throw ServiceError.BadRequest(error);
        }
        if (moves.Count == 0)
        {
            // No answer given: the solver's, when it finds one.
            moves = DailyBoards.Prove(size, grid) ?? throw ServiceError.BadRequest("no answer was given and the board could not be proven clearable");
            answerstring = BoardStrings.WriteMoveList(moves);
        }
        else if (!DailyBoards.IsSolution(size, grid, moves))
        {
            throw ServiceError.BadRequest("the answer does not clear the board");
        }

        var board = new BoardDataDto { boarddata = BoardStrings.WriteBoard(grid), answerrate = answerrate, answerstring = answerstring };
        board.id = (int)await db.WriteAsync((c, t) => c.ExecuteScalarAsync<long>("""
            INSERT INTO boards (boarddata, answerrate, answerstring, source, insert_datetime)
            VALUES (@boarddata, @answerrate, @answerstring, 'upload', @now) RETURNING id
            """, new { board.boarddata, board.answerrate, board.answerstring, now = ServerClock.Stored(clock.Now) }, t)).ConfigureAwait(false);
        return new BoardDataJson { boardDataList = [board] };
    }
}
