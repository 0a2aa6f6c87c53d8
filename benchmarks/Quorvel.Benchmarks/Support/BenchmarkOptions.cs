namespace Quorvel.Benchmarks.Support;

/// <summary>The "--name value" options of the window benchmarks, which run outside BenchmarkDotNet.</summary>
internal static class BenchmarkOptions
{
    public static int Value(string[] args, string name, int fallback)
        => int.TryParse(Text(args, name), out int value) && value > 0 ? value : fallback;

    public static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
