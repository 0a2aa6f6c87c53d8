using System.Text;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Scene and template data files (JSON): object trees with names, active state, layers, tags, transforms
/// and components by type name with their saved field values; references to objects and components of the
/// same file by local id, and to assets by path. The writer turns live trees into the same form.
/// </summary>
public static class SceneData
{
    public const string SceneExtension = ".scene";
    public const string TemplateExtension = ".prefab";

    /// <summary>The trees under <paramref name="roots"/> as a data file's text. Values that can't be written are logged and written as null.</summary>
    public static string Write(IEnumerable<GameObject> roots, string sourceName = "")
        => Encoding.UTF8.GetString(WriteUtf8(roots, sourceName));

    public static byte[] WriteUtf8(IEnumerable<GameObject> roots, string sourceName = "")
        => ObjectTreeWriter.Write(roots, new WriteContext(sourceName));

    /// <summary>
    /// Builds the file's objects into the scene being loaded (or the active scene), or under
    /// <paramref name="parent"/>, and runs their lifecycle once every field is set. Returns the root objects.
    /// </summary>
    public static GameObject[] Build(string json, string sourceName = "", IAssetResolver? resolver = null, Transform? parent = null)
        => Build(Encoding.UTF8.GetBytes(json), sourceName, resolver, parent);

    public static GameObject[] Build(byte[] utf8, string sourceName = "", IAssetResolver? resolver = null, Transform? parent = null)
    {
        var roots = ObjectTreeReader.Read(utf8, new ReadContext(sourceName, resolver ?? ResourcesResolver.Instance));
        if (roots is null)
            return [];
        var world = EngineWorld.Current;
        foreach (var root in roots)
        {
            if (parent is not null)
                root.transform.AttachUnder(parent);
            else
                world.Scenes.AddRoot(root, world.Scenes.SceneForNewObjects);
            world.Lifecycle.RefreshActive(root);
        }
        return roots.ToArray();
    }
}
