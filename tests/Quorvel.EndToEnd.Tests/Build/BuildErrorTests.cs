/*
 * Feeds the content build faulty content, a linked output folder, a served tree that is already
 * newer or a bad command line, and checks the exit code, often with the message and what is on
 * disk afterwards. Each content fault is a table entry that pairs an edit of the sample with a
 * piece of the expected message. The theory gets only the entry's key and looks up the rest. Exit
 * code 1 means the work was refused, 2 that the command line was not accepted.
 */
namespace Quorvel.EndToEnd.Tests.Build;

public sealed class BuildErrorTests
{
    /// <summary>Content faults the build refuses, each with what its message must say.</summary>
    private static readonly Dictionary<string, (Action<SampleContent> Break, string Message)> Faults = new()
    {
        ["unknown rule"] = (c => c.Write("bundles/rules.json", """{ "rules": [ { "directory": "ui/", "rule": "PackAll" } ] }"""), "\"PackAll\" is not one of"),
        ["rule leaving the tree"] = (c => c.Write("bundles/rules.json", """{ "rules": [ { "directory": "../ui/", "rule": "PackOneByOne" } ] }"""), "is not a relative folder path"),
        ["misspelt rule key"] = (c => c.Write("bundles/rules.json", """{ "rules": [ { "folder": "ui/", "rule": "PackOneByOne" } ] }"""), "unknown key \"folder\""),
        ["rules not JSON"] = (c => c.Write("bundles/rules.json", "{ rules: "), "rules.json:"),
        ["built-in and bundled in one pack"] = (c => c.Write("Resources/ui/logo.png", TinyPng.Solid(1, 1, 0, 0, 0)), "one is built in and the other bundled"),
        ["two assets one name"] = (c => c.Write("BundledRes/ui/frame.prefab", """{ "version": 1, "objects": [] }"""), "are both 'ui/frame' to the loader"),
        ["two scripts one container"] = (c => c.Write("scripts/game/ui.hud.lua", "return {}"), "share the container"),
        ["sheet without its texture"] = (c => c.Write("bundles/rules.json", """{ "rules": [ { "directory": "icons/", "rule": "PackOneByOne" } ] }"""), "is not in the same pack"),
        ["file no importer reads"] = (c => c.Write("BundledRes/ui/data.bin", [1, 2, 3]), "No importer reads"),
        ["data file not JSON"] = (c => c.Write("BundledRes/ui/broken.prefab", "{ \"version\": 1, "), "BundledRes/ui/broken.prefab: not valid JSON"),
        ["content named like the catalogue"] = (c => c.Write("Resources/manifest.txt", "x"), "is the catalogue's"),
        ["built-in pack deferred"] = (c => c.Write("bundles/BundleExtraPackageInfo.txt", "[PackgesCategory1]\nboot\n"), "cannot wait for a deferred download"),
        ["two scenes one name"] = (c => c.Write("BundledRes/ui/Shop.scene", """{ "version": 1, "objects": [] }"""), "have the same scene name 'Shop'"),
    };

    /// <summary>
    /// Hands out the keys alone, because xUnit cannot serialise a delegate as theory data; a new
    /// entry in the table becomes a test case with no other change.
    /// </summary>
    public static TheoryData<string> FaultNames => [.. Faults.Keys];

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void Faulty_content_is_refused_before_anything_is_written(string fault)
    {
        // Starts from content that has not been built, since the last two checks need both output
        // folders to be absent beforehand.
        using var sample = SampleContent.Create();
        var (breakContent, message) = Faults[fault];
        breakContent(sample);

        var run = ToolRun.Of("build", "--content", sample.Content, "--out", sample.Out, "--server-root", sample.ServerRoot);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Errors);
        Assert.False(Directory.Exists(sample.Out));
        Assert.False(Directory.Exists(sample.ServerRoot));
    }

    [Fact]
    public void The_build_never_writes_through_a_link_in_its_output()
    {
        using var sample = SampleContent.Create();
        var outside = Directory.CreateDirectory(Path.Combine(sample.Folder, "outside")).FullName;
        Directory.CreateDirectory(Path.Combine(sample.Out, "Resources"));
        // The link sits where the sample's built-in boot images go, so a build that followed it
        // would put them in the outside folder.
        Directory.CreateSymbolicLink(Path.Combine(sample.Out, "Resources", "boot"), outside);

        var run = ToolRun.Of("build", "--content", sample.Content, "--out", sample.Out);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("is a link", run.Errors);
        // The exit code alone would not show files written before the refusal, so the target of
        // the link must still be empty.
        Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
    }

    [Fact]
    public void A_build_does_not_take_a_served_tree_back_to_an_older_version()
    {
        using var sample = SampleContent.Built();
        sample.Write("scripts/main.lua", "print('next')\n");
        // Publishing moves the served tree on to 1.0.1126, so the plain build below would put an
        // older version in its place.
        sample.PublishChanges();
        var before = TreeSnapshot.Of(sample.ServerRoot);

        var run = ToolRun.Of("build", "--content", sample.Content, "--out", sample.Out, "--server-root", sample.ServerRoot);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("already serves 1.0.1126", run.Errors);
        // Only the served tree is compared; this test says nothing about the player output after
        // the refusal.
        Assert.Empty(before.Differences(TreeSnapshot.Of(sample.ServerRoot)));
    }

    /// <summary>
    /// xUnit gathers the strings of a row into the params array, so rows may differ in length. The
    /// first publish row has no --content, the second no --server-root.
    /// </summary>
    [Theory]
    [InlineData("build", "--platform", "osx")]
    [InlineData("build", "--frobnicate")]
    [InlineData("publish", "--server-root", "tree")]
    [InlineData("publish", "--content", "content", "--out", "out")]
    public void Bad_command_lines_are_usage_errors(params string[] args)
    {
        Assert.Equal(2, ToolRun.Of(args).ExitCode);
    }
}
