using System.Text.Json;

namespace Quorvel.Client;

public partial class XManifest
{
    private const string StrategyPrefsKey = "Strategy";

    private string DefaultPath => _sessionDocument ?? Path.Combine(AssetsEnvironment.PersistentDataPath(), name);

    // Set while an install waits to complete: the local document then lists files that are not in place, and
    // the session reads and writes the old one kept beside it.
    private string? _sessionDocument;

    /// <summary>Reads and saves the local document at <paramref name="path"/> for the rest of the session, or at
    /// its usual place again when null. The streaming and built-in copies stand in while it does not exist.</summary>
    internal void ReadDocumentForSession(string? path) => _sessionDocument = path;

    /// <summary>
    /// Rebuilds the catalogue from the best document available: the persistent data copy, else the
    /// streaming copy, else the built-in resource. A missing or unreadable document leaves it empty.
    /// </summary>
    public void Initialize()
    {
        Clear();
        var external = ReadExternalDocument();
        var builtIn = external == null ? ReadBuiltInDocument() : null;
        if (external == null && string.IsNullOrEmpty(builtIn))
        {
            AssetsEnvironment.LogInfo("...Manifest not exist...");
            return;
        }
        XManifestInfo info;
        try
        {
            info = external != null ? XManifestInfo.Parse(external.AsSpan(Utf8Preamble(external))) : XManifestInfo.Parse(builtIn!);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            AssetsEnvironment.LogError("...Parse Manifest info failed...");
            return;
        }
        Load(info);
    }

    // The local document's bytes, or null when there is none; an empty one is deleted on the way.
    private byte[]? ReadExternalDocument()
    {
        var path = DefaultPath;
        if (!System.IO.File.Exists(path))
        {
            path = Path.Combine(AssetsEnvironment.StreamingAssetsPath(), name);
            if (!System.IO.File.Exists(path))
            {
                return null;
            }
        }
        var bytes = System.IO.File.ReadAllBytes(path);
        AssetsEnvironment.LogInfo(string.Format("...Load Manifest in ext path: {0}...", path));
        if (bytes.Length > Utf8Preamble(bytes))
        {
            return bytes;
        }
        AssetsEnvironment.LogInfo(string.Format("...ext Manifest damaged, delete now: {0}...", path));
        TryDelete(path);
        return null;
    }

    // Documents are written without a byte-order mark, but one from elsewhere may carry it.
    private static int Utf8Preamble(byte[] bytes) => bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;

    // The streaming folder may be read-only; the built-in copy is used either way.
    private static void TryDelete(string path)
    {
        try
        {
            System.IO.File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AssetsEnvironment.LogWarning(string.Format("...ext Manifest could not be deleted: {0}...", path));
        }
    }

    private static string? ReadBuiltInDocument()
    {
        var text = AssetsEnvironment.LoadResourceText(name);
        if (text != null)
        {
            AssetsEnvironment.LogInfo("...Load Manifest in Resources...");
        }
        return text;
    }

    // Packs after files, so an asset a pack lists wins the index over a file of the same name.
    private void Load(XManifestInfo info)
    {
        _files.EnsureCapacity(info.files?.Count ?? 0);
        _packs.EnsureCapacity(info.packs?.Count ?? 0);
        _fastIndexs.EnsureCapacity((info.files?.Count ?? 0) + (info.packs?.Sum(p => p.files.Length) ?? 0));
        foreach (var file in info.files ?? [])
        {
            Add(file);
        }
        foreach (var pack in info.packs ?? [])
        {
            Add(pack);
        }
        foreach (var scene in info.scenes ?? [])
        {
            Add(scene);
        }
        foreach (var spritePack in info.spritePacks ?? [])
        {
            Add(spritePack);
        }
        foreach (var rule in info.bundleRules ?? [])
        {
            AddBundleRule(rule);
        }
    }

    /// <summary>
    /// Writes the document (indented when <paramref name="pretty"/>) to <paramref name="path"/>, or to the
    /// persistent data copy when it is empty. The text goes to a temporary file first, so a crash leaves
    /// either the old document or the new one.
    /// </summary>
    public void Save(string path, bool pretty)
    {
        if (string.IsNullOrEmpty(path))
        {
            path = DefaultPath;
        }
        var document = new XManifestInfo
        {
            packs = [.. _packs.Values],
            files = [.. _files.Values],
            scenes = [.. _scenes.Values],
            spritePacks = [.. _spritePacks.Values],
            bundleRules = [.. _bundleRules],
        };
        var bytes = ManifestJson.Serialize(document, pretty);
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes.WrittenSpan);
            stream.Flush(flushToDisk: true);
        }
        System.IO.File.Move(temporary, path, overwrite: true);
    }

    public void DeleteLocal()
    {
        var path = DefaultPath;
        if (System.IO.File.Exists(path))
        {
            System.IO.File.Delete(path);
            AssetsEnvironment.LogInfo(string.Format("[XManifest.DeleteLocal] {0}", path));
        }
    }

    /// <summary>
    /// Settles a deferred download left pending: the packs of the category kept in the preference
    /// "Strategy" that are fully on disk join the normal catalogue. False when some are still missing,
    /// and the pending category is then dropped.
    /// </summary>
    public bool CheckDownloadStrategy()
    {
        var strategy = AssetsEnvironment.GetPrefsInt(StrategyPrefsKey, 0);
        var result = strategy == 0 || AdoptDownloadedPacks((PackageType)strategy);
        AssetsEnvironment.LogInfo(string.Format("[XManifest.CheckDownloadStrategy] {0}", result));
        return result;
    }

    private bool AdoptDownloadedPacks(PackageType category)
    {
        var bundleFolder = Path.Combine(AssetsEnvironment.PersistentDataPath(), "bundle") + "/";
        var bundleRoot = ContainedPaths.RootOf(bundleFolder);
        var changed = false;
        var incomplete = false;
        foreach (var pack in _packs.Values)
        {
            if (pack.packageType != category)
            {
                continue;
            }
            // Names come from the remote document: one that leaves the bundle folder is never looked at.
            var path = bundleFolder + pack.name;
            if (ContainedPaths.IsInside(bundleRoot, path) && System.IO.File.Exists(path) && GHelper.ComputeFileChecksum(path) == pack.checksum)
            {
                pack.packageType = PackageType.None;
                pack.location = Location.Data;
                changed = true;
            }
            else
            {
                incomplete = true;
            }
        }
        if (changed)
        {
            Save(string.Empty, false);
        }
        if (incomplete)
        {
            AssetsEnvironment.SetPrefsInt(StrategyPrefsKey, 0);
            AssetsEnvironment.SavePrefs();
        }
        return !incomplete;
    }
}
