namespace Quorvel.Engine.Internal;

/// <summary>
/// The values a controller's clips animate on one object tree, each found once: a channel per distinct
/// (path, component, property), the targets that write them, and for every state the channel of each of its
/// clip's curves. Built when an animator binds, so an update only evaluates curves and writes values.
/// </summary>
internal sealed class AnimatorBinding
{
    readonly List<ChannelTarget> _targets = new();
    readonly Dictionary<(string, string, string, int), int> _channels = new();

    public AnimatorBinding(AnimatorController controller, Transform root, string owner)
    {
        var layers = controller.Layers;
        StateChannels = new int[layers.Length][][];
        var unknown = new HashSet<string>(StringComparer.Ordinal);
        for (int l = 0; l < layers.Length; l++)
        {
            var states = layers[l].States;
            StateChannels[l] = new int[states.Length][];
            for (int s = 0; s < states.Length; s++)
            {
                var curves = states[s].Clip?.Curves ?? [];
                var map = new int[curves.Length];
                for (int i = 0; i < curves.Length; i++)
                    map[i] = ChannelOf(curves[i], root, unknown);
                StateChannels[l][s] = map;
            }
        }
        if (unknown.Count > 0)
            Log.Warning("Animator on '{0}': its clips animate {1}, which the objects do not have; those curves do nothing.",
                owner, string.Join(", ", unknown.Order(StringComparer.Ordinal)));
        ChannelCount = _channels.Count;
        QuaternionGroups = _targets.OfType<TransformTarget>().Select(t => t.Channels[3..7]).Where(g => g.All(ch => ch >= 0)).ToArray();
        Rest = new float[ChannelCount];
        foreach (var t in _targets)
        {
            for (int slot = 0; slot < t.Channels.Length; slot++)
            {
                if (t.Channels[slot] >= 0)
                    Rest[t.Channels[slot]] = t.Read(slot);
            }
        }
    }

    public int ChannelCount { get; }

    /// <summary>[layer][state][curve] → channel, or -1 for a curve whose target is missing.</summary>
    public int[][][] StateChannels { get; }

    /// <summary>The x, y, z, w channels of each rotation animated as a whole quaternion.</summary>
    public int[][] QuaternionGroups { get; }

    /// <summary>Each channel's value when the animator bound: what a partly weighted layer blends from.</summary>
    public float[] Rest { get; }

    public void Apply(float[] values, bool[] animated)
    {
        for (int i = 0; i < _targets.Count; i++)
            _targets[i].Apply(values, animated);
    }

    int ChannelOf(ClipCurve curve, Transform root, HashSet<string> unknown)
    {
        if (_channels.TryGetValue(curve.Key, out int known))
            return known;
        var node = curve.Path.Length == 0 ? root : root.Find(curve.Path);
        if (node is null)
            return -1; // an object the tree does not have (another outfit, say): nothing to animate there
        var (target, slot) = Resolve(curve, node);
        if (target is null || slot < 0)
        {
            unknown.Add($"{curve.Component} '{curve.Property}' on '{(curve.Path.Length == 0 ? root.gameObject.name : curve.Path)}'");
            return -1;
        }
        int channel = _channels.Count;
        _channels[curve.Key] = channel;
        target.Channels[slot] = channel;
        return channel;
    }

    (ChannelTarget? Target, int Slot) Resolve(ClipCurve curve, Transform node)
    {
        switch (curve.Component)
        {
            case "Transform":
                int slot = TransformTarget.SlotOf(curve.Property);
                return slot < 0 ? (null, -1) : (Existing<TransformTarget>(t => ReferenceEquals(t.Transform, node)) ?? Add(new TransformTarget(node)), slot);
            case "GameObject":
                return curve.Property == "active" ? (Add(new ActiveTarget(node.gameObject)), 0) : (null, -1);
            case "Material":
                var renderer = node.GetComponent<Renderer>();
                if (renderer is null)
                    return (null, -1);
                var (property, kind, component) = MaterialTarget.Parse(curve.Property);
                var material = Existing<MaterialTarget>(m => m.Matches(renderer, curve.MaterialIndex, property, kind))
                    ?? Add(new MaterialTarget(renderer, curve.MaterialIndex, property, kind));
                return (material, component);
            default:
                var type = DataTypes.Find(curve.Component);
                var owner = type is null ? null : node.GetComponent(type);
                if (owner is null)
                    return (null, -1);
                var made = MemberTarget.Create(owner, curve.Property, member => Existing<MemberTarget>(m => m.Matches(owner, member)));
                if (made is not { } found)
                    return (null, -1);
                if (!_targets.Contains(found.Target))
                    _targets.Add(found.Target);
                return (found.Target, found.Slot);
        }
    }

    T? Existing<T>(Func<T, bool> match) where T : ChannelTarget
    {
        foreach (var t in _targets)
        {
            if (t is T typed && match(typed))
                return typed;
        }
        return null;
    }

    T Add<T>(T target) where T : ChannelTarget
    {
        _targets.Add(target);
        return target;
    }
}
