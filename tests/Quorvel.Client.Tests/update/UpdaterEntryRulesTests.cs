/*
 * Checks two rules that need no download: which entry names may become files below the data
 * directory, and how long failed entries are retried. The name tests ask EntryPaths for a refusal,
 * where null means accepted, and compare the paths that names resolve to. The retry test feeds a
 * written sequence of failures to one shared EntryRetryBudget.
 */
using Quorvel.Tests.Update;

namespace Quorvel.Client.Tests.update;

/// <summary>The per-entry rules of a resource update that need no server: which names may become files, and
/// the shared retry budget.</summary>
public class UpdaterEntryRulesTests
{
    [Theory]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("../outside")]
    [InlineData("files/../../outside")]
    [InlineData("./here")]
    [InlineData("files/./x")]
    [InlineData("files//x")]
    [InlineData("files/")]
    [InlineData("..")]
    [InlineData("files\\x")]
    [InlineData("C:x")]
    [InlineData("c:/windows/x")]
    [InlineData("a:b")]
    [InlineData("line\nbreak")]
    [InlineData("nul\0x")]
    [InlineData("del\u007f")]
    public void Names_that_could_leave_the_data_directory_are_refused(string name)
    {
        using var world = new UpdaterWorld();
        // The same name is tried as a loose file and as a pack, because the two kinds resolve to
        // different folders and both must refuse it.
        Assert.NotNull(EntryPaths.Refusal(Catalogues.LooseFile(name, [1])));
        Assert.NotNull(EntryPaths.Refusal(Catalogues.Pack(name, [1])));
    }

    [Theory]
    [InlineData("files/0123456789abcdef0123456789abcdef")]
    [InlineData("config.json")]
    [InlineData("a.b/c..d")]
    public void Ordinary_names_are_accepted_and_land_below_the_data_directory(string name)
    {
        using var world = new UpdaterWorld();
        var file = Catalogues.LooseFile(name, [1]);
        Assert.Null(EntryPaths.Refusal(file));
        // The expected path is joined with a plain slash, not Path.Combine, since the comparison
        // is on the exact string. A loose file lands directly below the data directory, a pack
        // below its "bundle" folder.
        Assert.Equal(world.Data + "/" + name, Updater.GetResourceFullPath(file));
        Assert.Equal(world.Data + "/bundle/x1", Updater.GetResourceFullPath(Catalogues.Pack("x1", [1])));
    }

    [Fact]
    public void A_refused_name_makes_no_folder()
    {
        using var world = new UpdaterWorld();
        // The data directory is "data" below the root, so this name would resolve to
        // "made-by-update" beside it; working out the path must not create that folder.
        Updater.GetResourceFullPath(Catalogues.LooseFile("../made-by-update/x", [1]));
        Assert.False(Directory.Exists(Path.Combine(world.Root, "made-by-update")));
    }

    [Fact]
    public void Entries_of_other_kinds_keep_their_bare_name_and_so_are_refused_outside_the_data_directory()
    {
        using var world = new UpdaterWorld();
        var sprites = new XManifest.SpritePack { name = "atlas" };
        Assert.Equal("atlas", EntryPaths.FinalPath(sprites));
        Assert.NotNull(EntryPaths.Refusal(sprites));
    }

    [Theory]
    // failures in order; whether the last one is still retried
    [InlineData("A", true)]
    [InlineData("A A", true)]
    [InlineData("A A A", false)]       // a third failure of one entry
    [InlineData("A B A", true)]        // A's second failure: nobody had failed twice yet
    [InlineData("A A B", true)]        // a first failure is always retried
    [InlineData("A A B B", false)]     // B again after A failed twice
    [InlineData("A B A B", false)]
    [InlineData("A B C B", true)]
    public void An_entry_is_retried_until_some_entry_has_failed_twice(string failures, bool lastRetried)
    {
        // One EntryDiff is kept per letter, so a repeated letter reaches the budget as the same
        // entry failing again.
        var entries = new Dictionary<string, XManifest.EntryDiff>();
        var budget = new EntryRetryBudget();
        bool retried = true;
        // In "A A B B", A's second failure is retried, B's first is too, and B's second is not,
        // because A had already failed twice. In "A B C B", B's second failure is retried, as no
        // entry had reached two before it.
        foreach (var name in failures.Split(' '))
        {
            Assert.True(retried, "a failure after the run was given up");
            if (!entries.TryGetValue(name, out var entry))
                entries[name] = entry = new XManifest.EntryDiff(XManifest.EntryType.File, null, Catalogues.LooseFile(name, [1]));
            retried = budget.AllowsRetry(entry);
        }
        Assert.Equal(lastRetried, retried);
    }
}
