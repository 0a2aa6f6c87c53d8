/*
 * Reads a tree file and gives back its JSON text, either on the output writer or in a file.
 * Parsing happens before Convert so that usage mistakes reach the dispatcher, while read, decode
 * and write failures become one error line and the Failure code.
 */
using System.Text;
using Quorvel.Client;

namespace Quorvel.Tools.Commands;

/// <summary><c>quorvel-res tree-print</c>: a BSON tree file back as its readable JSON description.</summary>
public sealed class TreePrintCommand : IToolCommand
{
    public string Name => "tree-print";

    public string Summary => "print a behaviour-tree file (BSON) as its JSON description";

    public string Usage => """
        usage: quorvel-res tree-print --in FILE.bytes [--out FILE.json]
          --in FILE    the tree file
          --out FILE   write the description there instead of printing it
        """;

    public Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        var (input, target) = TreeFileArguments.Parse(args, requireOut: false);
        return Task.FromResult(TreeFileArguments.Convert(Name, input, errors, () =>
        {
            // The text is complete before either branch runs, so a file that cannot be decoded
            // prints nothing and leaves an existing target alone. The file branch adds the newline
            // that WriteLine supplies on the other.
            var json = TreeDescription.ToJson(File.ReadAllBytes(input));
            if (target is null)
                output.WriteLine(json);
            else
                TreeFileArguments.WriteThroughTemporary(target, Encoding.UTF8.GetBytes(json + "\n"));
        }));
    }
}
