/*
 * Runs the player headless from a package file and checks how it fills act_cache in its data
 * directory. The package is a fixture shared by the tests, while each test has its own temporary
 * folder, so a first run meets an empty cache and a second run in the same test meets what the
 * first one left. Results are read from the printed lines and by comparing the cached files with
 * the packs inside the package.
 */
using Quorvel.EndToEnd.Tests.Update;

namespace Quorvel.EndToEnd.Tests.Player;

/// <summary>
/// The real player run headless from the sample game's package, as the Android player runs from its own: the first
/// run extracts the packs into act_cache, later runs find them in place; the game boots either way.
/// </summary>
public sealed class PackagedPlayerTests(SamplePackage package) : IClassFixture<SamplePackage>, IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    readonly string _dir = Directory.CreateTempSubdirectory("quorvel-packaged-").FullName;

    /// <summary>
    /// Stays the same for the runs within one test, which is what lets a later run find the earlier
    /// one's cache.
    /// </summary>
    string Data => Path.Combine(_dir, "data");

    string InCache(string name) => Path.Combine(Data, "act_cache", name);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Runs the player from <paramref name="apk"/>; returns everything it printed, after checking that the
    /// scripts printed <paramref name="booted"/>.</summary>
    string Run(string apk, string scene = "Loader", string booted = "main: first screen ready")
    {
        // Fails early on a non-zero exit code, a missing boot line or a printed exception, so
        // callers only check what is special to them.
        var result = PlayerProcess.Run("dotnet",
            [PlayerProcess.PlayerDll(), "--headless", "--frames", "240", "--data-dir", Data, "--package", apk, "--scene", scene], _dir, Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        var printed = result.Output + result.Errors;
        Assert.Contains($"ProcessPackRes: running from the package {apk}", printed);
        Assert.Contains(booted, printed);
        Assert.DoesNotContain("[exception]", printed);
        return printed;
    }

    [Fact]
    public void The_first_run_extracts_every_pack_into_act_cache_and_the_second_finds_them_in_place()
    {
        var packs = package.InnerPacks();
        // The Assert.All checks below would pass on an empty set.
        Assert.NotEmpty(packs);

        var first = Run(package.File);

        Assert.Contains($"ProcessPackRes: {packs.Count} files extracted into act_cache, 0 damaged", first);
        Assert.All(packs, p => Assert.Equal(p.Value, File.ReadAllBytes(InCache(p.Key))));
        Assert.True(File.Exists(InCache("manifest")));
        // Taken between the runs; equal times afterwards prove that the second run did not rewrite
        // the files.
        var written = packs.Keys.ToDictionary(n => n, n => File.GetLastWriteTimeUtc(InCache(n)));

        var second = Run(package.File);

        Assert.Contains("ProcessPackRes: CheckDataIntegrity", second);
        Assert.DoesNotContain("files extracted into act_cache", second);
        Assert.All(written, w => Assert.Equal(w.Value, File.GetLastWriteTimeUtc(InCache(w.Key))));
    }

    [Fact]
    public void A_damaged_pack_in_the_package_fails_the_check_is_left_out_and_the_game_boots_from_the_package()
    {
        var packs = package.InnerPacks();
        var (name, bytes) = packs.MaxBy(p => p.Value.Length);
        // Works on a copy so that the bytes obtained from the shared fixture stay as they are.
        var changed = (byte[])bytes.Clone();
        // Flips a single bit in the middle: the length is unchanged, so the checksum has to reveal
        // the damage.
        changed[changed.Length / 2] ^= 0x40;
        var apk = package.CopyWithInnerPack(name, changed);

        // The effects demo loads effects and sounds from the packs, read from inside the package.
        var printed = Run(apk, "ShootingDemo", "shooting demo: effects preloaded");

        Assert.Contains($"ProcessPackRes: {name} in bundlezip is damaged and was not extracted: its checksum", printed);
        Assert.Contains($"ProcessPackRes: {packs.Count - 1} files extracted into act_cache, 1 damaged", printed);
        Assert.False(File.Exists(InCache(name)));
        Assert.DoesNotContain("AssetBundle '", printed);

        // The damaged pack was never cached, so the next run counts it as outstanding: with 5
        // packs it reports 4 of 5, 1 to extract.
        printed = Run(apk);
        Assert.Contains($"ProcessPackRes: act_cache holds {packs.Count - 1} of {packs.Count} packs, 1 to extract", printed);
    }

    [Fact]
    public void A_package_that_is_not_there_is_named_and_the_player_does_not_start()
    {
        var missing = Path.Combine(_dir, "none.apk");
        // Starts the process directly, because the Run helper insists on exit code 0 and a booted
        // game.
        var result = PlayerProcess.Run("dotnet", [PlayerProcess.PlayerDll(), "--headless", "--frames", "5", "--package", missing], _dir, Limit);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"--package {missing}: there is no such file", result.Errors);
    }

    [SmallDiskFact]
    public void A_disk_that_fills_up_reports_DiskFull_the_game_boots_and_a_later_run_with_room_completes_the_cache()
    {
        // The directory has to exist before a disk can be mounted on it. That disk is released at
        // the end of the method, before Dispose deletes the folder around it.
        Directory.CreateDirectory(Data);
        var packs = package.InnerPacks();
        // Room for the player's own files and the small packs, not for the largest.
        using var disk = SmallDisk.Mount(Data, 64);

        var first = Run(package.File);

        Assert.Contains("ProcessPackRes: DiskFull", first);
        Assert.Contains("_InternalMoveResOutOfPack  Exception : Disk full: ", first);
        // An extraction that was cut short must not leave its partial file behind, where it would
        // take up space.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(Data, "act_cache"), "*.temp"));
        // Proves that the disk really was too small; otherwise the second run would have nothing
        // to complete.
        Assert.Contains(packs.Keys, n => !File.Exists(InCache(n)));

        // The cache from the first run is kept and only gains room, so the second run has to
        // continue from a partial state.
        disk.Grow(4096);
        var second = Run(package.File);

        Assert.DoesNotContain("ProcessPackRes: DiskFull", second);
        Assert.All(packs, p => Assert.Equal(p.Value, File.ReadAllBytes(InCache(p.Key))));
    }
}
