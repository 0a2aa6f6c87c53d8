using Quorvel.Tools.Commands;

namespace Quorvel.EndToEnd.Tests.Build;

/// <summary>Runs a <c>quorvel-res</c> command in this process, as the command line would.</summary>
internal sealed record ToolRun(int ExitCode, string Output, string Errors)
{
    public static ToolRun Of(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = ToolCommands.RunAsync(args, output, errors, CancellationToken.None).GetAwaiter().GetResult();
        return new ToolRun(code, output.ToString(), errors.ToString());
    }

    /// <summary>Runs the command and fails the test with what it printed unless it succeeded.</summary>
    public static ToolRun Succeeding(params string[] args)
    {
        var run = Of(args);
        Assert.True(run.ExitCode == ToolCommands.Success, $"quorvel-res {string.Join(' ', args)} exited {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return run;
    }
}
