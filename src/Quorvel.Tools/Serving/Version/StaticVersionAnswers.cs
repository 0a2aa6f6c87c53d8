namespace Quorvel.Tools.Serving.Version;

/// <summary>
/// Writes the version answers as files, <c>&lt;root&gt;/api/ver/get2.&lt;channel&gt;.json</c>, one per channel of
/// <c>version.json</c>, so that a static server (the nginx template) can answer the version request by
/// picking the file named by the request's channel and falling back to the default one.
/// </summary>
public static class StaticVersionAnswers
{
    public const string Folder = "api/ver";
    public const string FilePrefix = "get2.";
    public const string FileSuffix = ".json";

    /// <summary>Writes every channel's answer and removes answers of channels no longer listed.</summary>
    /// <param name="origin">the address the tree will be served at; needed when a ResRoot is relative.</param>
    /// <returns>the files written.</returns>
    public static IReadOnlyList<string> Write(string root, Uri? origin)
    {
        var file = VersionFile.Load(Path.Combine(root, VersionFile.FileName));
        if (origin is null && file.Ver.Values.Any(VersionAnswerBuilder.IsRelative))
        {
            throw new InvalidOperationException("a ResRoot in version.json is relative: give the origin the tree is served at");
        }

        var folder = Path.Combine(root, Folder);
        Directory.CreateDirectory(folder);
        foreach (var stale in Directory.EnumerateFiles(folder, FilePrefix + "*" + FileSuffix))
        {
            File.Delete(stale);
        }

        var written = new List<string>();
        foreach (var channel in file.Ver.Keys)
        {
            var path = PathOf(root, channel);
            File.WriteAllBytes(path, VersionAnswerBuilder.Build(file, channel, origin));
            written.Add(path);
        }

        return written;
    }

    public static string PathOf(string root, string channel) => Path.Combine(root, Folder, FilePrefix + channel + FileSuffix);
}
