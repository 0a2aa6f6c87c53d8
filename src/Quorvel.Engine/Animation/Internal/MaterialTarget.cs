using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// One property of a renderer's material slot: a float (slot 0), or a colour or vector (slots 0-3). It writes the
/// renderer's own copy of the material, so other renderers sharing the material are left alone.
/// </summary>
internal sealed class MaterialTarget : ChannelTarget
{
    public enum Kind { Float, Color, Vector }

    readonly Renderer _renderer;
    readonly int _slot;
    readonly string _property;
    readonly Kind _kind;
    Material? _own;

    public MaterialTarget(Renderer renderer, int slot, string property, Kind kind) : base(kind == Kind.Float ? 1 : 4)
    {
        _renderer = renderer;
        _slot = slot;
        _property = property;
        _kind = kind;
    }

    /// <summary>Splits "_Color.r" into the property and its component slot; a plain "_Glow" is a float.</summary>
    public static (string Property, Kind Kind, int Slot) Parse(string text)
    {
        int dot = text.LastIndexOf('.');
        if (dot > 0)
        {
            var suffix = text[(dot + 1)..];
            int colour = "rgba".IndexOf(suffix, StringComparison.Ordinal);
            int vector = "xyzw".IndexOf(suffix, StringComparison.Ordinal);
            if (suffix.Length == 1 && colour >= 0)
                return (text[..dot], Kind.Color, colour);
            if (suffix.Length == 1 && vector >= 0)
                return (text[..dot], Kind.Vector, vector);
        }
        return (text, Kind.Float, 0);
    }

    public bool Matches(Renderer renderer, int slot, string property, Kind kind)
        => ReferenceEquals(renderer, _renderer) && slot == _slot && property == _property && kind == _kind;

    Material? Shared => _renderer.MaterialAt(_slot);

    public override float Read(int slot)
    {
        var m = Shared;
        if (m is null)
            return 0f;
        return _kind switch
        {
            Kind.Float => m.GetFloat(_property),
            Kind.Color => Component(m.GetColor(_property).ToVector4(), slot),
            _ => Component(m.GetVector(_property), slot),
        };
    }

    static float Component(Vector4 v, int i) => i switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };

    public override void Apply(float[] values, bool[] animated)
    {
        if (!Any(animated, 0, Channels.Length) || _renderer.IsDestroyed)
            return;
        var m = Own();
        if (m is null)
            return;
        switch (_kind)
        {
            case Kind.Float:
                m.SetFloat(_property, values[Channels[0]]);
                break;
            case Kind.Color:
                var c = m.GetColor(_property);
                m.SetColor(_property, new Color(Pick(values, animated, 0, c.r), Pick(values, animated, 1, c.g), Pick(values, animated, 2, c.b), Pick(values, animated, 3, c.a)));
                break;
            default:
                var v = m.GetVector(_property);
                m.SetVector(_property, new Vector4(Pick(values, animated, 0, v.X), Pick(values, animated, 1, v.Y), Pick(values, animated, 2, v.Z), Pick(values, animated, 3, v.W)));
                break;
        }
    }

    /// <summary>The renderer's own copy of the slot's material, made on the first write (and again if the slot is replaced).</summary>
    Material? Own()
    {
        var current = Shared;
        if (current is null)
            return null;
        if (ReferenceEquals(current, _own))
            return _own;
        _own = _slot == 0 ? _renderer.material : _renderer.materials[_slot];
        return _own;
    }
}
