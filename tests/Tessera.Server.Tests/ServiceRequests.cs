using System.Net;
using System.Text.Json;

/// <summary>Plain form posts to a service, for tests that need the status line or many requests at once.</summary>
public static class ServiceRequests
{
    private static readonly HttpClient Http = new();

    public static async Task<(HttpStatusCode Status, string Body)> PostAsync(string baseUrl, string path, params (string Name, string Value)[] fields)
    {
        using var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using HttpResponseMessage response = await Http.PostAsync(baseUrl + path, form);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>A request that must succeed; its reply.</summary>
    public static async Task<JsonElement> OkAsync(string baseUrl, string path, params (string Name, string Value)[] fields)
    {
        (HttpStatusCode status, string body) = await PostAsync(baseUrl, path, fields);
        Assert.True(status == HttpStatusCode.OK && body.StartsWith("{\"eof\":true", StringComparison.Ordinal), $"{path}: {status} {body}");
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    /// <summary>A new player's generate id.</summary>
    public static async Task<string> RegisterAsync(string baseUrl) =>
        (await OkAsync(baseUrl, "/User/Register", ("language", "Japanese"), ("appVer", "1.0.0"), ("model", "pc")))
            .GetProperty("user").GetProperty("generateId").GetString()!;
}
