/*
 * Publishes changed content into a served tree and, when a key is given, signs the version then in
 * force. RunAsync checks the options, reads the key and runs the rest inside BuildCommandRunner:
 * ResourcePublisher.Publish does the work, Report prints its result, and ReleaseSigner.Sign comes
 * last because it signs what the tree now serves.
 */
using Quorvel.Tools.Build;

namespace Quorvel.Tools.Commands;

/// <summary><c>quorvel-res publish</c>: the changed content as the next resource version of a served tree.</summary>
public sealed class PublishCommand : IToolCommand
{
    public string Name => "publish";

    public string Summary => "publish changed content as the next resource version (SubVersion + 1) of a served tree";

    public string Usage => """
        usage: quorvel-res publish --content DIR --server-root DIR [--platform android|ios] [--sign-key FILE]
          --content DIR      the content folder
          --server-root DIR  the served tree made by 'build --server-root'; new and changed entries are added
                             under their new checksum names, unchanged ones are left alone, then version.json
                             moves to SubVersion + 1 announcing the new manifest. Content that builds to the
                             manifest already served publishes nothing.
          --platform NAME    android (default) or ios
          --sign-key FILE    a P-256 private key (PEM): signs the version in force, whether new or not, with
                             a "Signature" in its version.json record and manifest.<checksum>.sig beside the
                             manifest, for players whose build settings carry the matching public key
        """;

    public Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        var line = BuildCommandLine.Parse(args, withOut: false, withSignKey: true);
        // Parse leaves both null when they are not given. Unlike build, this command falls back to
        // no default content folder.
        if (line.Content is null || line.ServerRoot is null)
        {
            throw new UsageException("--content and --server-root are required");
        }

        // The key is read before anything is published, so a bad key file changes nothing.
        using var key = line.SignKey is null ? null : ReleaseSigner.ReadPrivateKey(line.SignKey);
        // Run finishes the work before it returns, so the key is still alive while signing uses
        // it. If this work became asynchronous, the method would have to await it, or the key
        // would be disposed too early.
        return Task.FromResult(BuildCommandRunner.Run(Name, errors, () =>
        {
            var root = new OutputFolder(line.ServerRoot);
            Report(ResourcePublisher.Publish(new ContentFolders(line.Content), root, line.Platform), output);
            // Signing does not depend on whether Publish made a new version, so a run with
            // unchanged content can sign the current one. If signing fails after a publish, the
            // new version is already announced without a signature; running again with the same
            // content and a key signs it.
            if (key is not null)
            {
                foreach (var file in ReleaseSigner.Sign(root, line.Platform, key))
                {
                    output.WriteLine($"signed   {file}");
                }
            }
        }));
    }

    private static void Report(PublishResult result, TextWriter output)
    {
        // Warnings come before the early return below, since Publish passes them on in both
        // outcomes.
        foreach (var warning in result.Warnings)
        {
            output.WriteLine($"warning: {warning}");
        }

        if (result.NothingChanged)
        {
            output.WriteLine($"nothing changed: {ServedVersion.Display(result.OldVersionCode)} stays ({result.Unchanged} records)");
            return;
        }

        foreach (var change in result.Changes)
        {
            // Negative widths pad on the right to line up the columns: "removed" gets one blank to
            // fill 8, "atlas" one to fill 6. Longer words are not cut.
            output.WriteLine($"{change.Change,-8} {change.Kind,-6} {change.Name}  {change.Detail}");
        }

        foreach (var file in result.WrittenFiles)
        {
            output.WriteLine($"wrote    {file}");
        }

        output.WriteLine(
            $"published {ServedVersion.Display(result.NewVersionCode)} (was {ServedVersion.Display(result.OldVersionCode)}): " +
            $"manifest.{result.ManifestChecksum}, {result.Changes.Count} changed, {result.Unchanged} unchanged");
    }
}
