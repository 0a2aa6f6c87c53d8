using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Animates named properties of its renderer's materials towards target values over a duration and, when an
/// animation of a property ends, puts the property back to the value it had before the first animation of it.
/// Several animations of one property may run; the most recently started one wins.
/// </summary>
[ScriptVisible]
public class MatPropertyAnimation : FrameAnimation
{
    /// <summary>The factor curve of animations started without one; by default it holds 1.</summary>
    public AnimationCurve animationCurve = new(new Keyframe(0f, 1f), new Keyframe(1f, 1f));
    /// <summary>Write through the renderer's property blocks instead of its own material copies.</summary>
    public bool useMpb;

    [NonSerialized] Renderer? _renderer;
    /// <summary>Per property name, the value captured from each material slot (null where the slot lacks it).</summary>
    readonly Dictionary<string, MatProperty?[]> initPropertys = new(StringComparer.Ordinal);
    readonly List<MatProperty> cachePropertys = new();
    readonly HashSet<string> setRecord = new(StringComparer.Ordinal);
    readonly List<string> expireKeys = new();
    [NonSerialized] MaterialPropertyBlock? mpb;

    /// <summary>A running animation, or a value captured from a material.</summary>
    [ScriptVisible]
    public sealed class MatProperty
    {
        public int id;
        public string name = "";
        /// <summary>A float, a colour or a 4D vector.</summary>
        public object? value;
        public float duration;
        public float passed;
        public bool loop;
        public bool pingpong;
        public AnimationCurve? curve;

        internal ValueKind Kind => KindOf(value);
        internal Vector4 Components => ComponentsOf(value);
    }

    internal enum ValueKind { None, Float, Color, Vector }

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        if (useMpb)
            mpb = new MaterialPropertyBlock();
        base.Awake();
    }

    public void UpdateMaterialProperty(int id, string name, object value, float duration, bool loop, bool pingpong, AnimationCurve? curve)
    {
        _renderer ??= GetComponent<Renderer>();
        if (_renderer is null)
        {
            GLog.LogWarning($"MatPropertyAnimation on {gameObject.name}: no renderer, {name} is not animated");
            return;
        }
        if (useMpb)
            mpb ??= new MaterialPropertyBlock();
        if (!initPropertys.ContainsKey(name))
            initPropertys[name] = Capture(name, KindOf(value));
        cachePropertys.RemoveAll(p => p.id == id && p.name == name);
        cachePropertys.Add(new MatProperty
        {
            id = id, name = name, value = value, duration = duration, loop = loop, pingpong = pingpong, curve = curve,
        });
        Apply();
        _isPlaying = true;
    }

    public void Remove(int id)
    {
        cachePropertys.RemoveAll(p => p.id == id);
        if (cachePropertys.Count == 0)
            _isPlaying = false;
    }

    public void Remove(int id, string name)
    {
        cachePropertys.RemoveAll(p => p.id == id && p.name == name);
        if (cachePropertys.Count == 0)
            _isPlaying = false;
    }

    public void Clear()
    {
        cachePropertys.Clear();
        _isPlaying = false;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!_isPlaying)
            return;
        foreach (var p in cachePropertys)
            p.passed += deltaTime;
        for (int i = cachePropertys.Count - 1; i >= 0; i--)
        {
            var p = cachePropertys[i];
            if (!p.loop && p.passed >= p.duration)
            {
                cachePropertys.RemoveAt(i);
                expireKeys.Add(p.name);
            }
        }
        Apply();
        expireKeys.Clear();
        if (cachePropertys.Count == 0)
            _isPlaying = false;
    }

    MatProperty?[] Capture(string name, ValueKind kind)
    {
        var shared = _renderer!.sharedMaterials;
        var captured = new MatProperty?[shared.Length];
        bool any = false;
        for (int slot = 0; slot < shared.Length; slot++)
        {
            if (shared[slot] is not { } material || kind == ValueKind.None || !material.HasProperty(name))
                continue;
            captured[slot] = new MatProperty { name = name, value = Read(material, name, kind) };
            any = true;
        }
        if (!any)
            GLog.LogWarning($"MatPropertyAnimation on {gameObject.name}: no material has a {kind} property {name}");
        return captured;
    }

    void Apply()
    {
        if (!IsAlive(_renderer))
            return;
        setRecord.Clear();
        Material?[]? own = null;
        for (int i = cachePropertys.Count - 1; i >= 0; i--)
        {
            var p = cachePropertys[i];
            if (!setRecord.Add(p.name))
                continue;
            float f = Math.Clamp((p.curve ?? animationCurve).Evaluate(Position(p)), 0f, 1f);
            Write(p.name, p.Kind, p.Components, f, ref own);
        }
        foreach (var name in expireKeys)
        {
            if (!setRecord.Contains(name) && initPropertys.TryGetValue(name, out var captured))
                Write(name, captured.FirstOrDefault(c => c is not null)?.Kind ?? ValueKind.None, default, 0f, ref own);
        }
    }

    static float Position(MatProperty p)
    {
        if (p.duration <= 0f)
            return 1f;
        float t = p.passed % p.duration / p.duration;
        if (p.pingpong && (int)(p.passed / p.duration) % 2 == 1)
            t = 1f - t;
        return t;
    }

    /// <summary>Writes, to every slot with a captured value, that value moved the fraction <paramref name="f"/> towards
    /// <paramref name="target"/> (0 puts the captured value back).</summary>
    void Write(string name, ValueKind kind, Vector4 target, float f, ref Material?[]? own)
    {
        if (kind == ValueKind.None || !initPropertys.TryGetValue(name, out var captured))
            return;
        var renderer = _renderer!;
        for (int slot = 0; slot < captured.Length; slot++)
        {
            if (captured[slot] is not { } initial)
                continue;
            var value = Vector4.Lerp(initial.Components, target, f);
            if (useMpb && mpb is not null)
            {
                renderer.GetPropertyBlock(mpb, slot);
                // The block overrides the material: a property the slot's material has may be written even when the
                // block does not hold it yet, else a block-driven animation could never start.
                Store(mpb, name, kind, value);
                renderer.SetPropertyBlock(mpb, slot);
            }
            else
            {
                own ??= renderer.materials;
                if (slot < own.Length && own[slot] is { } material && material.HasProperty(name))
                    Store(material, name, kind, value);
            }
        }
    }

    static object Read(Material m, string name, ValueKind kind) => kind switch
    {
        ValueKind.Float => m.GetFloat(name),
        ValueKind.Color => m.GetColor(name),
        _ => m.GetVector(name),
    };

    static void Store(Material m, string name, ValueKind kind, Vector4 v)
    {
        switch (kind)
        {
            case ValueKind.Float: m.SetFloat(name, v.X); break;
            case ValueKind.Color: m.SetColor(name, new Color(v.X, v.Y, v.Z, v.W)); break;
            default: m.SetVector(name, v); break;
        }
    }

    static void Store(MaterialPropertyBlock b, string name, ValueKind kind, Vector4 v)
    {
        switch (kind)
        {
            case ValueKind.Float: b.SetFloat(name, v.X); break;
            case ValueKind.Color: b.SetColor(name, new Color(v.X, v.Y, v.Z, v.W)); break;
            default: b.SetVector(name, v); break;
        }
    }

    static ValueKind KindOf(object? value) => value switch
    {
        float or double or int or long => ValueKind.Float,
        Color => ValueKind.Color,
        Vector4 => ValueKind.Vector,
        _ => ValueKind.None,
    };

    static Vector4 ComponentsOf(object? value) => value switch
    {
        float f => new Vector4(f, 0, 0, 0),
        double d => new Vector4((float)d, 0, 0, 0),
        int i => new Vector4(i, 0, 0, 0),
        long l => new Vector4(l, 0, 0, 0),
        Color c => new Vector4(c.r, c.g, c.b, c.a),
        Vector4 v => v,
        _ => default,
    };
}
