using System.Text.Json;
using Quorvel.Client;

namespace Quorvel.Tools.Build;

/// <summary>
/// <c>content/bundles/rules.json</c>: the bundling rules, tried in order, first prefix match wins (the same
/// walk the loader does for paths the catalogue does not list).
/// <code>
/// { "rules": [ { "directory": "ui/icons/", "rule": "PackToParentFolder" },
///              { "directory": "ui/",       "rule": "PackToRootFolder" } ] }
/// </code>
/// <c>directory</c> is a folder path relative to <c>Resources/</c> and <c>BundledRes/</c> ("/" is added when
/// missing); <c>rule</c> a member name of <see cref="BundlePackRuleDefine"/>. Comments and trailing commas are
/// allowed; other keys are an error. Without the file every top folder of the two trees is one pack.
/// </summary>
public static class PackRulesFile
{
    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static IReadOnlyList<BundlePackRule> Load(ContentFolders content)
    {
        if (!File.Exists(content.RulesPath))
        {
            return Defaults(content);
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(content.RulesPath), Reading);
            return Read(document.RootElement);
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{content.RulesPath}: {e.Message}");
        }
        catch (ContentBuildException e)
        {
            throw new ContentBuildException($"{content.RulesPath}: {e.Message}");
        }
    }

    /// <summary>One rule per top folder of the built-in and bundled trees: each folder becomes one pack.</summary>
    public static IReadOnlyList<BundlePackRule> Defaults(ContentFolders content) =>
        content.Resources().Concat(content.BundledRes())
            .Select(f => f.Path)
            .Where(p => p.Contains('/'))
            .Select(p => p[..p.IndexOf('/')])
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .Select(folder => new BundlePackRule(folder, BundlePackRuleDefine.PackToRootFolder))
            .ToArray();

    private static BundlePackRule[] Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentBuildException("expected an object with \"rules\"");
        }

        RejectOtherKeys(root, "the top level", "rules");
        if (!root.TryGetProperty("rules", out var rules) || rules.ValueKind != JsonValueKind.Array)
        {
            throw new ContentBuildException("\"rules\" must be an array");
        }

        return rules.EnumerateArray().Select((rule, i) => ReadRule(rule, i)).ToArray();
    }

    private static BundlePackRule ReadRule(JsonElement rule, int index)
    {
        var where = $"rule {index + 1}";
        if (rule.ValueKind != JsonValueKind.Object)
        {
            throw new ContentBuildException($"{where} is not an object");
        }

        RejectOtherKeys(rule, where, "directory", "rule");
        var directory = Text(rule, "directory", where).TrimEnd('/');
        if (!RelativePath.IsClean(directory))
        {
            throw new ContentBuildException($"{where}: \"{directory}\" is not a relative folder path (no leading \"/\", \"..\" or empty parts)");
        }

        var name = Text(rule, "rule", where);
        if (!Enum.TryParse<BundlePackRuleDefine>(name, ignoreCase: false, out var define) || !Enum.IsDefined(define) || name != define.ToString())
        {
            throw new ContentBuildException($"{where}: \"{name}\" is not one of {string.Join(", ", Enum.GetNames<BundlePackRuleDefine>())}");
        }

        return new BundlePackRule(directory, define);
    }

    private static string Text(JsonElement obj, string key, string where) =>
        obj.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new ContentBuildException($"{where}: \"{key}\" must be a string");

    private static void RejectOtherKeys(JsonElement obj, string where, params string[] known)
    {
        foreach (var property in obj.EnumerateObject())
        {
            if (!known.Contains(property.Name))
            {
                throw new ContentBuildException($"{where}: unknown key \"{property.Name}\"");
            }
        }
    }
}
