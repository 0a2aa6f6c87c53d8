using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// Property values that override a renderer's material for that renderer alone, without copying the material:
/// many renderers can share one material and still differ in a colour or a float.
/// </summary>
public sealed class MaterialPropertyBlock
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    /// <summary>Changes whenever a value changes, so renderers can cache what they derive.</summary>
    internal int Version { get; private set; }

    public bool isEmpty => _floats.Count == 0 && _vectors.Count == 0 && _colors.Count == 0;

    public bool HasProperty(string name) => HasFloat(name) || HasVector(name) || HasColor(name);
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool HasVector(string name) => _vectors.ContainsKey(name);
    public bool HasColor(string name) => _colors.ContainsKey(name);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : default;

    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    public void SetVector(string name, Vector4 value) { _vectors[name] = value; Version++; }
    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }

    public void Clear()
    {
        _floats.Clear();
        _vectors.Clear();
        _colors.Clear();
        Version++;
    }

    internal void CopyFrom(MaterialPropertyBlock source)
    {
        Clear();
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
    }

    internal void ApplyTo(Material material)
    {
        foreach (var kv in _floats) material.SetFloat(kv.Key, kv.Value);
        foreach (var kv in _vectors) material.SetVector(kv.Key, kv.Value);
        foreach (var kv in _colors) material.SetColor(kv.Key, kv.Value);
    }
}
