/*
 * Copies object trees in two phases, so that references between members of a tree can be
 * redirected. Shell first builds the objects and components and records each original with its
 * copy in a map; CopyFields then fills the saved fields, passing values through Convert, which
 * consults that map. CloneTree finally places the new root under a parent or in a scene and lets
 * Lifecycle wake it.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Clones an object tree: objects, transforms and components with their saved fields. References that point
/// inside the original tree are redirected into the clone; references outside it are kept.
/// </summary>
internal static class ObjectCloner
{
    public static EngineObject Clone(EngineObject original, Transform? parent, bool worldPositionStays)
    {
        switch (original)
        {
            case GameObject go:
                return CloneTree(go, parent, worldPositionStays);
            case Component c:
                // Cloning a component clones its whole object; the map then gives the copy that
                // corresponds to the component asked for. Keys are compared by identity, whatever
                // equality the objects define.
                var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
                CloneTree(c.gameObject, parent, worldPositionStays, map);
                return map[c];
            case ICloneable cloneable:
                return (EngineObject)cloneable.Clone();
            default:
                throw new NotSupportedException($"{original.GetType().Name} can't be cloned.");
        }
    }

    public static GameObject CloneTree(GameObject source, Transform? parent, bool worldPositionStays,
        Dictionary<EngineObject, EngineObject>? map = null)
    {
        map ??= new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = Shell(source, map);
        root.name = source.name + "(Clone)";
        // Must follow the complete Shell pass, because a field may refer to an object that comes
        // later in the tree.
        CopyFields(map);

        var world = EngineWorld.Current;
        if (parent is not null)
        {
            if (worldPositionStays)
            {
                var t = root.transform;
                // Expresses the source's world placement in the parent's space. With an unrotated,
                // unscaled parent at (10,0,0) and a source at (12,0,0), the local position becomes
                // (2,0,0). Without the flag, the copied local values apply under the new parent
                // unchanged.
                t.localPosition = Vector3.Transform(source.transform.position, parent.worldToLocalMatrix);
                t.localRotation = Quaternion.Inverse(parent.rotation) * source.transform.rotation;
            }
            root.transform.AttachUnder(parent);
        }
        else
        {
            world.Scenes.AddRoot(root, world.Scenes.SceneForNewObjects);
        }
        // Comes last, so Awake and OnEnable see filled fields and the final parent.
        world.Lifecycle.RefreshActive(root);
        return root;
    }

    /// <summary>Builds the clone's objects and components without running any lifecycle yet.</summary>
    static GameObject Shell(GameObject source, Dictionary<EngineObject, EngineObject> map, Transform? cloneParent = null)
    {
        var go = GameObject.CreateShell(source.name, source.transform.GetType(), source.activeSelf);
        go.layer = source.layer;
        go.tag = source.tag;
        go.hideFlags = source.hideFlags;
        map[source] = go;
        map[source.transform] = go.transform;
        go.transform.CopyPlacementFrom(source.transform);
        if (cloneParent is not null)
            go.transform.AttachUnder(cloneParent);
        foreach (var c in source.Components)
        {
            // The transform was created with the object and mapped above, so copying it here would
            // add a second one.
            if (c is Transform || c.IsDestroyed)
                continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour sb && copy is Behaviour db)
                db.enabled = sb.enabled;
            // Lifecycle is held back because the fields are still unset; RefreshActive on the root
            // wakes the components later.
            go.AttachComponent(copy, runLifecycle: false);
            map[c] = copy;
        }
        foreach (var child in source.transform.Children)
        {
            if (!child.IsDestroyed)
                Shell(child.gameObject, map, go.transform);
        }
        return go;
    }

    static void CopyFields(Dictionary<EngineObject, EngineObject> map)
    {
        // Game objects are skipped because Shell has already copied their properties.
        foreach (var (src, dst) in map.ToArray())
        {
            // A transform's placement is copied with the shell; a transform subclass's own saved fields come here.
            if (src is not Component)
                continue;
            foreach (var f in SerializedFields.Of(src.GetType()))
                f.SetValue(dst, Convert(f.GetValue(src), map));
        }
    }

    /// <summary>Copies a field value: engine references remapped, collections and records copied deeply.</summary>
    public static object? Convert(object? value, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject obj:
                // A reference to a child inside the tree becomes the cloned child, while one to an
                // object elsewhere stays shared with the original.
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case string:
                return value;
            case Array array:
                var elementType = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                for (int i = 0; i < array.Length; i++)
                    copy.SetValue(Convert(array.GetValue(i), map), i);
                return copy;
            case IList list when value.GetType().IsGenericType:
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    newList.Add(Convert(item, map));
                return newList;
            case IDictionary dict when value.GetType().IsGenericType:
                var newDict = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry e in dict)
                    newDict[e.Key] = Convert(e.Value, map);
                return newDict;
        }
        var type = value.GetType();
        // Values of types not marked serializable are returned as they are, so a class instance
        // among them is shared by original and clone.
        if (type.IsPrimitive || type.IsEnum || !type.IsDefined(typeof(SerializableAttribute), false))
            return value;
        // A saved record: copy its fields so the clone owns its own copy.
        var record = type.IsValueType ? value : Activator.CreateInstance(type, nonPublic: true)!;
        // A struct is already a boxed copy made by reflection, so writing into it leaves the
        // source alone; a class needs the new instance. Fields are converted recursively, which
        // also redirects references nested inside records.
        foreach (var f in SerializedFields.Of(type))
            f.SetValue(record, Convert(f.GetValue(value), map));
        return record;
    }
}
