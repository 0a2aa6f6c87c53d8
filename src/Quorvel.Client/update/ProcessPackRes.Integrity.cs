using System.Collections;
using System.Globalization;
using System.IO.Compression;
using Quorvel.Engine;

namespace Quorvel.Client;

public sealed partial class ProcessPackRes
{
    /// <summary>
    /// Checks act_cache against the catalogue and extracts what is missing from the inner archive: only the missing
    /// files when more than a third of the counted packs are there, else the whole archive. A cached file counts as
    /// there only when its size and CRC-32 are the catalogue's; one that is not is deleted and extracted again.
    /// The packs counted are those the package holds (located in the streaming assets): packs served from the
    /// built-in resources have no file, and packs an update installed live in the data directory's "bundle".
    /// </summary>
    public IEnumerator CheckDataIntegrity(Action<UpdateStage, float>? progressCallback)
    {
        var packs = XManifest.Instance.GetPacks();
        if (packs.Count == 0)
            yield break;
        var held = PackagedPacks().ToArray();
        int totalCount = 0, counter = 0;
        var disappearFiles = new List<string>();
        foreach (var pack in held)
        {
            if (CachedIntact(pack))
            {
                totalCount++;
                counter++;
            }
            else if (pack.packageType == XManifest.PackageType.None)
            {
                totalCount++;
                disappearFiles.Add(pack.name);
            }
            if (progressCallback is not null && totalCount % MAX_LZMA_COUNT == 0)
            {
                progressCallback(UpdateStage.CheckDataIntegrity, Ratio(totalCount, held.Length));
                yield return null;
            }
        }
        if (counter == totalCount)
        {
            progressCallback?.Invoke(UpdateStage.CheckDataIntegrity, 1f);
            yield return null;
            yield break;
        }
        GLog.Info("ProcessPackRes: act_cache holds {0} of {1} packs, {2} to extract", counter, totalCount, disappearFiles.Count);
        if (totalCount / 3 < counter)
            yield return _InternelMoveZipResOutOfPack(progressCallback, disappearFiles);
        else
            yield return MoveZipResOutOfPack(progressCallback);
    }

    /// <summary>The catalogue's packs the package holds, in catalogue order. A name that is no plain file name
    /// (the catalogue may have come with an update) never reaches a path.</summary>
    static IEnumerable<XManifest.Pack> PackagedPacks() =>
        XManifest.Instance.GetPacks().Values.Where(p => p.location == XManifest.Location.Streaming && CacheEntryCopy.Refusal(p.name) is null);

    static bool CachedIntact(XManifest.Pack pack)
    {
        var path = CachePath(pack.name);
        var file = new FileInfo(path);
        if (!file.Exists)
            return false;
        try
        {
            if (file.Length == pack.size && GHelper.ComputeFileChecksum(path) == pack.checksum)
                return true;
            GLog.Info("ProcessPackRes: act_cache/{0} does not match the catalogue; it is extracted again", pack.name);
            file.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GLog.LogError("ProcessPackRes: act_cache/{0} cannot be checked: {1}", pack.name, e.Message);
        }
        return false;
    }

    static float Ratio(int count, int total) => total <= 0 ? 1f : Math.Min(1f, count / (float)total);

    public IEnumerator MoveZipResOutOfPack(Action<UpdateStage, float>? progressCallback) => _InternelMoveZipResOutOfPack(progressCallback, null);

    /// <summary>
    /// Extracts the inner archive's files into act_cache, one per frame: all of them (and the catalogue first), or
    /// only those named in <paramref name="disappearFiles"/>. A damaged file is left out with a log line and the
    /// rest go on; a failed write reports <see cref="UpdateStage.DiskFull"/> or <see cref="UpdateStage.Unknow"/>
    /// and ends, keeping what was written before it.
    /// </summary>
    public IEnumerator _InternelMoveZipResOutOfPack(Action<UpdateStage, float>? progressCallback, List<string>? disappearFiles)
    {
        if (!RunningFromPackage)
            yield break;
        bool listed = disappearFiles is { Count: > 0 };
        if (!listed)
            yield return ExternalZipFat();
        var wanted = listed ? new HashSet<string>(disappearFiles!, StringComparer.Ordinal) : null;
        int packCount = PackagedPacks().Count(p => p.packageType == XManifest.PackageType.None);
        int count = listed ? Math.Max(0, packCount - wanted!.Count) : 0;

        using var inner = OpenInnerArchive(out var failure);
        if (inner is null)
        {
            if (failure)
                progressCallback?.Invoke(UpdateStage.Unknow, 0f);
            yield break;
        }
        Directory.CreateDirectory(OutCachePath);
        int extracted = 0, damaged = 0;
        // Measured once: asking the system for every file costs more than copying a small one.
        long? free = DiskSpace.FreeBytesAt(OutCachePath);
        foreach (var entry in inner.Entries.ToArray())
        {
            var name = FileNamePart(entry.FullName);
            if (wanted is not null && !wanted.Contains(name))
                continue;
            if (name.Length == 0 || CacheEntryCopy.Refusal(name) is not null)
            {
                if (name.Length > 0)
                    GLog.LogError("ProcessPackRes: '{0}' in {1} cannot name a file of act_cache ({2}); left out",
                        EntryPaths.Printable(entry.FullName), BundleZipName, CacheEntryCopy.Refusal(name));
                count++;
                progressCallback?.Invoke(UpdateStage.ExternalRes, Ratio(count, packCount));
                continue;
            }
            var record = XManifest.Instance.GetPack(name);
            using (var copy = new CacheEntryCopy(entry, CachePath(name), _buffer, record is null ? null : (record.checksum, record.size), free))
            {
                var outcome = copy.CopyAll();
                free -= entry.Length;
                if (outcome == CacheEntryCopy.Outcome.WriteFailed)
                {
                    Log.Error("_InternalMoveResOutOfPack  Exception : " + copy.Error);
                    progressCallback?.Invoke(copy.DiskFull || copy.Error!.Contains("Disk full", StringComparison.Ordinal) ? UpdateStage.DiskFull : UpdateStage.Unknow, 0f);
                    yield break;
                }
                if (outcome == CacheEntryCopy.Outcome.Damaged)
                {
                    damaged++;
                    GLog.LogError("ProcessPackRes: {0} in {1} is damaged and was not extracted: {2}", EntryPaths.Printable(name), BundleZipName, copy.Error);
                }
                else
                {
                    extracted++;
                }
            }
            yield return new WaitForEndOfFrame();
            count++;
            progressCallback?.Invoke(UpdateStage.ExternalRes, Ratio(count, packCount));
        }
        GLog.Info("ProcessPackRes: {0} files extracted into act_cache, {1} damaged", extracted, damaged);
        progressCallback?.Invoke(UpdateStage.ExternalRes, 1f);
    }

    /// <summary>The inner archive, read into memory; null when the package holds none (<paramref name="failure"/>
    /// false) or when it cannot be read (true, logged).</summary>
    ZipArchive? OpenInnerArchive(out bool failure)
    {
        failure = false;
        var innerName = Combine(_packPathPrefix, BundleZipName);
        using var package = OpenArchive(_dataPath);
        if (package is null)
        {
            failure = true;
            return null;
        }
        var entry = package.GetEntry(innerName);
        if (entry is null || entry.FullName.EndsWith('/'))
        {
            GLog.Info("ProcessPackRes: the package holds no {0}", innerName);
            return null;
        }
        try
        {
            if (entry.Length > MostInnerArchiveBytes || entry.Length > ZipEntryExtraction.MostExpansion * Math.Max(1, entry.CompressedLength))
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "it declares {0} bytes from {1} compressed", entry.Length, entry.CompressedLength));
            var bytes = new byte[entry.Length];
            using (var stream = entry.Open())
            {
                stream.ReadExactly(bytes);
                if (stream.ReadByte() >= 0)
                    throw new InvalidDataException("it holds more than it declares");
            }
            if (System.IO.Hashing.Crc32.HashToUInt32(bytes) != entry.Crc32)
                throw new InvalidDataException("its bytes do not match the checksum it records");
            return new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            GLog.LogError("ProcessPackRes: {0} in {1} is damaged: {2}", innerName, _dataPath, e.Message);
            failure = true;
            return null;
        }
    }
}
