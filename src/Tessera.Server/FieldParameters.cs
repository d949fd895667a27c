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
            parameters.Add(field.Name, field.GetValue(record));
        }
        return parameters;
    }
}
