/*
 * Dispatches a command line to one of the registered commands and turns the outcome into an exit
 * code. RunAsync answers help requests itself, otherwise looks the first argument up by exact,
 * case-sensitive name and hands the remaining arguments to that command. A command's own return
 * value passes through unchanged, while a UsageException becomes one error line, that command's
 * usage text and BadUsage. Other exceptions go on to the caller.
 */
namespace Quorvel.Tools.Commands;

/// <summary>Picks the command named by the first argument and runs it with the rest.</summary>
public static class ToolCommands
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int BadUsage = 2;

    /// <summary>Every verb of the tool. A new command is one file and one line here.</summary>
    public static IReadOnlyList<IToolCommand> All { get; } =
    [
        new ServeCommand(),
        new BuildCommand(),
        new PublishCommand(),
        new TreeBuildCommand(),
        new TreePrintCommand(),
        new SampleModelsCommand(),
        new PackageCommand(),
    ];

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        // An empty command line prints the same overview as "help" but returns BadUsage. "help"
        // followed by an unknown name falls back to the overview and still returns Success.
        if (args.Count == 0 || args[0] is "help" or "--help" or "-h")
        {
            var named = args.Count > 1 ? Find(args[1]) : null;
            output.WriteLine(named is null ? Overview() : named.Usage);
            return args.Count == 0 ? BadUsage : Success;
        }

        var command = Find(args[0]);
        if (command is null)
        {
            errors.WriteLine($"quorvel-res: unknown command '{args[0]}'");
            errors.WriteLine(Overview());
            return BadUsage;
        }

        try
        {
            return await command.RunAsync(args.Skip(1).ToArray(), output, errors, cancel);
        }
        catch (UsageException e)
        {
            errors.WriteLine($"quorvel-res {command.Name}: {e.Message}");
            errors.WriteLine(command.Usage);
            return BadUsage;
        }
    }

    private static IToolCommand? Find(string name) => All.FirstOrDefault(c => c.Name == name);

    private static string Overview() =>
        "usage: quorvel-res COMMAND [OPTIONS]   (quorvel-res help COMMAND for its options)\n" +
        string.Join('\n', All.Select(c => $"  {c.Name,-10} {c.Summary}"));
}
