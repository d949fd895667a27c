using System.Data.Common;
using Dapper;

namespace Tessera.Server;

/// <summary>
/// One form field of a stored record: a text of at most <see cref="MaxLength"/> characters, or a whole number
/// within [<see cref="Min"/>, <see cref="Max"/>]: the game's counts, amounts and levels are never negative,
/// so a number no game can send is refused rather than stored.
/// </summary>
internal readonly record struct RecordField(string Name, bool IsText, int MaxLength = Form.ShortText, int Min = 0, int Max = int.MaxValue)
{
    public static RecordField Int(string name, int min = 0, int max = int.MaxValue) => new(name, false, Min: min, Max: max);

    /// <summary>A 0-or-1 flag.</summary>
    public static RecordField Flag(string name) => Int(name, 0, 1);

    public static RecordField Text(string name, int maxLength = Form.ShortText) => new(name, true, maxLength);
}

/// <summary>
/// A table that keeps one request's fields as they arrive, in columns named like the fields, plus the
/// moment it was stored. The statement is made from these constant names; values only ever travel as parameters.
/// </summary>
internal sealed class RecordTable
{
    private readonly RecordField[] fields;
    private readonly string insertSql;

    public RecordTable(string table, RecordField[] fields, params string[] extraColumns)
    {
        this.fields = fields;
        string[] columns = [.. fields.Select(f => f.Name), .. extraColumns, "insert_datetime"];
        insertSql = $"INSERT INTO {table} ({string.Join(", ", columns)}) VALUES ({string.Join(", ", columns.Select(c => "@" + c))})";
    }

    /// <summary>Every field of the record, checked; the caller adds the extra columns.</summary>
    public DynamicParameters Read(Form form)
    {
        var values = new DynamicParameters();
        foreach (RecordField field in fields)
        {
            values.Add(field.Name, field.IsText ? form.Text(field.Name, field.MaxLength) : form.Int(field.Name, field.Min, field.Max));
        }
        return values;
    }

    /// <summary>Inserts the record within the caller's transaction.</summary>
    public Task InsertAsync(DbConnection c, DbTransaction t, DynamicParameters values, DateTime now)
    {
        values.Add("insert_datetime", ServerClock.Stored(now));
        return c.ExecuteAsync(insertSql, values, t);
    }

    /// <summary>Inserts the record on its own.</summary>
    public Task StoreAsync(Database db, DynamicParameters values, DateTime now) =>
        db.WriteAsync(async (c, t) =>
        {
            await InsertAsync(c, t, values, now).ConfigureAwait(false);
            return true;
        });
}
