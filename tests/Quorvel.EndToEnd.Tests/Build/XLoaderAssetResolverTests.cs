/*
 * Checks how XLoaderAssetResolver turns an asset path and a sub-asset name into a sprite. One test
 * builds the whole start scene, one replaces a built-in image by a bundled copy, and one asks for
 * names the files do not hold. Each works on its own sample with ClientAssetHooks held open, whose
 * Errors show whether a lookup was reported as failed. The sample images differ in width, so the
 * width of a texture tells which copy was used.
 */
using Quorvel.Client;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.EndToEnd.Tests.Build;

public sealed class XLoaderAssetResolverTests
{
    [Fact]
    public void The_start_scene_gets_its_images_through_the_catalogue()
    {
        using var sample = SampleContent.Built();
        using var hooks = ClientAssetHooks.For(sample);

        var roots = SceneData.Build(File.ReadAllBytes(sample.OutFile("Resources/Loader.scene")), "Loader", XLoaderAssetResolver.Instance);

        var background = roots.Single(r => r.name == "BG").GetComponent<Image>()!.sprite;
        var gem = roots.Single(r => r.name == "Gem").GetComponent<Image>()!.sprite;
        // The background is the built-in 4 pixel image; the gem comes from the atlas, whose sheet
        // is 8 pixels wide.
        Assert.Equal(("bg", 4), (background?.name, background?.texture.width));
        Assert.Equal(("gem", 8), (gem?.name, gem?.texture.width));
        Assert.Empty(hooks.Errors);
    }

    [Fact]
    public void A_bundled_copy_replaces_a_built_in_image_once_the_catalogue_says_so()
    {
        using var sample = SampleContent.Built();
        // Publishing writes to the server tree and not to the build output, so the installed image
        // stays 4 pixels wide while the served pack holds the 6 pixel one.
        sample.Write("Resources/boot/bg.png", TinyPng.Solid(6, 6, 0, 0, 0));
        sample.PublishChanges();
        using var hooks = ClientAssetHooks.For(sample);
        var data = hooks.PersistentData;
        Assert.Equal(4, (XLoaderAssetResolver.Instance.Resolve("boot/bg.png", typeof(Sprite), "bg") as Sprite)?.texture.width);

        // What the resource update does with the changed pack: its served bundle into the data folder, the record to Data.
        var pack = PublishTests.ServedManifest(sample, out _).packs!.Single(p => p.name == SampleContent.Pack("boot"));
        Directory.CreateDirectory(Path.Combine(data, "bundle"));
        File.Copy(Path.Combine(sample.ServerRoot, "android", "bundle", $"{pack.name}.{pack.checksum}"), Path.Combine(data, "bundle", pack.name));
        pack.location = XManifest.Location.Data;
        // The old record goes out before the served one of the same name goes in, so the catalogue
        // does not hold the pack twice.
        XManifest.Instance.Remove(XManifest.Instance.GetPack(pack.name)!);
        XManifest.Instance.Add((XManifest.Entry)pack);
        // The catalogue must be saved before InitializeLoader, which loads it again; only then can
        // the resolver find the pack in the data folder.
        XManifest.Instance.Save("", pretty: false);
        ClientAssetHooks.InitializeLoader();

        Assert.Equal(6, (XLoaderAssetResolver.Instance.Resolve("boot/bg.png", typeof(Sprite), "bg") as Sprite)?.texture.width);
        Assert.Empty(hooks.Errors);
    }

    /// <summary>
    /// Both files exist and can be loaded; only the name inside is missing. The image holds bg, and
    /// the atlas lists coin and gem.
    /// </summary>
    [Theory]
    [InlineData("boot/bg.png", "logo")]
    [InlineData(SampleContent.AtlasPath, "star")]
    public void A_sub_asset_the_file_does_not_hold_resolves_to_nothing(string path, string subName)
    {
        using var sample = SampleContent.Built();
        using var hooks = ClientAssetHooks.For(sample);

        Assert.Null(XLoaderAssetResolver.Instance.Resolve(path, typeof(Sprite), subName));
        // The null result must come with a logged error, so a wrong name in a scene can be traced.
        Assert.Contains(hooks.Errors, e => e.Contains($"holds no Sprite named {subName}"));
    }
}
