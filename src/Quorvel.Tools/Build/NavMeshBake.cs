using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine;

namespace Quorvel.Tools.Build;

/// <summary>
/// Bakes, at build time, the polygons of every navigation surface in a scene that is saved without any (and may
/// bake): the scene's colliders are built in a private headless world, with no other component (so nothing of the
/// game runs inside the tool), and the polygons are written into the surface's fields of the built scene. A scene
/// that cannot be baked is kept as it is, with one line on standard error; the player then bakes it when it loads.
/// </summary>
public static class NavMeshBake
{
    static readonly HashSet<string> Kept = new(StringComparer.Ordinal)
        { "BoxCollider", "SphereCollider", "CapsuleCollider", "MeshCollider", nameof(NavMeshSurface) };

    static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static byte[] Apply(string path, byte[] bytes)
    {
        if (!path.EndsWith(".scene", StringComparison.OrdinalIgnoreCase) || bytes.AsSpan().IndexOf("NavMeshSurface"u8) < 0)
            return bytes;
        try
        {
            return Bake(path, bytes) ?? bytes;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Console.Error.WriteLine($"quorvel-res: {path}: navigation polygons not baked ({e.Message}); the player bakes them when the scene loads");
            return bytes;
        }
    }

    /// <summary>A surface to bake: its fields in the scene, and where its object is (child indices from the roots).</summary>
    sealed record Pending(JsonObject Fields, int[] Where, int Ordinal);

    static byte[]? Bake(string path, byte[] bytes)
    {
        var root = JsonNode.Parse(bytes, documentOptions: Reading) as JsonObject;
        if (root?["objects"] is not JsonArray objects)
            return null;
        var pending = new List<Pending>();
        Collect(objects, [], pending);
        if (pending.Count == 0)
            return null;

        var colliders = (JsonObject)root.DeepClone();
        Strip((JsonArray)colliders["objects"]!);
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        var problems = new List<string>();
        void Note(string message, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Warning or LogType.Exception)
                problems.Add(message);
        }
        Log.MessageReceived += Note;
        try
        {
            int baked = ScratchWorld.Run(() =>
            {
                var roots = SceneData.Build(colliders.ToJsonString(), path);
                int count = 0;
                foreach (var p in pending)
                {
                    var surface = Find(roots, p.Where)?.GetComponents<NavMeshSurface>().ElementAtOrDefault(p.Ordinal);
                    if (surface is null || !surface.Bake())
                        continue;
                    Write(p.Fields, surface);
                    count++;
                }
                return count;
            });
            foreach (var problem in problems.Distinct())
                Console.Error.WriteLine($"quorvel-res: {path}: {problem}");
            if (baked == 0)
                return null;
        }
        finally
        {
            Log.MessageReceived -= Note;
            Log.EchoToConsole = echo;
        }
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    static void Collect(JsonArray objects, int[] where, List<Pending> pending)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i] is not JsonObject o)
                continue;
            int[] here = [.. where, i];
            int ordinal = 0;
            if (o["components"] is JsonArray components)
            {
                foreach (var c in components.OfType<JsonObject>())
                {
                    if (TypeOf(c) != nameof(NavMeshSurface))
                        continue;
                    var fields = c["fields"] as JsonObject ?? (JsonObject)(c["fields"] = new JsonObject());
                    bool empty = fields["_polygonSizes"] is not JsonArray { Count: > 0 };
                    bool mayBake = fields["_bakeWhenEmpty"] is not JsonValue v || !v.TryGetValue(out bool b) || b;
                    if (empty && mayBake)
                        pending.Add(new Pending(fields, here, ordinal));
                    ordinal++;
                }
            }
            if (o["children"] is JsonArray children)
                Collect(children, here, pending);
        }
    }

    static string? TypeOf(JsonObject component)
    {
        var type = component["type"] is JsonValue t && t.TryGetValue(out string? s) ? s : null;
        return type is null ? null : type[(type.LastIndexOf('.') + 1)..];
    }

    /// <summary>Leaves only colliders and surfaces on the objects, and no references between objects.</summary>
    static void Strip(JsonArray objects)
    {
        foreach (var o in objects.OfType<JsonObject>())
        {
            if (o["components"] is JsonArray components)
            {
                for (int i = components.Count - 1; i >= 0; i--)
                {
                    if (components[i] is not JsonObject c || TypeOf(c) is not { } type || !Kept.Contains(type))
                        components.RemoveAt(i);
                }
            }
            if (o["children"] is JsonArray children)
                Strip(children);
        }
    }

    static GameObject? Find(GameObject[] roots, int[] where)
    {
        if (where.Length == 0 || where[0] >= roots.Length)
            return null;
        var t = roots[where[0]].transform;
        for (int i = 1; i < where.Length; i++)
        {
            if (where[i] >= t.childCount)
                return null;
            t = t.GetChild(where[i]);
        }
        return t.gameObject;
    }

    static void Write(JsonObject fields, NavMeshSurface surface)
    {
        var vertices = new JsonArray();
        foreach (var v in surface.vertices)
            vertices.Add(new JsonArray(Number(v.X), Number(v.Y), Number(v.Z)));
        fields["_vertices"] = vertices;
        fields["_polygonSizes"] = Ints(surface.polygonSizes);
        fields["_indices"] = Ints(surface.polygonIndices);
        fields["_areas"] = Ints(surface.polygonAreas);
    }

    // Rounded to a tenth of a millimetre, so the file stays short and the same input always gives the same bytes.
    static JsonNode Number(float f) => JsonValue.Create(Math.Round((double)f, 4))!;

    static JsonArray Ints(int[] values) => new(values.Select(i => (JsonNode)JsonValue.Create(i)!).ToArray());
}
