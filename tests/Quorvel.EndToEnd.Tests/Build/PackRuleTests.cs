using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.EndToEnd.Tests.Build;

public sealed class PackRuleTests
{
    /// <summary>rules.json (null: no file), a file under BundledRes/, the bundle name it must land in (null: a loose file).</summary>
    public static TheoryData<string?, string, string?> Cases => new()
    {
        { null, "ui/icons/coin.png", "ui" },
        { null, "UI/Big.png", "ui" },
        { Rules(("ui/", "PackToRootFolder")), "ui/icons/coin.png", "ui" },
        { Rules(("ui/", "PackToParentFolder")), "ui/icons/coin.png", "ui_icons" },
        { Rules(("ui/", "PackOneByOne")), "ui/icons/coin.png", "ui_icons_coin" },
        { Rules(("ui", "PackOneByOne")), "ui/Coin.prefab", "ui_coin" },
        { Rules(("ui/", "PackToRootFolder"), ("ui/icons/", "PackOneByOne")), "ui/icons/coin.png", "ui" },
        { Rules(("ui/icons/", "PackOneByOne"), ("ui/", "PackToRootFolder")), "ui/icons/coin.png", "ui_icons_coin" },
        { Rules(("ui/", "PackToRootFolder")), "misc/a/b.txt", "misc_a" },
        { Rules(("data/", "DoNotPack")), "data/table.bytes", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bundles_are_named_by_the_rules_as_the_loader_names_them(string? rules, string path, string? bundleName)
    {
        using var sample = SampleContent.Create();
        Directory.Delete(Path.Combine(sample.Content, "BundledRes"), recursive: true);
        sample.Delete("bundles/BundleExtraInfo.txt");
        sample.Delete("bundles/BundleExtraPackageInfo.txt");
        if (rules is null)
        {
            sample.Delete("bundles/rules.json");
        }
        else
        {
            sample.Write("bundles/rules.json", rules);
        }

        var bytes = path.EndsWith(".png") ? TinyPng.Solid(1, 1, 1, 2, 3) : "{}"u8.ToArray();
        sample.Write("BundledRes/" + path, bytes);
        sample.Build();

        var manifest = XManifest.XManifestInfo.Parse(File.ReadAllText(sample.OutFile("Resources/manifest.json")));
        var withoutExtension = path[..path.LastIndexOf('.')];
        Assert.Equal(bundleName, BundlePackRule.CalculateBundleNameByPath(withoutExtension, manifest.bundleRules!));
        if (bundleName is null)
        {
            Assert.Contains(manifest.files!, f => f.name == path);
            Assert.Equal(bytes, File.ReadAllBytes(sample.OutFile("Resources/" + path)));
            Assert.DoesNotContain(manifest.packs!, p => p.files.Contains(path));
            return;
        }

        var pack = Assert.Single(manifest.packs!, p => p.files.Contains(path));
        Assert.Equal(GHelper.Md5Sum(bundleName), pack.name);
        using var host = EngineHost.CreateHeadless();
        var bundle = AssetBundle.LoadFromFile(sample.OutFile("StreamingAssets/bundle/" + pack.name));
        Assert.NotNull(bundle);
        Assert.Contains("Assets/BundledRes/" + path, bundle.GetAllAssetNames());
        bundle.Unload(false);
    }

    private static string Rules(params (string Directory, string Rule)[] rules) =>
        "{ \"rules\": [" + string.Join(", ", rules.Select(r => $"{{ \"directory\": \"{r.Directory}\", \"rule\": \"{r.Rule}\" }}")) + "] }";
}
