using Quorvel.Client;
using Quorvel.Tests.Update;
using static Quorvel.Tests.Update.Catalogues;

namespace Quorvel.EndToEnd.Tests.Update;

/// <summary>A remote catalogue whose names try to reach outside the persistent data directory.</summary>
public class UpdaterHostileManifestTests : UpdateTest
{
    public static TheoryData<string, bool> HostileNames => new()
    {
        // name; as a pack (else a file)
        { "../sentinel.txt", false },
        { "files/../../sentinel.txt", false },
        { "../../escape.bin", true },
        { "/tmp/quorvel-absolute.bin", false },
        { "..\\sentinel.txt", false },
        { "C:sentinel.txt", true },
        { "files/./x", false },
        { "", false },
        { "evil\nname", true },
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public async Task A_hostile_name_writes_nothing_anywhere_and_nothing_is_installed(string name, bool asPack)
    {
        PrepareUsualUpdate();
        var bait = Content(1_000, 77);
        if (asPack)
            Site.Remote.packs!.Add(Pack(name, bait));
        else
            Site.Remote.files!.Add(LooseFile(name, bait));
        Site.Publish();
        await Site.StartAsync();
        var before = World.FilesOutsideData().Order().ToList();

        RunUpdate();

        Assert.Equal(UpdaterWorld.SentinelText, File.ReadAllText(World.SentinelPath));
        Assert.Equal(before, World.FilesOutsideData().Order().ToList());
        Assert.False(File.Exists("/tmp/quorvel-absolute.bin.temp"));
        Assert.Equal(3, World.Lines.Count(l => l.StartsWith($"UpdateResource: {EntryPaths.Printable(name)} refused, its name is unsafe (")));
        Assert.DoesNotContain(Site.Requests, r => r.Contains(Crc(bait).ToString()));
        Assert.DoesNotContain(Directory.EnumerateFiles(World.Data, "*", SearchOption.AllDirectories),
            f => new FileInfo(f).Length == bait.Length);
        Assert.Equal(NewP1, File.ReadAllBytes(World.InData("bundle/p1.temp")));
        AssertOldSetInForce();
    }
}
