/*
 * Writes the sample models into a folder, by default one inside the content tree, and lists them
 * with their sizes. RunAsync parses its single option by hand and leaves the writing to
 * SampleModelSet.
 */
using Quorvel.Tools.SampleModels;

namespace Quorvel.Tools.Commands;

/// <summary><c>quorvel-res sample-models</c>: writes the sample game's glTF models (see content/models/README.md).</summary>
public sealed class SampleModelsCommand : IToolCommand
{
    public const string DefaultOut = "content/Resources/models";

    public string Name => "sample-models";

    public string Summary => "write the sample game's glTF models (a cook in parts, a van, props)";

    public string Usage => $"""
        usage: quorvel-res sample-models [--out DIR]
          --out DIR   the folder the .glb files go to (default: {DefaultOut})
        """;

    public Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        var folder = DefaultOut;
        for (int i = 0; i < args.Count; i++)
        {
            // The increment steps over the value so that the loop does not read it as an option. A
            // trailing --out without a value fails the bounds test and ends in the exception
            // below.
            if (args[i] == "--out" && i + 1 < args.Count)
                folder = args[++i];
            else
                throw new UsageException($"unknown option '{args[i]}'");
        }

        // The names are relative to the folder, hence the Path.Combine; the size is read back from
        // the file on disk.
        foreach (var name in SampleModelSet.Write(folder))
            output.WriteLine($"model    {Path.Combine(folder, name)} ({new FileInfo(Path.Combine(folder, name)).Length} bytes)");
        return Task.FromResult(ToolCommands.Success);
    }
}
