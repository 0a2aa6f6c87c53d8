using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// An object tree held as an asset: outside every scene, with no lifecycle run, until it is cloned. Clones
/// (through <see cref="Instantiate()"/> or <c>EngineObject.Instantiate(template.root)</c>) are independent
/// trees whose internal references point inside the clone.
/// </summary>
public sealed class Template : EngineObject
{
    static readonly ConditionalWeakTable<GameObject, Template> ByRoot = new();

    internal Template(string name, GameObject root)
    {
        this.name = name;
        this.root = root;
        ByRoot.AddOrUpdate(root, this);
    }

    /// <summary>The tree's root object. It is in no scene; clone it rather than changing it.</summary>
    public GameObject root { get; }

    /// <summary>The template whose root this is, or null for any other object.</summary>
    public static Template? Of(GameObject go) => ByRoot.TryGetValue(go, out var t) ? t : null;

    public GameObject Instantiate() => EngineObject.Instantiate(root);

    public GameObject Instantiate(Transform? parent, bool worldPositionStays = false) => EngineObject.Instantiate(root, parent, worldPositionStays);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => EngineObject.Instantiate(root, position, rotation, parent);

    /// <summary>A template from a data file's text with one root object; null (logged) when the text holds none.</summary>
    public static Template? FromJson(string json, string sourceName = "", IAssetResolver? resolver = null)
        => FromUtf8(Encoding.UTF8.GetBytes(json), sourceName, AssetPath.Name(sourceName), resolver ?? ResourcesResolver.Instance);

    /// <summary>Reads a template; <paramref name="built"/> gets it once its objects exist and before their fields are read.</summary>
    internal static Template? FromUtf8(byte[] utf8, string sourceName, string name, IAssetResolver resolver, Action<Template>? built = null)
    {
        var context = new ReadContext(sourceName, resolver);
        Template? template = null;
        var roots = ObjectTreeReader.Read(utf8, context, shells =>
        {
            if (shells.Count == 0)
            {
                context.Problem("a template needs one root object and this file has none");
                return;
            }
            if (shells.Count > 1)
                context.Problem($"a template has one root object; this file has {shells.Count}, the first is used");
            template = new Template(name.Length == 0 ? shells[0].name : name, shells[0]);
            built?.Invoke(template);
        });
        return roots is null ? null : template;
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        DestroyImmediate(root);
        base.DestroyNow();
    }
}
