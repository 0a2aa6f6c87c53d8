using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Quorvel.Tools.Commands;

/// <summary>Walks "--name value" and "--flag" options in order; anything that is not an option is a usage error.</summary>
public sealed class CommandArguments(IReadOnlyList<string> args)
{
    private int _next;

    public bool TryNextOption([NotNullWhen(true)] out string? option)
    {
        option = null;
        if (_next >= args.Count)
        {
            return false;
        }

        var arg = args[_next++];
        if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
        {
            throw new UsageException($"unexpected argument '{arg}'");
        }

        option = arg;
        return true;
    }

    public string Value(string option)
    {
        if (_next >= args.Count)
        {
            throw new UsageException($"{option} needs a value");
        }

        return args[_next++];
    }

    public int Integer(string option, int min, int max) => (int)Number(option, Value(option), min, max);

    /// <summary>A whole number in [min, max], as written in an option's value.</summary>
    public static long Number(string option, string text, long min, long max)
    {
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new UsageException($"{option}: '{text}' is not a whole number from {min} to {max}");
        }

        return value;
    }
}
