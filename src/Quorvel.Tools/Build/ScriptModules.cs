using Quorvel.Client;

namespace Quorvel.Tools.Build;

/// <summary>
/// <c>content/scripts/a/b.lua</c> is the module "a.b"; it ships as the container "files/&lt;md5&gt;" that
/// <see cref="LuaFilePicker.ContainerPath"/> names, holding the source as it is. Other files are not modules.
/// </summary>
public static class ScriptModules
{
    public const string Extension = ".lua";

    public static IReadOnlyList<ScriptContainer> Collect(ContentFolders content)
    {
        var byContainer = new Dictionary<string, ScriptContainer>(StringComparer.Ordinal);
        foreach (var file in content.Scripts())
        {
            if (!file.Path.EndsWith(Extension, StringComparison.Ordinal) || file.Path.Length == Extension.Length)
            {
                continue;
            }

            var module = file.Path[..^Extension.Length].Replace('/', '.');
            var container = new ScriptContainer(module, LuaFilePicker.ContainerPath(module), file, file.ReadAllBytes());
            // "a/b.c.lua" and "a/b/c.lua" both end up as "a+b+c" before hashing: require could reach only one.
            if (byContainer.TryGetValue(container.ContainerPath, out var earlier))
            {
                throw new ContentBuildException(
                    $"scripts/{earlier.Source.Path} (module '{earlier.Module}') and scripts/{file.Path} (module '{module}') " +
                    $"share the container {container.ContainerPath}; keep one");
            }

            byContainer.Add(container.ContainerPath, container);
        }

        return byContainer.Values.OrderBy(c => c.ContainerPath, StringComparer.Ordinal).ToArray();
    }
}
