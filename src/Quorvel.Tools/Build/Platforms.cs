namespace Quorvel.Tools.Build;

/// <summary>The platform folders of the content server the tools write.</summary>
public static class Platforms
{
    public const string Android = "android";
    public const string Ios = "ios";

    public static IReadOnlyList<string> All { get; } = [Android, Ios];

    public static bool IsKnown(string name) => All.Contains(name);
}
