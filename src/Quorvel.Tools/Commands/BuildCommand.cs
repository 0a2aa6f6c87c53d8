/*
 * Builds the content once and writes that one result to the player folder and, when a server root
 * is given, to a platform folder of a served tree. RunAsync turns the arguments into a
 * BuildCommandLine and hands Build to BuildCommandRunner, which maps content and file failures to
 * one error line and an exit code. Build compares the served version with the application's before
 * it writes anything; after that come the player output, the tree and, last, version.json.
 */
using Quorvel.Client;
using Quorvel.Tools.Build;

namespace Quorvel.Tools.Commands;

/// <summary><c>quorvel-res build</c>: content into the player's built-in resources and bundles, and optionally a content-server tree.</summary>
public sealed class BuildCommand : IToolCommand
{
    public string Name => "build";

    public string Summary => "build content/ into the player's Resources/ and StreamingAssets/, and a content-server tree";

    public string Usage => $"""
        usage: quorvel-res build [--content DIR] [--out DIR] [--server-root DIR] [--platform android|ios]
          --content DIR      the content folder (default: {BuildCommandLine.DefaultContent})
          --out DIR          receives Resources/ and StreamingAssets/bundle/, both owned by the build: files it
                             did not make this time are removed (default: {BuildCommandLine.DefaultOut})
          --server-root DIR  also write the content-server tree of this version (<platform>/manifest.<crc>,
                             <platform>/bundle/<pack>.<crc>, <platform>/<file>.<crc>) and version.json at
                             the application's own version ({ServedVersion.Display(GameVersion.code)})
          --platform NAME    the server tree's platform folder and manifest checksum: android (default) or ios
        """;

    public Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        // Parsing stays outside the runner so that a bad option reaches the caller as a
        // UsageException, as IToolCommand asks. With withSignKey left false, --sign-key is an
        // unknown option here.
        var line = BuildCommandLine.Parse(args, withOut: true);
        return Task.FromResult(BuildCommandRunner.Run(Name, errors, () => Build(line, output)));
    }

    private static void Build(BuildCommandLine line, TextWriter output)
    {
        var built = ContentBuild.Run(new ContentFolders(line.Content ?? BuildCommandLine.DefaultContent));
        var server = line.ServerRoot is null ? null : new OutputFolder(line.ServerRoot);
        var version = server is null ? null : ServedVersion.Load(server);
        // A build may repeat the application's version but not move the tree back. With the
        // application at MainVersion 1, SubVersion 2 (code 10002), a tree at 10003 is refused,
        // while 10002 or lower goes on. Without a version.json Current is null and the check is
        // skipped.
        if (version?.Current is { } current && ServedVersion.CodeOf(current) > GameVersion.code)
        {
            throw new ContentBuildException(
                $"{server!.Root} already serves {ServedVersion.Display(ServedVersion.CodeOf(current))}, newer than the application's " +
                $"{ServedVersion.Display(GameVersion.code)}; use 'quorvel-res publish' for the next resource version");
        }

        var player = new OutputFolder(line.Out);
        var written = PlayerOutput.Write(built, player);
        BuildReport.Write(built, output);
        // The added slash keeps a sibling folder whose name merely starts the same out of the
        // count. Of 12 player files with 5 below the bundle folder, the report shows 7 resources
        // and 5 bundles.
        var bundles = built.PlayerFiles.Count(f => f.Path.StartsWith(BuiltContent.StreamingBundleFolder + "/", StringComparison.Ordinal));
        output.WriteLine($"player   {player.Root}: {built.PlayerFiles.Count - bundles} resources, {bundles} bundles ({written} files written)");
        if (server is null)
        {
            return;
        }

        var tree = new ServerTree(server, line.Platform);
        var served = tree.Write(built);
        // This must follow tree.Write, or clients could be told of a manifest that is not there
        // yet. It also clears the record's signature, even when the version code stays the same.
        version!.Write(GameVersion.code, line.Platform, built.ManifestChecksum);
        output.WriteLine(
            $"server   {tree.PlatformFolder}: version {ServedVersion.Display(GameVersion.code)}, {built.ServedManifestPath}, " +
            $"{served.Count} files written");
    }
}
