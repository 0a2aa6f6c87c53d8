using Quorvel.Tools.Build;

namespace Quorvel.Tools.Commands;

/// <summary>The options of <c>build</c> and <c>publish</c>: the content folder, the player output, the server tree, the platform.</summary>
public sealed record BuildCommandLine
{
    public const string DefaultContent = "content";
    public const string DefaultOut = "build/player";

    /// <summary>The content folder, or null when the command line names none.</summary>
    public string? Content { get; private init; }

    public string Out { get; private init; } = DefaultOut;

    public string? ServerRoot { get; private init; }

    public string Platform { get; private init; } = Platforms.Android;

    /// <summary>The private key file the published version is signed with, or null.</summary>
    public string? SignKey { get; private init; }

    /// <param name="withOut">whether <c>--out</c> is an option of the command.</param>
    /// <param name="withSignKey">whether <c>--sign-key</c> is an option of the command.</param>
    public static BuildCommandLine Parse(IReadOnlyList<string> args, bool withOut, bool withSignKey = false)
    {
        var line = new BuildCommandLine();
        var reader = new CommandArguments(args);
        while (reader.TryNextOption(out var option))
        {
            line = option switch
            {
                "--content" => line with { Content = reader.Value(option) },
                "--out" when withOut => line with { Out = reader.Value(option) },
                "--server-root" => line with { ServerRoot = reader.Value(option) },
                "--platform" => line with { Platform = PlatformValue(reader.Value(option)) },
                "--sign-key" when withSignKey => line with { SignKey = reader.Value(option) },
                _ => throw new UsageException($"unknown option '{option}'"),
            };
        }

        return line;
    }

    private static string PlatformValue(string value) =>
        Platforms.IsKnown(value) ? value : throw new UsageException($"--platform: '{value}' is not one of {string.Join(", ", Platforms.All)}");
}
