/*
 * Turns the "objects" array of a JSON file into GameObject trees in two passes. Shell recurses
 * through the entries, creating each object with its transform and components, while Declare
 * records ids in the context's Locals and "fields" blocks are queued in _pendingFields. ReadAll
 * then shows the roots to the caller, fills the queued fields through ValueReader and computes the
 * rectangles. Problems are reported through the shared ReadContext, whose Where has to name the
 * current object before anything is reported.
 */
using System.Text.Json;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Builds the object trees of a scene or template file as shells outside every scene, with no lifecycle run:
/// first every object, transform and component (so local ids are known), then every field value.
/// Unknown types and fields, and values that don't fit, are logged one line each and skipped.
/// </summary>
internal sealed class ObjectTreeReader
{
    readonly ReadContext _context;
    readonly ValueReader _values;
    /// <summary>
    /// Blocks wait here in file order, a transform's before its components'. Where and Owner are
    /// stored along with them because the context has moved on to other objects by the time they
    /// are filled.
    /// </summary>
    readonly List<(object Target, JsonElement Fields, string Where, string Owner)> _pendingFields = new();

    ObjectTreeReader(ReadContext context)
    {
        _context = context;
        _values = new ValueReader(context);
    }

    /// <summary>
    /// The root objects of the file, or null (logged) when it is not a readable object file.
    /// <paramref name="shellsBuilt"/> sees the roots once every object exists, before any field is read.
    /// </summary>
    public static List<GameObject>? Read(ReadOnlyMemory<byte> utf8, ReadContext context, Action<List<GameObject>>? shellsBuilt = null)
    {
        var doc = JsonText.Parse(utf8, context.Problem);
        if (doc is null)
            return null;
        // Queued JsonElements read from the document's memory, so both passes must finish before
        // it is disposed.
        using (doc)
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                context.Problem("not an object file (no \"objects\" array)");
                return null;
            }
            return new ObjectTreeReader(context).ReadAll(objects, shellsBuilt);
        }
    }

    List<GameObject> ReadAll(JsonElement objects, Action<List<GameObject>>? shellsBuilt)
    {
        var roots = new List<GameObject>();
        foreach (var o in objects.EnumerateArray())
        {
            // An entry that isn't an object gives null and is left out; the rest are still read.
            var root = Shell(o, null, "");
            if (root is not null)
                roots.Add(root);
        }
        // Names, layers and placement are set by now, but queued fields still hold their defaults.
        shellsBuilt?.Invoke(roots);
        // Filling starts only when every id is in Locals, so a field may refer to an object that
        // appears later in the file.
        foreach (var (target, fields, where, owner) in _pendingFields)
        {
            _context.Where = where;
            try
            {
                _values.FillFields(target, fields, owner);
            }
            catch (Exception e)
            {
                // A failure ends the filling of this one target; the loop goes on with the next.
                _context.Problem($"{owner}: {e.Message}");
            }
        }
        // Cleared so that later problems aren't blamed on the last object filled.
        _context.Where = "";
        // Follows the field pass so that rectangles are computed from the values in the file.
        foreach (var root in roots)
            SeedRectangles(root.transform);
        return roots;
    }

    /// <summary>
    /// A rectangle's saved position is relative to its parent's rectangle as saved. Computing every rectangle
    /// now, before any component wakes and resizes a canvas to the screen, ties each position to that saved
    /// layout, so later resizes move children by their anchors instead of re-reading the raw position.
    /// </summary>
    static void SeedRectangles(Transform t)
    {
        // The walk stops at the first rectangle on a branch and doesn't visit its descendants
        // itself.
        if (t is RectTransform rect)
        {
            rect.ForceUpdateRectTransforms();
            return;
        }
        for (int i = 0; i < t.childCount; i++)
            SeedRectangles(t.GetChild(i));
    }

    GameObject? Shell(JsonElement o, Transform? parent, string parentPath)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            _context.Where = parentPath.Length == 0 ? "" : $"object '{parentPath}'";
            _context.Problem($"a child entry is {JsonText.Describe(o)}, not an object; skipped");
            return null;
        }
        var name = JsonText.String(o, "name") ?? "GameObject";
        // Names are joined for messages: "Wheel" under "Car/Body" is reported as "Car/Body/Wheel".
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var where = $"object '{path}'";
        _context.Where = where;

        // When the entry is missing, t keeps the kind Undefined, which TransformType and
        // ReadTransform both treat as no data.
        o.TryGetProperty("transform", out var t);
        // The transform type is needed at creation, before the placement is read. Only a literal
        // false makes the object inactive; a missing or odd value leaves it active.
        var go = GameObject.CreateShell(name, TransformType(t), !o.TryGetProperty("active", out var active) || active.ValueKind != JsonValueKind.False);
        Declare(o, go);
        ReadLayer(o, go);
        if (JsonText.String(o, "tag") is { } tag)
            go.tag = tag;
        if (o.TryGetProperty("hideFlags", out var flags) && _values.TryRead(flags, typeof(HideFlags), "hideFlags", null, out var hf))
            go.hideFlags = (HideFlags)hf!;
        if (parent is not null)
            go.transform.AttachUnder(parent);
        ReadTransform(t, go.transform, where);

        if (o.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in components.EnumerateArray())
                ReadComponent(c, go, where);
        }
        if (o.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            // The result can be ignored because each child attaches itself to the parent, in file
            // order.
            foreach (var child in children.EnumerateArray())
                Shell(child, go.transform, path);
        }
        return go;
    }

    Type TransformType(JsonElement t)
    {
        if (JsonText.String(t, "type") is not { } typeName)
            return typeof(Transform);
        var type = DataTypes.Find(typeName);
        if (type is not null && typeof(Transform).IsAssignableFrom(type) && !type.IsAbstract)
            return type;
        // Unlike an unknown component, this can't be skipped: the object needs a transform to hold
        // its placement and children.
        _context.Problem($"unknown transform type '{typeName}'; a plain Transform is used");
        return typeof(Transform);
    }

    /// <summary>
    /// Objects, transforms and components share one set of ids. The first use of an id keeps it,
    /// and an id such as 1.5 is reported and not recorded.
    /// </summary>
    void Declare(JsonElement entry, EngineObject obj)
    {
        if (!entry.TryGetProperty("id", out var id))
            return;
        if (JsonText.Long(id) is not { } key)
            _context.Problem($"id {id.GetRawText()} is not a whole number; ignored");
        else if (!_context.Locals.TryAdd(key, obj))
            _context.Problem($"id {key} is used twice; the second use is ignored");
    }

    void ReadLayer(JsonElement o, GameObject go)
    {
        if (!o.TryGetProperty("layer", out var layer))
            return;
        // The name "Wall" gives 10 and the number 12 stays 12, while 32, -1 or an unknown name is
        // reported and leaves the shell's layer untouched.
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var n) && (uint)n < 32)
            go.layer = n;
        else if (layer.ValueKind == JsonValueKind.String && LayerMask.NameToLayer(layer.GetString()!) is >= 0 and var named)
            go.layer = named;
        else
            _context.Problem($"layer {JsonText.Describe(layer)} is not a known layer name or a number 0-31; Default is used");
    }

    void ReadTransform(JsonElement t, Transform transform, string where)
    {
        if (t.ValueKind != JsonValueKind.Object)
            return;
        Declare(t, transform);
        if (t.TryGetProperty("position", out var p))
            Placement(p, JsonText.Vector3, "position", v => transform.localPosition = v);
        // A rotation entry wins over euler even when it is malformed; euler is read only if
        // rotation is absent.
        if (t.TryGetProperty("rotation", out var r))
            Placement(r, JsonText.Quaternion, "rotation", q => transform.localRotation = q);
        else if (t.TryGetProperty("euler", out var e))
            Placement(e, JsonText.Vector3, "euler", v => transform.localEulerAngles = v);
        if (t.TryGetProperty("scale", out var s))
            Placement(s, JsonText.Vector3, "scale", v => transform.localScale = v);
        if (t.TryGetProperty("fields", out var fields))
            _pendingFields.Add((transform, fields, where, "transform"));
    }

    void Placement<T>(JsonElement json, Func<JsonElement, T?> parse, string what, Action<T> set) where T : struct
    {
        // The parser returns null for a wrong shape, such as [1, 2] for a position, and the setter
        // is then not called.
        if (parse(json) is { } value)
            set(value);
        else
            _context.Problem($"transform {what} {JsonText.Describe(json)} is not an array of numbers of the right length; left as it was");
    }

    void ReadComponent(JsonElement c, GameObject go, string where)
    {
        _context.Where = where;
        var typeName = JsonText.String(c, "type");
        var type = typeName is null ? null : DataTypes.Find(typeName);
        // DataTypes also finds transforms and configuration assets, so both are turned away here;
        // a transform comes only from the object's "transform" entry.
        if (type is null || typeof(Transform).IsAssignableFrom(type) || !typeof(Component).IsAssignableFrom(type))
        {
            _context.Problem(typeName is null ? "a component entry has no type; skipped" : $"unknown component type '{typeName}'; skipped");
            return;
        }
        Component component;
        try
        {
            // Allows a non-public parameterless constructor. What a constructor throws arrives
            // wrapped, hence the InnerException in the message.
            component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e)
        {
            _context.Problem($"component {type.Name} can't be made: {(e.InnerException ?? e).Message}; skipped");
            return;
        }
        // Done before attaching, so the object never receives the component in an enabled state
        // that the file turns off.
        if (component is Behaviour b && c.TryGetProperty("enabled", out var enabled) && enabled.ValueKind == JsonValueKind.False)
            b.enabled = false;
        go.AttachComponent(component, runLifecycle: false);
        Declare(c, component);
        if (c.TryGetProperty("fields", out var fields))
            _pendingFields.Add((component, fields, where, "component " + type.Name));
    }
}
