/*
 * Builds a Material from JSON. Import creates it from the named shader, then applies the render
 * queue, the value groups, the textures and the keywords. Only unparsable JSON or a missing shader
 * name makes it return null; an optional part of the wrong JSON kind is skipped. One ValueReader
 * converts the grouped values and resolves the texture references.
 */
using System.Numerics;
using System.Text.Json;

namespace Quorvel.Engine.Internal;

/// <summary>
/// A ".mat" file: <c>{"shader": name, "renderQueue": 2000, "floats": {}, "colors": {}, "vectors": {},
/// "textures": {"_MainTex": {"asset": path, "offset": [x, y], "scale": [x, y]}}, "keywords": []}</c>.
/// Textures resolve like any asset reference of the file's folder or bundle.
/// </summary>
internal sealed class MaterialImporter : AssetImporter
{
    public override string Id => "material";
    public override string[] Extensions => [".mat"];
    public override Type MainType => typeof(Material);

    public override EngineObject[]? Import(ImportContext context)
    {
        using var doc = context.ParseJson();
        if (doc is null)
            return null;
        var top = doc.RootElement;
        var shaderName = JsonText.String(top, "shader");
        if (shaderName is null)
        {
            context.Error("a material names no shader");
            return null;
        }
        var material = new Material(Shader.Find(shaderName)) { name = context.Name };
        var reader = new ValueReader(new ReadContext(context.Source, context.Resolver));
        // A queue that is negative or above int.MaxValue is ignored, leaving the material's own
        // value: 2000 is applied, 3000000000 is not.
        if (top.TryGetProperty("renderQueue", out var queue) && JsonText.Long(queue) is { } q and >= 0 and <= int.MaxValue)
            material.renderQueue = (int)q;
        Each(top, "floats", reader, typeof(float), (n, v) => material.SetFloat(n, (float)v));
        Each(top, "colors", reader, typeof(Color), (n, v) => material.SetColor(n, (Color)v));
        Each(top, "vectors", reader, typeof(Vector4), (n, v) => material.SetVector(n, (Vector4)v));
        if (top.TryGetProperty("textures", out var textures) && textures.ValueKind == JsonValueKind.Object)
        {
            foreach (var t in textures.EnumerateObject())
                ReadTexture(material, t.Name, t.Value, reader);
        }
        if (top.TryGetProperty("keywords", out var keywords) && keywords.ValueKind == JsonValueKind.Array)
        {
            foreach (var k in keywords.EnumerateArray())
            {
                // Items that are not strings are passed over without a message.
                if (k.ValueKind == JsonValueKind.String)
                    material.EnableKeyword(k.GetString()!);
            }
        }
        return [material];
    }

    /// <summary>
    /// Reads one group of named values and passes each to the setter. The setters unbox with a
    /// cast, so the type given here must be exactly the one the setter casts to.
    /// </summary>
    static void Each(JsonElement top, string group, ValueReader reader, Type type, Action<string, object> set)
    {
        if (!top.TryGetProperty(group, out var values) || values.ValueKind != JsonValueKind.Object)
            return;
        foreach (var p in values.EnumerateObject())
        {
            // A value that can't be read is left out and the rest of the group still applies.
            if (reader.TryRead(p.Value, type, $"{group} '{p.Name}'", null, out var v) && v is not null)
                set(p.Name, v);
        }
    }

    static void ReadTexture(Material material, string property, JsonElement entry, ValueReader reader)
    {
        Texture2D? texture = null;
        if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("asset", out _)
            && reader.TryRead(entry, typeof(Texture2D), $"texture '{property}'", null, out var v))
            texture = v as Texture2D;
        // Set even when null, so a property whose entry names no asset, or one that doesn't
        // resolve, ends up with no texture.
        material.SetTexture(property, texture);
        if (entry.ValueKind != JsonValueKind.Object)
            return;
        // Offset and scale apply whether or not a texture was found, and each may be given without
        // the other.
        if (entry.TryGetProperty("offset", out var o) && JsonText.Vector2(o) is { } offset)
            material.SetTextureOffset(property, offset);
        if (entry.TryGetProperty("scale", out var s) && JsonText.Vector2(s) is { } scale)
            material.SetTextureScale(property, scale);
    }
}
