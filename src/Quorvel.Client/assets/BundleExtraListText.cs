namespace Quorvel.Client;

/// <summary>
/// The text form of the pack lists: a "[ListName]" line starts a list, every other non-blank line is one pack
/// name, and "#" starts a comment line. Names are taken as written (trimmed); unknown lists are ignored.
/// <code>
/// [CacheAllTime]
/// ui_common
/// # kept for the whole run
/// [NotCache]
/// effects_boss
/// </code>
/// </summary>
public sealed class BundleExtraListText
{
    readonly Dictionary<string, List<string>> _lists = new(StringComparer.Ordinal);

    public static BundleExtraListText Parse(string text)
    {
        var result = new BundleExtraListText();
        List<string>? current = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            if (line[0] == '[' && line[^1] == ']')
            {
                var name = line[1..^1].Trim();
                if (!result._lists.TryGetValue(name, out current))
                    result._lists[name] = current = new List<string>();
                continue;
            }
            current?.Add(line);
        }
        return result;
    }

    public string[] Get(string list) => _lists.TryGetValue(list, out var names) ? names.ToArray() : [];
}
