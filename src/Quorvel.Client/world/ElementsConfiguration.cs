using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A named outfit: the element asset paths a character is dressed with.</summary>
[ScriptVisible, Serializable]
public class ElementsConfiguration
{
    public string configuarationName = "";
    public List<string> elementPaths = new();

    /// <summary>The first path that contains <paramref name="name"/> anywhere, or the empty string.</summary>
    public string GetElementPath(string name)
    {
        foreach (var path in elementPaths)
        {
            if (path is not null && path.Contains(name, StringComparison.Ordinal))
                return path;
        }
        return "";
    }
}
