/*
 * Checks that a script module reaches the client as its source bytes, both as built and after an
 * update. The first test follows one module from the source file to the built resource, its
 * manifest record, the server copy and the text LuaFilePicker returns. The second plays the
 * installing half of an update by hand and loads the same name again. Each test builds a fresh
 * sample and takes ClientAssetHooks before its first load.
 */
using System.Text;
using Quorvel.Client;

namespace Quorvel.EndToEnd.Tests.Build;

public sealed class ScriptContainerTests
{
    /// <summary>
    /// The dotted and the slashed spelling of the hud module must both lead to the bytes of one
    /// source file.
    /// </summary>
    [Theory]
    [InlineData(SampleContent.MainModule, "scripts/main.lua")]
    [InlineData(SampleContent.HudModule, "scripts/game/ui/hud.lua")]
    [InlineData("game/ui/hud", "scripts/game/ui/hud.lua")]
    public void A_module_ships_as_its_source_under_the_container_path_require_looks_for(string module, string source)
    {
        using var sample = SampleContent.Built();
        var bytes = File.ReadAllBytes(Path.Combine(sample.Content, source));
        var container = LuaFilePicker.ContainerPath(module);

        Assert.Equal(bytes, File.ReadAllBytes(sample.OutFile($"Resources/{container}.bytes")));
        // Single also fails the test when the manifest lists the container twice or not at all.
        var record = XManifest.XManifestInfo.Parse(File.ReadAllText(sample.OutFile("Resources/manifest.json"))).files!.Single(f => f.name == container);
        Assert.Equal(XManifest.Location.Resource, record.location);
        // The server copy is named by the checksum in the built manifest, so this read fails if
        // build output and server tree disagree.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(sample.ServerRoot, "android", $"{container}.{record.checksum}")));

        using var hooks = ClientAssetHooks.For(sample);
        Assert.Equal(Encoding.UTF8.GetString(bytes), Encoding.UTF8.GetString(LuaFilePicker.Load(module)!));
    }

    [Theory]
    [InlineData(SampleContent.MainModule, true)]
    [InlineData(SampleContent.HudModule, true)]
    [InlineData(SampleContent.LooseFile, false)]
    public void After_an_update_the_file_comes_from_the_data_folder(string asked, bool isModule)
    {
        using var sample = SampleContent.Built();
        using var hooks = ClientAssetHooks.For(sample);
        byte[]? Load() => isModule ? LuaFilePicker.Load(asked) : XLoader.Load<BufferAsset>(asked)?.bytes;
        var updated = "print('updated')\n"u8.ToArray();
        // Loading before the update shows that the built file was readable, and a copy kept from
        // this load would fail the last assertion.
        Assert.NotNull(Load());

        InstallUpdatedFile(hooks.PersistentData, isModule ? LuaFilePicker.ContainerPath(asked) : asked, updated);

        Assert.Equal(updated, Load());
    }

    // What the resource update does with a changed file: its new copy at <data>/<name>, its record moved to Data,
    // the catalogue saved and loaded again.
    private static void InstallUpdatedFile(string data, string name, byte[] bytes)
    {
        var path = Path.Combine(data, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        // Only the location changes; the record keeps the checksum and size of the built file. The
        // save has to come before InitializeLoader, which reads the catalogue back.
        XManifest.Instance.GetFile(name)!.location = XManifest.Location.Data;
        XManifest.Instance.Save("", pretty: false);
        ClientAssetHooks.InitializeLoader();
    }
}
