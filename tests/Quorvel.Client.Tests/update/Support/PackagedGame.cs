using System.IO.Compression;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Tests.Update;

/// <summary>
/// A game run from an application package in an <see cref="UpdaterWorld"/>: packs of the catalogue located in the
/// streaming assets, a package file holding them under "assets/bundle/", the catalogue as "assets/manifest" and
/// the inner archive "assets/bundlezip"; the host's device reports the package as its data path and streaming path.
/// </summary>
internal sealed class PackagedGame
{
    public const int PackSize = 300;

    public UpdaterWorld World { get; }
    public List<(XManifest.Pack Pack, byte[] Bytes)> Packs { get; } = [];
    public string PackageFile => Path.Combine(World.Root, "game.apk");
    public List<(UpdateStage Stage, float Progress)> Reports { get; } = [];
    public Action<UpdateStage, float> Progress => (stage, progress) => Reports.Add((stage, progress));

    public PackagedGame(UpdaterWorld world, int packs)
    {
        World = world;
        for (int i = 0; i < packs; i++)
        {
            var bytes = Catalogues.Content(PackSize, 100 + i);
            var pack = Catalogues.Pack($"p{i:000}", bytes);
            pack.location = XManifest.Location.Streaming;
            Packs.Add((pack, bytes));
        }
    }

    public byte[] CatalogueBytes => ManifestJson.Serialize(Catalogues.Of([.. Packs.Select(p => p.Pack)]), false).WrittenSpan.ToArray();

    /// <summary>Writes the package; <paramref name="inner"/> replaces the inner archive's entries when given, and
    /// a null <paramref name="inner"/> with <paramref name="withInner"/> false leaves the archive out.</summary>
    public void WritePackage(IEnumerable<(string Name, byte[] Bytes)>? inner = null, bool withInner = true)
    {
        var entries = Packs.Select(p => ("assets/bundle/" + p.Pack.name, p.Bytes)).Append(("assets/manifest", CatalogueBytes)).ToList();
        if (withInner)
            entries.Add(("assets/bundlezip", Zip(inner ?? Packs.Select(p => (p.Pack.name, p.Bytes)))));
        File.WriteAllBytes(PackageFile, Zip(entries));
    }

    public static byte[] Zip(IEnumerable<(string Name, byte[] Bytes)> entries, CompressionLevel level = CompressionLevel.Optimal)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var stream = zip.CreateEntry(name, level).Open();
                stream.Write(bytes);
            }
        }
        return memory.ToArray();
    }

    /// <summary>The device now runs from the package; the catalogue is loaded and the class sees the new paths.</summary>
    public void RunFromPackage()
    {
        ApplicationPackage.RunFrom(World.Host.Device, PackageFile);
        LoadCatalogue();
    }

    public void LoadCatalogue()
    {
        File.WriteAllBytes(World.InData(XManifest.name), CatalogueBytes);
        XManifest.Instance.Initialize();
        ProcessPackRes.ResetForTests();
    }

    public string InCache(string name) => Path.Combine(World.Data, ProcessPackRes.ACT_CACHE, name);

    /// <summary>Puts the first <paramref name="count"/> packs into the cache, dated long ago so a rewrite shows.</summary>
    public void Cache(int count)
    {
        Directory.CreateDirectory(InCache(""));
        foreach (var (pack, bytes) in Packs.Take(count))
        {
            File.WriteAllBytes(InCache(pack.name), bytes);
            File.SetLastWriteTimeUtc(InCache(pack.name), LongAgo);
        }
    }

    public static readonly DateTime LongAgo = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public bool Rewritten(string name) => File.GetLastWriteTimeUtc(InCache(name)) != LongAgo;

    public IEnumerable<UpdateStage> Stages => Reports.Select(r => r.Stage).Distinct();
}
