/*
 * Runs the client's updater inside the test process against a live server. Install lays out the
 * built sample as a shipped player, the updater fetches what was published since, and after a
 * relaunch the loader must return the new content. Resources.RootPath is shared by the whole
 * process, so the test keeps the old value before the try block and puts it back at the end.
 */
using Quorvel.Client;
using Quorvel.Engine;
using Quorvel.Tests.Update;

namespace Quorvel.EndToEnd.Tests.Build;

/// <summary>A player installed from a build updates itself, with the real update sequence, from the next published version.</summary>
public sealed class UpdateFromPublishedTreeTests
{
    [Fact]
    public async Task The_update_fetches_the_published_changes_and_the_player_then_loads_them()
    {
        using var sample = SampleContent.Built();
        // One script and the sheet inside the icons pack change, which gives the total of 2
        // expected in the log.
        sample.Write("scripts/main.lua", "print('published')\n");
        sample.Write("BundledRes/" + SampleContent.SheetPath, TinyPng.Solid(16, 16, 0, 0, 255));
        sample.PublishChanges();

        using var world = new UpdaterWorld();
        var resourcesRoot = Resources.RootPath;
        try
        {
            Install(sample, world);
            await using var server = await sample.ServeAsync();
            // The server picks a free port when it starts, so the address can only be set after
            // ServeAsync, and it must be set before the updater runs.
            GameConfig.versionRequestUrl = new Uri(server.BaseAddress, "api/ver/get2").ToString();

            world.RunToEnd(Updater.DoUpdate(world.Progress));

            Assert.True(world.Logged("UpdateResource: all update done total:2 ver:1.0.1126"), string.Join('\n', world.Lines));
            var served = PublishTests.ServedManifest(sample, out _);
            var icons = served.packs!.Single(p => p.name == SampleContent.Pack("icons"));
            Assert.Equal(
                File.ReadAllBytes(Path.Combine(sample.ServerRoot, "android", "bundle", $"{icons.name}.{icons.checksum}")),
                File.ReadAllBytes(world.InData("bundle/" + icons.name)));
            // The list is complete and in ordinal order, like the sorted names found. A leftover
            // temporary file or a pack that had not changed would fail it.
            Assert.Equal(["bundle/" + icons.name, LuaFilePicker.ContainerPath(SampleContent.MainModule), XManifest.name],
                Directory.EnumerateFiles(world.Data, "*", SearchOption.AllDirectories)
                    .Select(f => Path.GetRelativePath(world.Data, f).Replace('\\', '/'))
                    .Where(f => f != "preferences")
                    .Order(StringComparer.Ordinal));

            // The relaunch and the new loader come first so that the assertions below read the
            // installed catalogue.
            world.Relaunch();
            ClientAssetHooks.InitializeLoader();
            Assert.Equal("print('published')\n", System.Text.Encoding.UTF8.GetString(LuaFilePicker.Load(SampleContent.MainModule)!));
            // The sheet was 8 pixels wide in the build and 16 when published, so the width tells
            // which pack was loaded. The tree file did not change and must still load from the
            // installed build.
            Assert.Equal(16, XLoader.Load<SpriteAtlas>(SampleContent.AtlasPath)?.GetSprite("gem")?.texture.width);
            Assert.Equal(SampleContent.TreeBytes, XLoader.Load<BufferAsset>(SampleContent.LooseFile)?.bytes);
        }
        finally
        {
            Resources.RootPath = resourcesRoot;
        }
    }

    // The player as installed: the build's resources and streaming bundles, no catalogue of its own yet.
    private static void Install(SampleContent sample, UpdaterWorld world)
    {
        // Resources are read in place from the build output, while the bundles are copied below
        // the world's own root.
        Resources.RootPath = sample.OutFile("Resources");
        AssetsEnvironment.LoadResourceText = name => Resources.Load<TextAsset>(name)?.text;
        var streaming = Path.Combine(world.Root, "streaming", "bundle");
        Directory.CreateDirectory(streaming);
        foreach (var bundle in Directory.EnumerateFiles(sample.OutFile("StreamingAssets/bundle")))
        {
            File.Copy(bundle, Path.Combine(streaming, Path.GetFileName(bundle)));
        }
    }
}
