namespace Quorvel.Tools.Serving.Files;

/// <summary>The content types of the tree: JSON for the version answers, opaque bytes for everything else (as in the nginx template).</summary>
internal static class ContentTypes
{
    public const string Json = "application/json";
    public const string Bytes = "application/octet-stream";

    public static string Of(string path) => path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? Json : Bytes;
}
