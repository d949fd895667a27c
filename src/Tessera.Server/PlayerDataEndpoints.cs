using Dapper;
using Kesto.User;
using Microsoft.AspNetCore.Routing;

namespace Tessera.Server;

/// <summary>
/// "/PlayerData/": the settings report, stored, whose reply approves the day's login bonus (the user record
/// when the service's calendar day is later than the user's last approved one, none otherwise: at most one
/// bonus a day, and none again for a day gone back to); and the login-gold record.
/// </summary>
internal sealed class PlayerDataEndpoints(Database db, ServerClock clock) : IEndpointFamily
{
    private static readonly RecordTable Settings = new("player_settings",
    [
        RecordField.Text("generate_id", UserEndpoints.IdLength), RecordField.Text("appVer", 64), RecordField.Text("model", 128),
        RecordField.Int("level"), RecordField.Int("g_level"), RecordField.Int("f_level"), RecordField.Int("rate"),
        RecordField.Int("g_rate"), RecordField.Int("f_rate"), RecordField.Int("totle_time"), RecordField.Int("totle_play_count"),
        RecordField.Int("totle_login"), RecordField.Text("name", RankingEndpoints.MaxNameLength), RecordField.Int("gold"),
        RecordField.Text("settingData", 128),
    ]);

    private static readonly RecordTable LoginGets = new("login_gets",
    [
        RecordField.Text("generate_id", UserEndpoints.IdLength), RecordField.Int("get_num"), RecordField.Int("gold"),
    ]);

    public void Map(IEndpointRouteBuilder routes)
    {
        var group = new EndpointGroup(routes, "/PlayerData/");
        group.Map("SendAddSettingData", SendAddSettingData);
        group.Map("LoginGetSend", LoginGetSend);
    }

    private async Task<UserJson> SendAddSettingData(Form form)
    {
        var values = Settings.Read(form);
        string generateId = form.Text("generate_id", UserEndpoints.IdLength);
        DateTime now = clock.Now;
        return await db.WriteAsync(async (c, t) =>
        {
            UserRow user = await UserEndpoints.RequireAsync(c, generateId, t).ConfigureAwait(false);
            await Settings.InsertAsync(c, t, values, now).ConfigureAwait(false);
            // Only a day after the last approved one: the test and the change are one statement on the user's
            // row, so two reports racing (on any instance) approve once, and a day at or before it never again.
            var bonus = new { user.id, day = ServerClock.Day(DateOnly.FromDateTime(now)), now = ServerClock.Stored(now) };
            int approved = await c.ExecuteAsync("""
                UPDATE users SET last_bonus_day = @day WHERE id = @id AND (last_bonus_day IS NULL OR last_bonus_day < @day)
                """, bonus, t).ConfigureAwait(false);
            if (approved == 1)
            {
                await c.ExecuteAsync("INSERT INTO login_bonuses (user_id, day, insert_datetime) VALUES (@id, @day, @now)", bonus, t).ConfigureAwait(false);
            }
            return new UserJson { user = approved == 1 ? user.ToDto() : null };
        }).ConfigureAwait(false);
    }

    private async Task<UserJson> LoginGetSend(Form form)
    {
        var values = LoginGets.Read(form);
        string generateId = form.Text("generate_id", UserEndpoints.IdLength);
        return await db.WriteAsync(async (c, t) =>
        {
            await LoginGets.InsertAsync(c, t, values, clock.Now).ConfigureAwait(false);
            UserRow? user = await UserEndpoints.FindAsync(c, generateId, t).ConfigureAwait(false);
            return new UserJson { user = user?.ToDto() };
        }).ConfigureAwait(false);
    }
}
