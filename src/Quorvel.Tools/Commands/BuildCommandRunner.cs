using Quorvel.Tools.Build;

namespace Quorvel.Tools.Commands;

/// <summary>Runs the work of <c>build</c> or <c>publish</c>, turning a content or file-system failure into one error line.</summary>
public static class BuildCommandRunner
{
    public static int Run(string command, TextWriter errors, Action work)
    {
        try
        {
            work();
            return ToolCommands.Success;
        }
        catch (Exception e) when (e is ContentBuildException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"quorvel-res {command}: {e.Message}");
            return ToolCommands.Failure;
        }
    }
}
