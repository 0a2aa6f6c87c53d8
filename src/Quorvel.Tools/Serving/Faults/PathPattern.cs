using System.Text;
using System.Text.RegularExpressions;

namespace Quorvel.Tools.Serving.Faults;

/// <summary>
/// Which request paths a fault applies to. "*" stands for any characters but "/", "**" for any characters
/// ("**/" for no folder too), "?" for one character but "/". A pattern with a "/" is matched against the
/// whole path below the root (a leading "/" is optional); one without against the last segment, the file name.
/// </summary>
public sealed class PathPattern
{
    private readonly Regex _regex;
    private readonly bool _wholePath;

    private PathPattern(string text, Regex regex, bool wholePath)
    {
        Text = text;
        _regex = regex;
        _wholePath = wholePath;
    }

    /// <summary>Every path.</summary>
    public static PathPattern Everything { get; } = Parse("**");

    public string Text { get; }

    public static PathPattern Parse(string text)
    {
        var trimmed = text.TrimStart('/');
        if (trimmed.Length == 0)
        {
            throw new ArgumentException("a path pattern may not be empty", nameof(text));
        }

        return new PathPattern(text, new Regex(ToRegex(trimmed), RegexOptions.CultureInvariant), trimmed.Contains('/'));
    }

    /// <summary>Whether the pattern covers a request path such as "/android/bundle/ui.12".</summary>
    public bool Matches(string requestPath)
    {
        var path = requestPath.TrimStart('/');
        if (!_wholePath)
        {
            path = path[(path.LastIndexOf('/') + 1)..];
        }

        return _regex.IsMatch(path);
    }

    public override string ToString() => Text;

    private static string ToRegex(string glob)
    {
        var regex = new StringBuilder("^");
        for (var i = 0; i < glob.Length; i++)
        {
            var c = glob[i];
            if (c == '*' && i + 2 < glob.Length && glob[i + 1] == '*' && glob[i + 2] == '/')
            {
                // "**/" also covers no folder at all: "**/x" matches "x".
                regex.Append("(?:.*/)?");
                i += 2;
            }
            else if (c == '*' && i + 1 < glob.Length && glob[i + 1] == '*')
            {
                regex.Append(".*");
                i++;
            }
            else if (c == '*')
            {
                regex.Append("[^/]*");
            }
            else if (c == '?')
            {
                regex.Append("[^/]");
            }
            else
            {
                regex.Append(Regex.Escape(c.ToString()));
            }
        }

        return regex.Append('$').ToString();
    }
}
