using System.Text;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.EndToEnd.Tests.Build;

public sealed class ScriptContainerTests
{
    [Theory]
    [InlineData(SampleContent.MainModule, "scripts/main.lua")]
    [InlineData(SampleContent.HudModule, "scripts/game/ui/hud.lua")]
    [InlineData("game/ui/hud", "scripts/game/ui/hud.lua")]
    public void A_module_ships_as_its_source_under_the_container_path_require_looks_for(string module, string source)
    {
        using var sample = SampleContent.Create();
        sample.Build();
        var bytes = File.ReadAllBytes(Path.Combine(sample.Content, source));
        var container = LuaFilePicker.ContainerPath(module);

        Assert.Equal(bytes, File.ReadAllBytes(sample.OutFile($"Resources/{container}.bytes")));
        var record = XManifest.XManifestInfo.Parse(File.ReadAllText(sample.OutFile("Resources/manifest.json"))).files!.Single(f => f.name == container);
        Assert.Equal(XManifest.Location.Resource, record.location);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(sample.ServerRoot, "android", $"{container}.{record.checksum}")));

        using var host = EngineHost.CreateHeadless();
        using var hooks = new ClientAssetHooks(sample.Out, Path.Combine(sample.Folder, "data"));
        ClientAssetHooks.InitializeLoader();
        Assert.Equal(Encoding.UTF8.GetString(bytes), Encoding.UTF8.GetString(LuaFilePicker.Load(module)!));
    }

    [Theory]
    [InlineData(SampleContent.MainModule)]
    [InlineData(SampleContent.HudModule)]
    public void After_an_update_a_module_comes_from_the_data_folder(string module)
    {
        using var sample = SampleContent.Create();
        sample.Build();
        using var host = EngineHost.CreateHeadless();
        var data = Path.Combine(sample.Folder, "data");
        using var hooks = new ClientAssetHooks(sample.Out, data);
        ClientAssetHooks.InitializeLoader();

        InstallUpdatedFile(data, LuaFilePicker.ContainerPath(module), "print('updated')\n"u8.ToArray());

        Assert.Equal("print('updated')\n", Encoding.UTF8.GetString(LuaFilePicker.Load(module)!));
    }

    [Fact]
    public void After_an_update_a_loose_data_file_comes_from_the_data_folder()
    {
        using var sample = SampleContent.Create();
        sample.Build();
        using var host = EngineHost.CreateHeadless();
        var data = Path.Combine(sample.Folder, "data");
        using var hooks = new ClientAssetHooks(sample.Out, data);
        ClientAssetHooks.InitializeLoader();
        Assert.Equal(SampleContent.TreeBytes, XLoader.Load<BufferAsset>(SampleContent.LooseFile)!.bytes);

        InstallUpdatedFile(data, SampleContent.LooseFile, [1, 2, 3]);

        Assert.Equal([1, 2, 3], XLoader.Load<BufferAsset>(SampleContent.LooseFile)!.bytes);
    }

    // What the resource update does with a changed file: its new copy at <data>/<name>, its record moved to Data,
    // the catalogue saved and loaded again.
    private static void InstallUpdatedFile(string data, string name, byte[] bytes)
    {
        var path = Path.Combine(data, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        XManifest.Instance.GetFile(name)!.location = XManifest.Location.Data;
        XManifest.Instance.Save("", pretty: false);
        ClientAssetHooks.InitializeLoader();
    }
}
