using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kesto.Json;

/// <summary>
/// Turns a request's flat parameter list (name, value, name, value, ...) into the posted form and the
/// log of what was posted.
/// </summary>
public static partial class RequestForm
{
    /// <summary>
    /// Logged in place of a secret's value: any field whose name holds "password", the generate id (the key
    /// the service knows the account by: whoever holds it acts as the player), and the save-transfer document
    /// ("data"), which is the player's whole progress and far too long for a log line.
    /// </summary>
    public const string Masked = "********";

    /// <summary>Whether a field's value stays out of the log.</summary>
    public static bool IsSecret(string name) =>
        name.Contains("password", StringComparison.OrdinalIgnoreCase)
        || name.Equals("generateId", StringComparison.OrdinalIgnoreCase)
        || name.Equals("generate_id", StringComparison.OrdinalIgnoreCase)
        || name.Equals("data", StringComparison.OrdinalIgnoreCase);

    /// <summary>A reply text for the log: the string values of secret members (at any depth) masked.</summary>
    public static string MaskReply(string text) =>
        SecretMember().Replace(text ?? "", m => IsSecret(m.Groups["name"].Value) ? m.Groups["head"].Value + "\"" + Masked + "\"" : m.Value);

    [GeneratedRegex("""(?<head>"(?<name>[A-Za-z_]+)"\s*:\s*)"(?:[^"\\]|\\.)*"(?!\s*:)""")]
    private static partial Regex SecretMember();

    /// <summary>
    /// The fields and log entries of <paramref name="parameters"/>; null when the count is odd (then the
    /// request goes out as a GET without a body). A null value drops its pair; an array posts one field per
    /// element under the same name, nested arrays flattened and a null element as an empty value.
    /// </summary>
    public static (List<KeyValuePair<string, string>> Fields, List<KeyValuePair<string, string>> Log)? Build(object?[] parameters)
    {
        if (parameters.Length % 2 != 0)
        {
            return null;
        }

        var fields = new List<KeyValuePair<string, string>>();
        var log = new List<KeyValuePair<string, string>>();
        for (int i = 0; i < parameters.Length - 1; i += 2)
        {
            object? value = parameters[i + 1];
            if (value is null)
            {
                continue;
            }

            string name = Text(parameters[i]);
            string logged;
            if (value is Array array)
            {
                Flatten(name, array, fields);
                logged = ArrayToString(array);
            }
            else
            {
                logged = Text(value);
                fields.Add(new(name, logged));
            }

            // The game log is kept on the device and may be shared; a password never goes into it.
            log.Add(new(name, IsSecret(name) ? Masked : logged));
        }
        return (fields, log);
    }

    /// <summary>The log form of an array: its elements' texts joined by ", " between "{" and "}".</summary>
    public static string ArrayToString(Array array)
    {
        ArgumentNullException.ThrowIfNull(array);
        return "{" + string.Join(", ", array.Cast<object?>().Select(e => e is Array inner ? ArrayToString(inner) : Text(e))) + "}";
    }

    /// <summary>A value's posted text: numbers in invariant decimal, enumerations by member name, strings as they are.</summary>
    public static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static void Flatten(string name, IEnumerable elements, List<KeyValuePair<string, string>> fields)
    {
        foreach (object? element in elements)
        {
            if (element is Array inner)
            {
                Flatten(name, inner, fields);
            }
            else
            {
                fields.Add(new(name, Text(element)));
            }
        }
    }
}
