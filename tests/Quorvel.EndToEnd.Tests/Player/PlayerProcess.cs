/*
 * Locates the player and the tools the tests need, starts them as child processes and returns the
 * exit code with both output streams. Run is the common path: it starts the process, reads both
 * streams while waiting, and kills the process tree if the time limit passes.
 */
using System.Diagnostics;

namespace Quorvel.EndToEnd.Tests.Player;

/// <summary>Runs the built player as its own process and collects what it printed.</summary>
internal static class PlayerProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        /// <summary>
        /// Tests pass this as the assertion message, so a failure shows what the player printed.
        /// </summary>
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
    }

    /// <summary>The player's dll: the copy built next to this test assembly, else the player project's own output.</summary>
    public static string PlayerDll()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "quorvel.dll");
        if (File.Exists(beside))
            return beside;
        var root = RepoRoot();
        // Several configurations may have been built, so the most recently written dll is taken.
        var built = Directory.EnumerateFiles(Path.Combine(root, "src", "Quorvel.Player", "bin"), "quorvel.dll", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
        return built ?? throw new InvalidOperationException("The player is not built: run 'dotnet build Quorvel.slnx' first.");
    }

    public static string RepoRoot()
    {
        // Climbs from the test assembly's folder until a directory holds the solution file; the
        // parent of the root is null and ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Quorvel.slnx not found above " + AppContext.BaseDirectory);
    }

    public static string? FindOnPath(string program)
    {
        // Directories are tried in PATH order and the first hit wins; an unset PATH gives null.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>Runs <paramref name="program"/> with arguments passed as they are (no shell), within a time limit.</summary>
    public static Result Run(string program, IEnumerable<string> arguments, string workingDirectory, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        // Redirecting the streams and changing the environment both require that no shell is used.
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        // These are added to the inherited environment and replace variables of the same name.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        // Both reads start before the wait. A child that fills an unread pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Takes the whole tree, since under xvfb-run the player is a child of the started
            // program.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {timeout.TotalSeconds} s.");
        }
        // Result waits until each stream has reached its end, so late output is included.
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
