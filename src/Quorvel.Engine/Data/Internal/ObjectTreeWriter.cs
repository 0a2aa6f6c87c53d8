/*
 * Turns live objects into a JSON document in two passes over the same trees. The first pass
 * numbers objects, transforms and components in the context's Ids; the second writes them, and the
 * ValueWriter, which shares that context, looks up those ids to store object references as local
 * links. The roots must all be numbered before the first is written, since a field may point to an
 * object that comes later or sits under another root.
 */
using System.Text.Json;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Writes live object trees in the form <see cref="ObjectTreeReader"/> reads: every object, transform and
/// component gets a local id (in tree order) so references inside the written trees survive.
/// </summary>
internal sealed class ObjectTreeWriter
{
    public const int FormatVersion = 1;

    readonly WriteContext _context;
    readonly ValueWriter _values;

    ObjectTreeWriter(WriteContext context)
    {
        _context = context;
        _values = new ValueWriter(context);
    }

    public static byte[] Write(IEnumerable<GameObject> roots, WriteContext context)
    {
        // Fixed as a list because both passes walk it: a lazy sequence would be filtered twice and
        // could give the second pass a root that has no id.
        var live = roots.Where(r => EngineObject.IsAlive(r)).ToList();
        var writer = new ObjectTreeWriter(context);
        foreach (var root in live)
            writer.AssignIds(root);
        return JsonText.Document(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartArray("objects");
            foreach (var root in live)
                writer.WriteObject(w, root, "");
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    void AssignIds(GameObject go)
    {
        var ids = _context.Ids;
        // Count is read before the new entry goes in, so an empty table starts at 1. A root with
        // one component and one child gets 1, its transform 2, the component 3, the child 4 and
        // the child's transform 5.
        ids[go] = ids.Count + 1;
        ids[go.transform] = ids.Count + 1;
        foreach (var c in LiveComponents(go))
            ids[c] = ids.Count + 1;
        foreach (var child in LiveChildren(go))
            AssignIds(child);
    }

    /// <summary>
    /// Leaves out the transform, which has its own id and its own block. Both passes use this
    /// filter, so a component that gets written has been numbered.
    /// </summary>
    static IEnumerable<Component> LiveComponents(GameObject go)
        => go.Components.Where(c => c is not Transform && !c.IsDestroyed);

    static IEnumerable<GameObject> LiveChildren(GameObject go)
    {
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var child = go.transform.GetChild(i).gameObject;
            if (!child.IsDestroyed)
                yield return child;
        }
    }

    void WriteObject(Utf8JsonWriter w, GameObject go, string parentPath)
    {
        var path = parentPath.Length == 0 ? go.name : parentPath + "/" + go.name;
        // Problems logged from here on name this object. Where isn't set back after the children,
        // so this object's own fields have to be written before them.
        _context.Where = $"object '{path}'";
        w.WriteStartObject();
        w.WriteNumber("id", _context.Ids[go]);
        w.WriteString("name", go.name);
        // Active state, layer, tag and hide flags are written just when they differ from the
        // values tested here, so a plain object stays short.
        if (!go.activeSelf)
            w.WriteBoolean("active", false);
        if (go.layer != 0)
        {
            var layerName = LayerMask.LayerToName(go.layer);
            if (layerName.Length > 0)
                w.WriteString("layer", layerName);
            else
                w.WriteNumber("layer", go.layer);
        }
        if (go.tag != "Untagged")
            w.WriteString("tag", go.tag);
        if (go.hideFlags != HideFlags.None)
            w.WriteString("hideFlags", go.hideFlags.ToString());
        WriteTransform(w, go.transform);

        var components = LiveComponents(go).ToList();
        if (components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in components)
                WriteComponent(w, c);
            w.WriteEndArray();
        }
        var children = LiveChildren(go).ToList();
        if (children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var child in children)
                WriteObject(w, child, path);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    void WriteTransform(Utf8JsonWriter w, Transform t)
    {
        w.WriteStartObject("transform");
        w.WriteNumber("id", _context.Ids[t]);
        var type = t.GetType();
        if (type != typeof(Transform))
            w.WriteString("type", DataTypes.NameOf(type));
        w.WritePropertyName("position");
        JsonText.Write(w, t.localPosition);
        w.WritePropertyName("rotation");
        JsonText.Write(w, t.localRotation);
        w.WritePropertyName("scale");
        JsonText.Write(w, t.localScale);
        if (SerializedFields.Of(type).Length > 0)
        {
            w.WritePropertyName("fields");
            _values.WriteFields(w, t, type, "transform");
        }
        w.WriteEndObject();
    }

    void WriteComponent(Utf8JsonWriter w, Component c)
    {
        var type = c.GetType();
        w.WriteStartObject();
        w.WriteNumber("id", _context.Ids[c]);
        w.WriteString("type", DataTypes.NameOf(type));
        if (c is Behaviour { enabled: false })
            w.WriteBoolean("enabled", false);
        if (SerializedFields.Of(type).Length > 0)
        {
            w.WritePropertyName("fields");
            _values.WriteFields(w, c, type, "component " + type.Name);
        }
        w.WriteEndObject();
    }
}
