using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace Tessera.Server;

/// <summary>
/// The fields of one request, read the way the game posts them (URL-encoded UTF-8, a name repeated for
/// each element of a list). Every reader checks presence, count, type and length and refuses the request
/// with a 400 reply otherwise, so handlers only ever see valid values.
/// </summary>
public sealed class Form
{
    /// <summary>Longest text of an ordinary field; larger fields name their own limit.</summary>
    public const int ShortText = 256;

    private static readonly Form Empty = new(FormCollection.Empty);

    private readonly IFormCollection fields;

    private Form(IFormCollection fields) => this.fields = fields;

    /// <summary>The request's form; a request without a body has none. Limits come from the form options.</summary>
    public static async Task<Form> ReadAsync(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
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
        return Empty;
    }

    /// <summary>A required text field of at most <paramref name="maxLength"/> characters (empty allowed).</summary>
    public string Text(string name, int maxLength = ShortText) =>
        OptionalText(name, maxLength) ?? throw ServiceError.BadRequest($"missing field {name}");

    /// <summary>A text field that the game leaves out when its value is unset; null when absent.</summary>
    public string? OptionalText(string name, int maxLength = ShortText)
    {
        if (!fields.TryGetValue(name, out StringValues values) || values.Count == 0)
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
        if (!fields.TryGetValue(name, out StringValues values) || values.Count == 0)
        {
            throw ServiceError.BadRequest($"missing field {name}");
        }
        return values.Select(v => ParseInt(name, v ?? "", min, max)).ToList();
    }

    /// <summary>Every value of a repeated whole-number field that the game may leave out; none when absent.</summary>
    public IReadOnlyList<int> OptionalInts(string name) =>
        fields.TryGetValue(name, out StringValues values) && values.Count > 0 ? Ints(name) : [];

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
