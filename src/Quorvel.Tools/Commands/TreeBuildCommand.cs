/*
 * Converts a JSON description to tree bytes and replaces the target file with them. Arguments are
 * parsed outside Convert, so a usage mistake reaches the dispatcher as an exception, while a bad
 * input file or failed write is reported inside Convert as one line and an exit code.
 */
using Quorvel.Client;

namespace Quorvel.Tools.Commands;

/// <summary><c>quorvel-res tree-build</c>: a readable JSON tree description into the BSON tree file the player reads.</summary>
public sealed class TreeBuildCommand : IToolCommand
{
    public string Name => "tree-build";

    public string Summary => "turn a JSON behaviour-tree description into its tree file (BSON)";

    public string Usage => """
        usage: quorvel-res tree-build --in FILE.json --out FILE.bytes
          --in FILE    the description (format: src/Quorvel.Tools/README.md, "Behaviour trees")
          --out FILE   the tree file to write, e.g. content/BundledRes/btdatas/NAME.bytes
        """;

    public Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        var (input, target) = TreeFileArguments.Parse(args, requireOut: true);
        return Task.FromResult(TreeFileArguments.Convert(Name, input, errors, () =>
        {
            // The whole conversion finishes before the target is touched, so a description that
            // fails to convert leaves an existing file as it was.
            var bytes = TreeDescription.ToBson(File.ReadAllText(input));
            TreeFileArguments.WriteThroughTemporary(target!, bytes);
            output.WriteLine($"{target}: {bytes.Length} bytes");
        }));
    }
}
