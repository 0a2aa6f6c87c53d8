namespace Quorvel.Client;

/// <summary>
/// The part of the persistent data directory that catalogue entries may use. A pack owns the place
/// "bundle/NAME", a file the place NAME, and each place brings its working names: the download (".temp"), the
/// extraction (".temp.temp") and the old file set aside while installing (".old"). No two entries may share a
/// name, no entry's name may be a folder on another's way, no name may be a link or a folder on disk, and no
/// place may start with a name the client keeps for itself at the top of the directory: its catalogue,
/// preferences and install journal with every name made from them by a suffix ("manifest.tmp",
/// "manifest.backup"…), the packaged-resource cache, the photo gallery and the pack folder "bundle" itself.
/// A remote catalogue is checked together with the local records it leaves in place, before anything is
/// downloaded; one that breaks the rule is refused whole.
/// </summary>
internal static class EntryNamespace
{
    public const string PackFolder = "bundle";

    /// <summary>The working names of an entry, after its place itself.</summary>
    public static readonly string[] WorkingSuffixes = [".temp", ".temp.temp", ".old"];

    const int MostListed = 12;

    // The packaged-resource cache and the photo gallery keep these folders beside the client's own files.
    static readonly string[] ClientNames = [XManifest.name, PrefsHelper.FileName, InstallJournal.FileName, "act_cache", "gallery"];

    /// <summary>What in the merged catalogue breaks the rule, as one text naming the entries; null when nothing does.</summary>
    public static string? Breaches(XManifest.XManifestInfo remote, XManifest local)
    {
        var entries = Merged(remote, local);
        var problems = new List<string>();
        var owners = new Dictionary<string, XManifest.Entry>(ContainedPaths.PathComparer);
        var places = new List<(XManifest.Entry Entry, string Place, bool Remote)>();
        foreach (var (entry, fromRemote) in entries)
        {
            if (EntryPaths.Refusal(entry) is { } unsafeName)
            {
                problems.Add(Format("{0} (unsafe name: {1})", Describe(entry), unsafeName));
                continue;
            }
            var place = PlaceOf(entry);
            if (IsClientName(place))
            {
                problems.Add(Format("{0} (a name the client keeps for itself)", Describe(entry)));
                continue;
            }
            places.Add((entry, place, fromRemote));
            foreach (var name in NamesOf(place))
            {
                if (owners.TryGetValue(name, out var other))
                    problems.Add(Format("{0} and {1} (both use {2})", Describe(other), Describe(entry), EntryPaths.Printable(name)));
                else
                    owners[name] = entry;
            }
        }
        var root = EntryPaths.DataFolder();
        // Thousands of entries cost tens of milliseconds of disk checks one after another; the order of the
        // problems found stays that of the entries.
        var onDisk = places.AsParallel().AsOrdered().WithDegreeOfParallelism(DiskCheckWorkers)
            .Select(p => p.Remote ? DiskProblem(root, p.Place) : null).ToArray();
        // A folder taken by an entry is named once, with the first entry below it.
        var takenFolders = new HashSet<string>(ContainedPaths.PathComparer);
        for (int i = 0; i < places.Count; i++)
        {
            var (entry, place, _) = places[i];
            foreach (var folder in FoldersOf(place))
            {
                if (owners.TryGetValue(folder, out var other) && takenFolders.Add(folder))
                    problems.Add(Format("{0} and {1} ({2} is a folder of the second)", Describe(other), Describe(entry), EntryPaths.Printable(folder)));
            }
            // Only the remote records are ever written; a local one left in place only takes its names.
            if (onDisk[i] is { } problem)
                problems.Add(Format("{0} ({1})", Describe(entry), problem));
        }
        if (problems.Count == 0)
            return null;
        var listed = string.Join("; ", problems.Distinct().Take(MostListed));
        return problems.Count > MostListed ? Format("{0}; and {1} more", listed, problems.Count - MostListed) : listed;
    }

    /// <summary>Workers that check the disk for a large catalogue at once.</summary>
    public const int DiskCheckWorkers = 4;

    /// <summary>The place of a pack or file, relative to the data directory.</summary>
    public static string PlaceOf(XManifest.Entry entry) =>
        entry.type == XManifest.EntryType.Pack ? PackFolder + "/" + entry.name : entry.name;

    /// <summary>Why writing the entry's place or one of its working names now would go wrong on disk, or null.</summary>
    public static string? DiskProblem(string root, string place)
    {
        foreach (var name in NamesOf(place))
        {
            if (LinkFreePaths.FirstLink(root, name) is { } link)
                return Format("{0} is a link", EntryPaths.Printable(link));
            if (Directory.Exists(Path.Combine(root, name)))
                return Format("{0} is a folder on disk", EntryPaths.Printable(name));
        }
        foreach (var folder in FoldersOf(place))
        {
            if (File.Exists(Path.Combine(root, folder)))
                return Format("{0} is a file on disk", EntryPaths.Printable(folder));
        }
        return null;
    }

    /// <summary>The remote packs and files, then the local ones the remote catalogue does not replace.
    /// Scenes have no file; other kinds are never given a place.</summary>
    static List<(XManifest.Entry Entry, bool Remote)> Merged(XManifest.XManifestInfo remote, XManifest local)
    {
        var entries = new List<(XManifest.Entry, bool)>();
        entries.AddRange((remote.packs ?? []).Select(p => ((XManifest.Entry)p, true)));
        entries.AddRange((remote.files ?? []).Select(f => ((XManifest.Entry)f, true)));
        var remotePacks = new HashSet<string>((remote.packs ?? []).Select(p => p.name), StringComparer.Ordinal);
        var remoteFiles = new HashSet<string>((remote.files ?? []).Select(f => f.name), StringComparer.Ordinal);
        entries.AddRange(local.GetPacks().Values.Where(p => !remotePacks.Contains(p.name)).Select(p => ((XManifest.Entry)p, false)));
        entries.AddRange(local.GetFiles().Values.Where(f => !remoteFiles.Contains(f.name)).Select(f => ((XManifest.Entry)f, false)));
        return entries;
    }

    static bool IsClientName(string place)
    {
        var top = place.Split('/')[0];
        if (place.Equals(PackFolder, StringComparison.OrdinalIgnoreCase))
            return true;
        foreach (var name in ClientNames)
        {
            if (top.Equals(name, StringComparison.OrdinalIgnoreCase) || top.StartsWith(name + ".", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    static IEnumerable<string> NamesOf(string place)
    {
        yield return place;
        foreach (var suffix in WorkingSuffixes)
            yield return place + suffix;
    }

    static IEnumerable<string> FoldersOf(string place)
    {
        for (int slash = place.IndexOf('/'); slash > 0; slash = place.IndexOf('/', slash + 1))
            yield return place[..slash];
    }

    static string Describe(XManifest.Entry entry) =>
        Format("{0} \"{1}\"", entry.type == XManifest.EntryType.Pack ? "pack" : "file", EntryPaths.Printable(entry.name));

    static string Format(string format, params object?[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
}
