/*
 * Runs the updater against a loopback server whose catalogue has a correct checksum but bad
 * entries, or over a data directory with links or a stray folder planted in it, then checks what
 * was requested, written and logged. Each test starts from PrepareUsualUpdate; those that add
 * entries publish again, so the version record announces the changed catalogue. The server starts
 * next and RunUpdate plays one launch. The refusal tests share a closing assertion, while the test
 * with a link at manifest.tmp expects the update to succeed.
 */
using Quorvel.Client;
using Quorvel.Tests.Update;
using static Quorvel.Tests.Update.Catalogues;

namespace Quorvel.EndToEnd.Tests.Update;

/// <summary>
/// A remote catalogue, with a correct announced checksum, whose entries try to reach outside the persistent data
/// directory, onto the client's own files, onto each other, or through a link: it is refused whole before any
/// entry is requested, in one line naming the entries, and the old set stays in force.
/// </summary>
public class UpdaterHostileManifestTests : UpdateTest
{
    const string Refused = "UpdateResource: remote manifest refused, nothing downloaded; its entries meet the client's own files or each other: ";

    /// <summary>
    /// Packs live under bundle/, so a pack needs one more step up than a file:
    /// bundle/../../escape.bin and ../sentinel.txt both land just above the data directory. A name
    /// that stays inside, such as files/./x, must be refused too.
    /// </summary>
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
        // The entry goes straight into the catalogue, because Site.Pack and Site.File would also
        // write served content at a path built from the bad name.
        if (asPack)
            Site.Remote.packs!.Add(Pack(name, bait));
        else
            Site.Remote.files!.Add(LooseFile(name, bait));
        Site.Publish();
        await Site.StartAsync();
        // Taken after publishing and starting the server, so that only what the run writes can
        // make a difference.
        var before = World.FilesOutsideData().Order().ToList();

        RunUpdate();

        Assert.Equal(UpdaterWorld.SentinelText, File.ReadAllText(World.SentinelPath));
        Assert.Equal(before, World.FilesOutsideData().Order().ToList());
        // This absolute path is checked by itself, with the .temp suffix a download carries until
        // it is installed.
        Assert.False(File.Exists("/tmp/quorvel-absolute.bin.temp"));
        var refusal = Assert.Single(World.Lines, l => l.StartsWith(Refused));
        Assert.Contains($"{(asPack ? "pack" : "file")} \"{EntryPaths.Printable(name)}\" (unsafe name: ", refusal);
        AssertNothingDownloadedAndOldSetInForce();
    }

    /// <summary>
    /// Some rows need only one extra entry because the usual update supplies the other: p1,
    /// files/f1 and files/z are already published. A clash can also come from a download's
    /// temporary name: qq is fetched into qq.temp, which the other entry claims as its final name.
    /// </summary>
    public static TheoryData<string[], string[]> Breaches => new()
    {
        // extra entries ("pack:NAME" or a file name); what the refusal names
        { ["manifest"], ["file \"manifest\" (a name the client keeps"] },
        { ["preferences"], ["file \"preferences\" (a name the client keeps"] },
        { ["manifest.backup"], ["file \"manifest.backup\" (a name the client keeps"] },
        { ["install.journal.tmp"], ["file \"install.journal.tmp\" (a name the client keeps"] },
        { ["act_cache/manifest"], ["file \"act_cache/manifest\" (a name the client keeps"] },
        { ["bundle"], ["file \"bundle\" (a name the client keeps"] },
        { ["qq.temp", "qq"], ["file \"qq.temp\" and file \"qq\" (both use qq.temp)"] },
        { ["pack:collide", "bundle/collide"], ["pack \"collide\" and file \"bundle/collide\" (both use bundle/collide)"] },
        { ["pack:p1"], ["pack \"p1\" and pack \"p1\" (both use bundle/p1)"] },
        { ["files"], ["file \"files\" and file \"files/f1\" (files is a folder of the second)"] },
        { ["files/f1/deeper"], ["file \"files/f1\" and file \"files/f1/deeper\" (files/f1 is a folder of the second)"] },
        { ["files/z.temp/x"], ["file \"files/z\" and file \"files/z.temp/x\" (files/z.temp is a folder of the second)"] },
        // Several at once are named in the one line.
        { ["manifest", "qq.temp", "qq"], ["file \"manifest\" (", "file \"qq.temp\" and file \"qq\""] },
    };

    [Theory]
    [MemberData(nameof(Breaches))]
    public async Task Entries_that_meet_the_clients_files_or_each_other_refuse_the_whole_manifest(string[] extra, string[] named)
    {
        PrepareUsualUpdate();
        var bait = Content(1_000, 78);
        foreach (var name in extra)
        {
            if (name.StartsWith("pack:", StringComparison.Ordinal))
                Site.Pack(name[5..], bait);
            else
                Site.File(name, bait);
        }
        Site.Publish();
        await Site.StartAsync();
        var preferences = File.ReadAllBytes(World.InData("preferences"));

        RunUpdate();

        // These two checks come before the shared assertion, which relaunches the world, so they
        // see the disk as the run left it.
        Assert.Equal(preferences, File.ReadAllBytes(World.InData("preferences")));
        Assert.False(File.Exists(World.InData("manifest.backup")));
        AssertNothingDownloadedAndOldSetInForce();
        var refusal = Assert.Single(World.Lines, l => l.StartsWith(Refused));
        foreach (var text in named)
            Assert.Contains(text, refusal);
    }

    [Theory]
    [InlineData("linked", "linked/x", "linked is a link")]           // a folder below the data directory links outside
    [InlineData("files/f1.temp", "files/f1", "files/f1.temp is a link")] // a download's own name is a link
    [InlineData(null, "stray", "stray is a folder on disk")]          // a folder nothing catalogues
    public async Task A_link_or_a_folder_on_an_entrys_way_refuses_the_whole_manifest_and_nothing_is_written_through_it(
        string? link, string entry, string named)
    {
        PrepareUsualUpdate();
        var outside = Directory.CreateDirectory(Path.Combine(World.Root, "elsewhere")).FullName;
        // The file link points to a target that does not exist, so a write through it would create
        // that target and leave the outside folder no longer empty.
        if (link is null)
            Directory.CreateDirectory(World.InData(entry));
        else if (link.EndsWith(".temp", StringComparison.Ordinal))
            File.CreateSymbolicLink(World.InData(link), Path.Combine(outside, "target"));
        else
            Directory.CreateSymbolicLink(World.InData(link), outside);
        // The usual update already has files/f1; adding it again would bring in a duplicate entry
        // besides the link under test.
        if (entry != "files/f1")
            Site.File(entry, Content(1_000, 79));
        Site.Publish();
        await Site.StartAsync();

        RunUpdate();

        Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
        AssertNothingDownloadedAndOldSetInForce();
        Assert.Contains(named, Assert.Single(World.Lines, l => l.StartsWith(Refused)));
    }

    [Fact]
    public async Task A_link_where_the_remote_manifest_is_kept_is_replaced_not_followed()
    {
        PrepareUsualUpdate();
        var outside = Directory.CreateDirectory(Path.Combine(World.Root, "elsewhere")).FullName;
        // Nothing is published again here: the catalogue is valid, and only the place where it is
        // stored locally is a link.
        File.CreateSymbolicLink(World.InData("manifest.tmp"), Path.Combine(outside, "target"));
        await Site.StartAsync();

        RunUpdate();

        Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
        AssertNewSetInForce();
    }

    void AssertNothingDownloadedAndOldSetInForce()
    {
        // Fetching the catalogue is allowed, so paths under /android/manifest. are left out; a
        // request for p1, for example, would fail the comparison.
        Assert.Equal(["/api/ver/get2"], Site.Requests.Where(r => !r.StartsWith("/android/manifest.", StringComparison.Ordinal)));
        // A .temp link planted by a test may remain; a regular .temp file would be a download.
        Assert.DoesNotContain(Directory.EnumerateFiles(World.Data, "*.temp", SearchOption.AllDirectories), f => new FileInfo(f).LinkTarget is null);
        AssertOldSetInForce();
    }
}
