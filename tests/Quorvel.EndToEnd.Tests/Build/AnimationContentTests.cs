/*
 * Builds a sample content tree and checks that asset paths written inside JSON files become
 * dependencies between packs. The manifest is read first for those dependencies; then the bundles
 * are opened in a headless engine, and a controller and a skeleton are loaded from them to show
 * that their references resolve.
 */
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.EndToEnd.Tests.Build;

/// <summary>Clips, controllers and skeletons through the content build: packed, their references made pack dependencies, loaded from the bundles.</summary>
public sealed class AnimationContentTests
{
    const string Root = "Assets/BundledRes/";

    [Fact]
    public void Bundled_clips_controllers_and_skeletons_depend_on_the_packs_they_refer_to_and_load_from_them()
    {
        using var sample = SampleContent.Create();
        sample.Write("BundledRes/clips/sway.anim", """{ "loop": true, "length": 1, "curves": [ { "property": "localPosition.x", "keys": [[0, 0], [1, 4]] } ] }""");
        sample.Write("BundledRes/rigs/cook.controller", """{ "layers": [ { "states": [ { "name": "sway", "clip": { "asset": "Assets/BundledRes/clips/sway.anim" } } ] } ] }""");
        sample.Write("BundledRes/chars/coin.skeleton", """
            { "atlas": { "asset": "Assets/BundledRes/icons/coins.spriteatlas" }, "bones": [ { "name": "root" } ],
              "slots": [ { "name": "face", "bone": "root", "attachment": "gem", "attachments": { "gem": { "sprite": "gem" } } } ] }
            """);
        sample.Build();

        var manifest = XManifest.XManifestInfo.Parse(File.ReadAllText(sample.OutFile("Resources/manifest.json")));
        // The joined list is compared whole, so an extra dependency fails as well as a missing
        // one. Single throws if the pack is absent or listed twice.
        string DependenciesOf(string bundle) => string.Join(",", manifest.packs!.Single(p => p.name == SampleContent.Pack(bundle)).dependencies);
        Assert.Equal(SampleContent.Pack("clips"), DependenciesOf("rigs"));
        Assert.Equal(SampleContent.Pack("icons"), DependenciesOf("chars"));

        using var host = EngineHost.CreateHeadless();
        AssetBundle Open(string bundle) => AssetBundle.LoadFromFile(sample.OutFile("StreamingAssets/bundle/" + SampleContent.Pack(bundle)))!;
        // The packs referred to are opened ahead of those that need them. The order also fixes the
        // indexes 2 and 3 used below.
        var bundles = new[] { Open("clips"), Open("icons"), Open("rigs"), Open("chars") };
        var controller = bundles[2].LoadAsset<AnimatorController>(Root + "rigs/cook.controller");
        var skeleton = bundles[3].LoadAsset<SkeletonData>(Root + "chars/coin.skeleton");

        Assert.Equal(["sway"], controller!.animationClips.Select(c => c.name));
        Assert.Equal((1, "coins"), (skeleton!.slotCount, skeleton.atlas.tag));
        // Unloading comes before the host is disposed at the end of the method.
        foreach (var b in bundles)
            b.Unload(true);
    }
}
