/*
 * Packs the built content into one archive in memory and writes it to the path given with --out.
 * RunAsync reads its options directly through CommandArguments and checks the target first, so a
 * usage error costs no build. The build, the packing and the write then run inside
 * BuildCommandRunner, which turns content and file failures into an error line and a failure code.
 */
using Quorvel.Tools.Build;

namespace Quorvel.Tools.Commands;

/// <summary><c>quorvel-res package</c>: content into an application package the player can run from (<c>--package</c>).</summary>
public sealed class PackageCommand : IToolCommand
{
    public string Name => "package";

    public string Summary => "build content/ into an application package (FILE.apk) the player runs from with --package";

    public string Usage => $"""
        usage: quorvel-res package --out FILE.apk [--content DIR]
          --out FILE.apk  the package to write: a zip holding assets/manifest, assets/bundle/<pack> and the inner
                          archive assets/bundlezip with every pack the player ships
          --content DIR   the content folder (default: {BuildCommandLine.DefaultContent})
        """;

    public Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        string? content = null, target = null;
        var reader = new CommandArguments(args);
        while (reader.TryNextOption(out var option))
        {
            switch (option)
            {
                case "--content": content = reader.Value(option); break;
                case "--out": target = reader.Value(option); break;
                default: throw new UsageException($"unknown option '{option}'");
            }
        }
        // The comparison is ordinal, so "game.APK" is refused like a missing --out. When an option
        // is repeated, its last value counts.
        if (target is null || !target.EndsWith(".apk", StringComparison.Ordinal))
            throw new UsageException("--out FILE.apk is required");

        return Task.FromResult(BuildCommandRunner.Run(Name, errors, () =>
        {
            var built = ContentBuild.Run(new ContentFolders(content ?? BuildCommandLine.DefaultContent));
            var bytes = PackageFile.Build(built);
            // The full path is needed for the next step: a bare "game.apk" has no folder part, and
            // CreateDirectory would reject that.
            var full = Path.GetFullPath(target);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            TreeFileArguments.WriteThroughTemporary(full, bytes);
            BuildReport.Write(built, output);
            output.WriteLine($"package  {full}: {bytes.Length} bytes");
        }));
    }
}
