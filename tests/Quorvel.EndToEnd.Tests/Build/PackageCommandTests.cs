using System.IO.Compression;
using Quorvel.Client;
using Quorvel.Tools.Commands;

namespace Quorvel.EndToEnd.Tests.Build;

public sealed class PackageCommandTests
{
    static Dictionary<string, byte[]> Entries(byte[] zip)
    {
        using var archive = new ZipArchive(new MemoryStream(zip));
        return archive.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var stream = e.Open();
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            return memory.ToArray();
        });
    }

    [Fact]
    public void The_package_holds_the_catalogue_and_the_shipped_packs_twice_over_and_is_the_same_every_time()
    {
        using var sample = SampleContent.Create();
        sample.Build();
        var apk = Path.Combine(sample.Folder, "game.apk");

        ToolRun.Succeeding("package", "--content", sample.Content, "--out", apk);
        var first = File.ReadAllBytes(apk);
        ToolRun.Succeeding("package", "--content", sample.Content, "--out", apk);

        Assert.Equal(first, File.ReadAllBytes(apk));
        var entries = Entries(first);
        var manifest = File.ReadAllBytes(sample.OutFile("Resources/manifest.json"));
        Assert.Equal(manifest, entries["assets/manifest"]);
        var shipped = XManifest.XManifestInfo.Parse(File.ReadAllText(sample.OutFile("Resources/manifest.json"))).packs!
            .Where(p => p.location == XManifest.Location.Streaming).Select(p => p.name).Order(StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(shipped);
        var inner = Entries(entries["assets/bundlezip"]);
        Assert.Equal(shipped, inner.Keys.Order(StringComparer.Ordinal));
        Assert.All(shipped, name =>
        {
            var built = File.ReadAllBytes(sample.OutFile("StreamingAssets/bundle/" + name));
            Assert.Equal(built, entries["assets/bundle/" + name]);
            Assert.Equal(built, inner[name]);
        });
        Assert.Equal(shipped.Length + 2, entries.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("--out game.zip")]
    [InlineData("--out game.apk --sign-key k")]
    public void A_package_needs_an_apk_file_and_no_other_option(string args)
    {
        var run = ToolRun.Of(["package", .. args.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);

        Assert.Equal(ToolCommands.BadUsage, run.ExitCode);
        Assert.Contains("quorvel-res package: ", run.Errors);
    }
}
