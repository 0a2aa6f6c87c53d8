namespace Quorvel.Tools.Commands;

/// <summary>One verb of <c>quorvel-res</c>; each lives in its own file and is listed in <see cref="ToolCommands"/>.</summary>
public interface IToolCommand
{
    /// <summary>The verb typed after the program name, e.g. "serve".</summary>
    string Name { get; }

    /// <summary>One line for the command list.</summary>
    string Summary { get; }

    /// <summary>The command's options, shown on a usage error and by "help NAME".</summary>
    string Usage { get; }

    /// <summary>Runs the command; returns the process exit code. Throws <see cref="UsageException"/> for bad arguments.</summary>
    Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors, CancellationToken cancel);
}
