/*
 * Keeps each kind of property in its own dictionary keyed by exact name, so one name can hold a
 * float and a colour at once. Setters write the entry and raise Version, which callers compare to
 * learn whether what they derived is stale; getters give a default for a missing name. The
 * shortcuts for colour and main texture pass through the same string-keyed methods under fixed
 * names. The shader and render queue are plain properties, and changing them leaves Version alone.
 */
using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A shader with named properties: floats, colours, vectors and textures (with offset and scale), and keywords.</summary>
public class Material : EngineObject
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> _textureTransforms = new(StringComparer.Ordinal);
    readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        this.shader = shader;
        name = shader.name;
    }

    /// <summary>A copy of another material with all its properties.</summary>
    public Material(Material source) : this(source.shader)
    {
        // Replaces the shader's name that the chained constructor has just set. The entries below
        // go straight into the dictionaries, so the copy starts at Version 0, and its textures are
        // the same objects as the source's.
        name = source.name;
        renderQueue = source.renderQueue;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._textureTransforms) _textureTransforms[kv.Key] = kv.Value;
        _keywords.UnionWith(source._keywords);
    }

    public Shader shader { get; set; }

    /// <summary>
    /// MeshRenderer compares this with 2500 to choose the opaque pass, so the default of 2000
    /// counts as opaque there.
    /// </summary>
    public int renderQueue { get; set; } = 2000;

    /// <summary>Changes whenever a property changes, so renderers can cache what they derive.</summary>
    public int Version { get; private set; }

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    public bool HasProperty(string name)
        => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    /// <summary>
    /// Integers live among the floats: a stored 2.9 reads as 2, and 16777217 comes back as
    /// 16777216.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);
    public void SetInt(string name, int value) => SetFloat(name, value);
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public void SetVector(string name, Vector4 value) { _vectors[name] = value; Version++; }
    /// <summary>
    /// White leaves a tint unchanged when multiplied, so an unset colour has no effect.
    /// </summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.white;
    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }
    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public void SetTexture(string name, Texture2D? value) { _textures[name] = value; Version++; }

    public Vector2 GetTextureOffset(string name) => _textureTransforms.TryGetValue(name, out var t) ? t.Offset : Vector2.Zero;
    public Vector2 GetTextureScale(string name) => _textureTransforms.TryGetValue(name, out var t) ? t.Scale : Vector2.One;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        // The pair is replaced whole, so the scale is read back first: with scale (2, 2), setting
        // offset (0.5, 0) keeps (2, 2).
        _textureTransforms[name] = (offset, GetTextureScale(name));
        Version++;
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        _textureTransforms[name] = (GetTextureOffset(name), scale);
        Version++;
    }

    /// <summary>
    /// Version moves only if the set really changed, whereas value setters raise it even for an
    /// equal value.
    /// </summary>
    public void EnableKeyword(string keyword) { if (_keywords.Add(keyword)) Version++; }
    public void DisableKeyword(string keyword) { if (_keywords.Remove(keyword)) Version++; }
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public string[] shaderKeywords => _keywords.ToArray();

    /// <summary>
    /// A live view of the keys: adding a new float while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public IEnumerable<string> FloatNames => _floats.Keys;
    public IEnumerable<string> ColorNames => _colors.Keys;
    public IEnumerable<string> VectorNames => _vectors.Keys;
    public IEnumerable<string> TextureNames => _textures.Keys;
}
