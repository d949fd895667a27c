using System.Reflection;
using Dapper;

namespace Tessera.Server;

/// <summary>SQL parameters named after a record's public fields (Dapper binds properties only).</summary>
internal static class FieldParameters
{
    public static DynamicParameters Of(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var parameters = new DynamicParameters();
        foreach (FieldInfo field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Flags are stored as 0 and 1 on both engines.
            object? value = field.GetValue(record);
            parameters.Add(field.Name, value is bool flag ? (flag ? 1 : 0) : value);
        }
        return parameters;
    }
}
