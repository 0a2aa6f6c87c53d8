using System.Text;
using Quorvel.Client;
using Quorvel.Tools.Serving;

namespace Quorvel.EndToEnd.Tests.Build;

/// <summary>
/// A small content folder in a fresh temporary folder, with one of each thing the build handles: built-in start
/// scenes and boot images, a template in one pack referring to an atlas in another, a scene packed alone, a loose
/// data file, a pack of a deferred category, two script modules, the rules and the two pack lists. The output
/// folders of a test go beside it.
/// </summary>
internal sealed class SampleContent : IDisposable
{
    public const string MainModule = "main";
    public const string HudModule = "game.ui.hud";
    public const string LooseFile = "btdatas/tree.bytes";
    public const string SheetPath = "icons/sheet.png";
    public const string AtlasPath = "icons/coins.spriteatlas";
    public const string MainSource = "print('main')\n";

    public const string Rules = """
        // boot images as one built-in pack; icons and extra fall to the parent-folder default
        { "rules": [
            { "directory": "boot/", "rule": "PackToRootFolder" },
            { "directory": "btdatas/", "rule": "DoNotPack" },
            { "directory": "scenes/", "rule": "PackOneByOne" },
            { "directory": "ui/", "rule": "PackToRootFolder" },
        ] }
        """;

    /// <summary>The start scene: a built-in image and a sprite picked out of a bundled atlas.</summary>
    public const string LoaderScene = """
        { "version": 1, "objects": [
            { "id": 1, "name": "BG", "components": [ { "id": 2, "type": "Image", "fields": { "_sprite": { "asset": "boot/bg.png", "name": "bg" } } } ] },
            { "id": 3, "name": "Gem", "components": [ { "id": 4, "type": "Image", "fields": { "_sprite": { "asset": "icons/coins.spriteatlas", "name": "gem" } } } ] } ] }
        """;

    public static readonly byte[] TreeBytes = [0x16, 0, 0, 0, 2, 0x6E, 0, 1, 0, 0, 0, 0, 0xFF, 0x80];

    private SampleContent(string folder)
    {
        Folder = folder;
        Write("Resources/Loader.scene", LoaderScene);
        Write("Resources/ReLoader.scene", """{ "version": 1, "objects": [] }""");
        Write("Resources/localization.asset", """{ "type": "TextLocalization", "fields": {} }""");
        Write("Resources/boot/bg.png", TinyPng.Solid(4, 4, 200, 30, 30));
        Write("Resources/boot/logo.png", TinyPng.Solid(2, 2, 30, 200, 30));
        Write("settings/buildsettings.json", """{ "appId": "0123456789abcdef" }""");
        Write("BundledRes/ui/panel.prefab", """
            { "version": 1, "objects": [ { "id": 1, "name": "Panel", "components": [
                { "id": 2, "type": "Image", "fields": { "_sprite": { "asset": "Assets/BundledRes/icons/coins.spriteatlas", "name": "coin" } } } ] } ] }
            """);
        Write("BundledRes/ui/frame.png", TinyPng.Solid(3, 3, 10, 10, 200));
        Write("BundledRes/" + SheetPath, TinyPng.Solid(8, 8, 250, 200, 0));
        Write("BundledRes/" + AtlasPath, """{ "tag": "coins", "texture": "sheet.png", "sprites": [ { "name": "coin" }, { "name": "gem" } ] }""");
        Write("BundledRes/scenes/Shop.scene", """{ "version": 1, "objects": [ { "id": 1, "name": "Counter" } ] }""");
        Write("BundledRes/" + LooseFile, TreeBytes);
        Write("BundledRes/extra/bonus.txt", "bonus level\n");
        Write("scripts/main.lua", MainSource);
        Write("scripts/game/ui/hud.lua", "return { shown = true }\n");
        Write("bundles/rules.json", Rules);
        Write("bundles/BundleExtraInfo.txt", "[CacheAllTime]\nui\n[CacheInScene]\nscenes_shop\n[NotCache]\nextra\n");
        Write("bundles/BundleExtraPackageInfo.txt", "[PackgesCategory2]\nextra\n");
    }

    /// <summary>The temporary folder holding the content and the test's outputs.</summary>
    public string Folder { get; }

    public string Content => Path.Combine(Folder, "content");

    public string Out => Path.Combine(Folder, "out");

    public string ServerRoot => Path.Combine(Folder, "tree");

    public static SampleContent Create() => new(Directory.CreateTempSubdirectory("quorvel-content-").FullName);

    /// <summary>A fresh sample, built once with a server tree.</summary>
    public static SampleContent Built()
    {
        var sample = Create();
        sample.Build();
        return sample;
    }

    /// <summary>The pack name of a bundle name: the MD5 the rules give.</summary>
    public static string Pack(string bundleName) => GHelper.Md5Sum(bundleName);

    public void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Delete(string relative) => File.Delete(Path.Combine(Content, relative));

    /// <summary>quorvel-res build of this content into <see cref="Out"/> and the server tree.</summary>
    public ToolRun Build(string? outFolder = null) =>
        ToolRun.Succeeding("build", "--content", Content, "--out", outFolder ?? Out, "--server-root", ServerRoot);

    public ToolRun Publish() => ToolRun.Of("publish", "--content", Content, "--server-root", ServerRoot);

    /// <summary>Publishes the content as it is now, which must succeed.</summary>
    public void PublishChanges()
    {
        var run = Publish();
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
    }

    /// <summary>The tool's server over the server tree, on a free loopback port.</summary>
    public Task<ContentServer> ServeAsync() => ContentServer.StartAsync(ServeCommandLine.Parse(["--root", ServerRoot, "--port", "0"]).Options);

    public string OutFile(string relative) => Path.Combine(Out, relative);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleaning.
        }
    }
}
