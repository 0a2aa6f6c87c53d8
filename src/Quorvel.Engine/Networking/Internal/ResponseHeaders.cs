namespace Quorvel.Engine.Internal;

internal static class ResponseHeaders
{
    /// <summary>Message and content headers in one case-insensitive map; repeated values joined with ", ".</summary>
    public static IReadOnlyDictionary<string, string> Collect(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var header in response.Headers)
            headers[header.Key] = string.Join(", ", header.Value);
        foreach (var header in response.Content.Headers)
            headers[header.Key] = string.Join(", ", header.Value);
        return headers;
    }

    /// <summary>"HTTP/1.1 404 Not Found".</summary>
    public static string StatusLine(HttpResponseMessage response) =>
        $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
}
