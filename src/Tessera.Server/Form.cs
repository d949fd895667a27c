using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace Tessera.Server;

/// <summary>
/// The fields of one request, read the way the game posts them (URL-encoded UTF-8, a name repeated for
/// each element of a list). Every reader checks presence, count, type and length and refuses the request
/// with a 400 reply otherwise, so handlers only ever see valid values. The form as a whole is checked once,
/// when it is read, for what no field may hold on either storage engine: a NUL character, which PostgreSQL
/// cannot store in text. Bytes that are not UTF-8 arrive as U+FFFD, stored alike on both.
/// </summary>
public sealed class Form
{
    /// <summary>Longest text of an ordinary field; larger fields name their own limit.</summary>
    public const int ShortText = 256;

    private static readonly object Key = new();

    private readonly IEnumerable<KeyValuePair<string, StringValues>> fields;

    private Form(IEnumerable<KeyValuePair<string, StringValues>> fields)
    {
        this.fields = fields;
        foreach ((string name, StringValues values) in fields)
        {
            if (name.Contains('\0', StringComparison.Ordinal) || values.Any(v => v?.Contains('\0', StringComparison.Ordinal) == true))
            {
                throw ServiceError.BadRequest($"field {Printable(name)} holds a NUL character");
            }
            Utf8Bytes += Encoding.UTF8.GetByteCount(name) + values.Sum(v => Encoding.UTF8.GetByteCount(v ?? ""));
        }
    }

    /// <summary>The size of every name and value, in UTF-8: what storing them all could take.</summary>
    public long Utf8Bytes { get; }

    /// <summary>
    /// The request's form: its body's, or its query's when it has no body. Limits come from the form options.
    /// The form is read and checked once per request; later calls get the same one.
    /// </summary>
    public static async Task<Form> ReadAsync(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.HttpContext.Items.TryGetValue(Key, out object? read))
        {
            return (Form)read!;
        }
        Form form = await ReadBodyAsync(request).ConfigureAwait(false);
        request.HttpContext.Items[Key] = form;
        return form;
    }

    private static async Task<Form> ReadBodyAsync(HttpRequest request)
    {
        if (request.HasFormContentType)
        {
            try
            {
                return new Form(await request.ReadFormAsync().ConfigureAwait(false));
            }
            // A charset no reader knows (utf-7 and its aliases) or a multipart body cut short: the client's fault.
            catch (Exception e) when (e is not (BadHttpRequestException or InvalidDataException or OperationCanceledException)
                && !request.HttpContext.RequestAborted.IsCancellationRequested)
            {
                throw ServiceError.BadRequest("the form cannot be read: " + e.Message);
            }
        }
        if (request.ContentLength is > 0 || request.Headers.TransferEncoding.Count > 0)
        {
            throw ServiceError.BadRequest("the request body is not a URL-encoded form");
        }
        // Without a body the fields are the query's, as a GET carries them.
        return new Form(request.Query);
    }

    /// <summary>A required text field of at most <paramref name="maxLength"/> characters (empty allowed).</summary>
    public string Text(string name, int maxLength = ShortText) =>
        OptionalText(name, maxLength) ?? throw ServiceError.BadRequest($"missing field {name}");

    /// <summary>A text field that the game leaves out when its value is unset; null when absent.</summary>
    public string? OptionalText(string name, int maxLength = ShortText)
    {
        StringValues values = Values(name);
        if (values.Count == 0)
        {
            return null;
        }
        if (values.Count > 1)
        {
            throw ServiceError.BadRequest($"field {name} is given more than once");
        }

        string value = values[0] ?? "";
        if (value.Length > maxLength)
        {
            throw ServiceError.BadRequest($"field {name} is longer than {maxLength} characters");
        }
        return value;
    }

    /// <summary>A required whole number within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public int Int(string name, int min = int.MinValue, int max = int.MaxValue) => ParseInt(name, Text(name, 16), min, max);

    /// <summary>Every value of a repeated whole-number field, in order; at least one.</summary>
    public IReadOnlyList<int> Ints(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        StringValues values = Values(name);
        if (values.Count == 0)
        {
            throw ServiceError.BadRequest($"missing field {name}");
        }
        return values.Select(v => ParseInt(name, v ?? "", min, max)).ToList();
    }

    private StringValues Values(string name) => fields switch
    {
        IFormCollection form => form[name],
        IQueryCollection query => query[name],
        _ => StringValues.Empty,
    };

    // A name as a reply may quote it: its control characters shown as escapes.
    private static string Printable(string name) =>
        string.Concat(name.Take(64).Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    /// <summary>Every value of a repeated whole-number field that the game may leave out; none when absent.</summary>
    public IReadOnlyList<int> OptionalInts(string name) =>
        Values(name).Count > 0 ? Ints(name) : [];

    private static int ParseInt(string name, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            throw ServiceError.BadRequest($"field {name} is not a whole number");
        }
        if (value < min || value > max)
        {
            throw ServiceError.BadRequest($"field {name} is outside {min}..{max}");
        }
        return value;
    }
}
