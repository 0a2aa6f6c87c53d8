using System.Globalization;

namespace Quorvel.Tools.Serving.Nginx;

/// <summary>The nginx configuration template shipped in <c>src/Quorvel.Tools/nginx/</c>, filled for one port and tree.</summary>
public static class NginxConfig
{
    private const string ResourceName = "Quorvel.Tools.nginx.content-server.conf";

    private static readonly Lazy<string> template = new(() =>
    {
        using var stream = typeof(NginxConfig).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the resource {ResourceName} is missing from the tool");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    });

    public static string Template => template.Value;

    public static string Render(int port, string root)
    {
        if (!Path.IsPathFullyQualified(root))
        {
            throw new ArgumentException($"the root '{root}' must be an absolute path", nameof(root));
        }

        // The root sits in a quoted nginx string, where these characters would end it or start a variable.
        if (root.IndexOfAny(['"', '\\', '$', '\n', '\r', '\0']) >= 0)
        {
            throw new ArgumentException($"the root '{root}' holds a character nginx would read as syntax", nameof(root));
        }

        return Template
            .Replace("{{PORT}}", port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{{ROOT}}", Path.TrimEndingDirectorySeparator(root), StringComparison.Ordinal);
    }
}
