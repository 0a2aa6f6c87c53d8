using Quorvel.Client;

namespace Quorvel.Tools.Build;

/// <summary>
/// The records that differ between a served catalogue and a new one, judged as the resource update judges
/// them: packs and files by checksum, scenes by the pack holding them, atlases by their asset path.
/// </summary>
public static class ManifestChanges
{
    public static IReadOnlyList<EntryChange> Between(XManifest.XManifestInfo old, XManifest.XManifestInfo next) =>
    [
        .. Compare("pack", old.packs, next.packs, p => p.checksum.ToString()),
        .. Compare("file", old.files, next.files, f => f.checksum.ToString()),
        .. Compare("scene", old.scenes, next.scenes, s => s.bundle),
        .. Compare("atlas", old.spritePacks, next.spritePacks, s => s.realName),
    ];

    /// <summary>How many records of the new catalogue are the same as before.</summary>
    public static int Unchanged(XManifest.XManifestInfo next, IReadOnlyList<EntryChange> changes) =>
        (next.packs?.Count ?? 0) + (next.files?.Count ?? 0) + (next.scenes?.Count ?? 0) + (next.spritePacks?.Count ?? 0)
        - changes.Count(c => c.Change != "removed");

    private static IEnumerable<EntryChange> Compare<T>(string kind, List<T>? old, List<T>? next, Func<T, string> key)
        where T : XManifest.Entry
    {
        var before = (old ?? []).ToDictionary(e => e.name, key, StringComparer.Ordinal);
        var after = (next ?? []).ToDictionary(e => e.name, key, StringComparer.Ordinal);
        foreach (var (name, value) in after)
        {
            if (!before.TryGetValue(name, out var earlier))
            {
                yield return new EntryChange(kind, name, "new", value);
            }
            else if (earlier != value)
            {
                yield return new EntryChange(kind, name, "changed", $"{earlier} -> {value}");
            }
        }

        foreach (var (name, value) in before.Where(b => !after.ContainsKey(b.Key)))
        {
            yield return new EntryChange(kind, name, "removed", value);
        }
    }
}
