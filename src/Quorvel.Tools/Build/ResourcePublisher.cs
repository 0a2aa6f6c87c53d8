using Quorvel.Client;

namespace Quorvel.Tools.Build;

/// <summary>
/// Turns the content into the next resource version of a served tree: the new entries and the new manifest are
/// added beside the old ones, then <c>version.json</c> moves to SubVersion + 1 announcing the new manifest, so a
/// client never hears of a version whose files are not all there.
/// </summary>
public static class ResourcePublisher
{
    // A version code is MainVersion × 10000 + SubVersion, so the sub version has four digits.
    private const int LastSubVersion = 9999;

    public static PublishResult Publish(ContentFolders content, OutputFolder server, string platform)
    {
        var version = ServedVersion.Load(server);
        var current = version.Current
            ?? throw new ContentBuildException($"{server.Root} has no version.json; make the first version with 'quorvel-res build --server-root'");
        var oldCode = ServedVersion.CodeOf(current);
        var oldChecksum = ServedVersion.ChecksumOf(current, platform);
        if (oldChecksum == 0)
        {
            throw new ContentBuildException(
                $"version.json announces no {platform} manifest; make it with 'quorvel-res build --server-root DIR --platform {platform}'");
        }

        var tree = new ServerTree(server, platform);
        var oldBytes = tree.ReadManifest(oldChecksum);
        var built = ContentBuild.Run(content);
        if (built.ManifestBytes.AsSpan().SequenceEqual(oldBytes))
        {
            return new PublishResult(oldCode, oldCode, oldChecksum, [], ManifestChanges.Unchanged(built.Manifest, []), [], built.Warnings);
        }

        var changes = ManifestChanges.Between(Parse(oldBytes, tree), built.Manifest);
        CheckAtlases(changes);
        if (current.SubVersion >= LastSubVersion)
        {
            throw new ContentBuildException($"SubVersion {current.SubVersion} is the last one of MainVersion {current.MainVersion}; a new application version is needed");
        }

        var written = tree.Write(built);
        version.Write(oldCode + 1, platform, built.ManifestChecksum);
        return new PublishResult(oldCode, oldCode + 1, built.ManifestChecksum, changes, ManifestChanges.Unchanged(built.Manifest, changes), written, built.Warnings);
    }

    private static XManifest.XManifestInfo Parse(byte[] bytes, ServerTree tree)
    {
        try
        {
            return XManifest.XManifestInfo.Parse(System.Text.Encoding.UTF8.GetString(bytes));
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new ContentBuildException($"the manifest served in {tree.PlatformFolder} is not a catalogue document: {e.Message}");
        }
    }

    // An update downloads every new or moved atlas record as if it were a file of its own, which the tree has no
    // place for (and which would be stored under the bare tag): one such record would stall every client's update.
    private static void CheckAtlases(IReadOnlyList<EntryChange> changes)
    {
        var atlas = changes.FirstOrDefault(c => c.Kind == "atlas" && c.Change != "removed");
        if (atlas is not null)
        {
            throw new ContentBuildException(
                $"the atlas '{atlas.Name}' is {atlas.Change} ({atlas.Detail}); the resource update cannot deliver atlas records, " +
                "so a new or moved atlas ships with an application build (changed sprites inside an existing atlas publish fine)");
        }
    }
}
