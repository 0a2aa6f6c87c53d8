/*
 * Writes pack lists into sample content, builds it and reads from the built manifest which cache
 * type and download category each pack got. PackLists.Load is also called directly on the same
 * content, because its Sources tell where each of the two lists came from. Together the tests walk
 * down the fallbacks: the list files under bundles, then the BundleExtraInfo text resource, then
 * no list at all.
 */
using Quorvel.Client;
using Quorvel.Tools.Build;

namespace Quorvel.EndToEnd.Tests.Build;

/// <summary>The two pack lists as the content build finds them and applies them to the catalogue.</summary>
public sealed class PackListTests
{
    static Dictionary<string, XManifest.Pack> BuiltPacks(SampleContent sample) => BuiltPacks(sample, out _);

    static Dictionary<string, XManifest.Pack> BuiltPacks(SampleContent sample, out ToolRun run)
    {
        // Each call builds anew, so edits made to the sample between two calls take effect.
        run = sample.Build();
        var manifest = XManifest.XManifestInfo.Parse(File.ReadAllText(sample.OutFile("Resources/manifest.json")));
        return manifest.packs!.ToDictionary(p => p.name);
    }

    [Fact]
    public void Lists_name_packs_by_bundle_or_pack_name_and_a_name_of_no_pack_is_a_warning()
    {
        using var sample = SampleContent.Create();
        // Here ui is listed by its pack name and icons by its bundle name, to cover both
        // spellings; scenes_shop is left out and so gets AllTime.
        sample.Write("bundles/BundleExtraInfo.txt", $"[NotCache]\n{SampleContent.Pack("ui")}\n[CacheInScene]\nicons\nno_such_pack\n");
        // With extra in two categories the result is Package1, so neither the first section nor
        // the highest number wins.
        sample.Write("bundles/BundleExtraPackageInfo.txt", "[PackgesCategory3]\nextra\n[PackgesCategory1]\nextra\n");

        var packs = BuiltPacks(sample, out var run);

        Assert.Equal(XManifest.CacheType.None, packs[SampleContent.Pack("ui")].cacheType);
        Assert.Equal(XManifest.CacheType.InScene, packs[SampleContent.Pack("icons")].cacheType);
        Assert.Equal(XManifest.CacheType.AllTime, packs[SampleContent.Pack("scenes_shop")].cacheType);
        Assert.Equal(XManifest.PackageType.Package1, packs[SampleContent.Pack("extra")].packageType);
        Assert.Contains("warning: BundleExtraInfo.txt [CacheInScene] names 'no_such_pack', which is no pack of this content", run.Output);
        var lists = PackLists.Load(new ContentFolders(sample.Content));
        Assert.Equal([$"...Load BundleExtraInfo in path: {Path.Combine(sample.Content, "bundles", "BundleExtraInfo.txt")}...",
            $"...Load BundleExtraInfo in path: {Path.Combine(sample.Content, "bundles", "BundleExtraPackageInfo.txt")}..."], lists.Sources);
    }

    [Fact]
    public void Without_the_list_files_the_built_in_text_resource_stands_in_and_without_it_every_pack_stays_loaded()
    {
        using var sample = SampleContent.Create();
        sample.Delete("bundles/BundleExtraInfo.txt");
        sample.Delete("bundles/BundleExtraPackageInfo.txt");
        // This one resource stands in for both files, so it holds sections of both kinds.
        sample.Write("Resources/BundleExtraInfo.txt", "[NotCache]\nicons\n[PackgesCategory2]\nextra\n");

        var packs = BuiltPacks(sample);

        Assert.Equal(XManifest.CacheType.None, packs[SampleContent.Pack("icons")].cacheType);
        Assert.Equal(XManifest.PackageType.Package2, packs[SampleContent.Pack("extra")].packageType);
        // There is one line for each list, equal here because both fall back to the same resource.
        Assert.Equal(["...Load BundleExtraInfo in Resources...", "...Load BundleExtraInfo in Resources..."],
            PackLists.Load(new ContentFolders(sample.Content)).Sources);

        sample.Delete("Resources/BundleExtraInfo.txt");
        packs = BuiltPacks(sample);

        // Even extra, which was Package2 one build earlier, is back at the defaults, so a rebuild
        // carries no list settings over from the previous output.
        Assert.All(packs.Values, p => Assert.Equal((XManifest.CacheType.AllTime, XManifest.PackageType.None), (p.cacheType, p.packageType)));
        Assert.Equal(["...BundleExtraInfo not exist...", "...BundleExtraInfo not exist..."], PackLists.Load(new ContentFolders(sample.Content)).Sources);
    }
}
