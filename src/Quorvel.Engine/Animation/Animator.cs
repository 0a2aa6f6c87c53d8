using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Plays the clips of a controller on its object and the objects below it: each layer runs its state machine
/// (transitions on parameters and exit times, blends of a duration), events fire as playback passes them, and the
/// pose is written after updates and routines, before late updates. A disabled animator starts again from the
/// default states unless <see cref="keepAnimatorStateOnDisable"/> is set.
/// </summary>
public sealed partial class Animator : Behaviour, IAnimationTicked
{
    [Serialized] AnimatorController? _controller;
    [Serialized] float _speed = 1f;
    [Serialized] AnimatorUpdateMode _updateMode;
    [Serialized] bool _keepAnimatorStateOnDisable;
    /// <summary>The hips bone of a humanoid rig: a path below this object, or the name of an object below it.</summary>
    [Serialized] string _hipsBone = "";

    AnimatorBinding? _binding;
    LayerPlayback[] _layers = [];
    float[] _parameters = [];
    PoseMixer? _mixer;
    readonly List<PendingCall> _calls = new();
    bool _flushing;
    bool _resetOnEnable;
    Transform? _hips;

    /// <summary>The controller; setting it binds the animator anew, in its default states.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            if (Awakened)
                Bind();
        }
    }

    /// <summary>Multiplies the playback speed of every layer.</summary>
    public float speed { get => _speed; set => _speed = value; }

    public AnimatorUpdateMode updateMode { get => _updateMode; set => _updateMode = value; }

    public bool keepAnimatorStateOnDisable { get => _keepAnimatorStateOnDisable; set => _keepAnimatorStateOnDisable = value; }

    public string hipsBone
    {
        get => _hipsBone;
        set
        {
            _hipsBone = value ?? "";
            _hips = null;
        }
    }

    /// <summary>True when a hips bone is named, so the object is a humanoid rig.</summary>
    public bool isHuman => _hipsBone.Length > 0;

    public int layerCount => _layers.Length;

    public int parameterCount => _parameters.Length;

    public AnimatorControllerParameter[] parameters => _controller?.parameters ?? [];

    /// <summary>The same number <see cref="AnimatorStateInfo.shortNameHash"/> gives for a state of that name.</summary>
    public static int StringToHash(string name) => NameHash.Of(name);

    /// <summary>The bone's transform; only <see cref="HumanBodyBones.Hips"/> is known, and only on a humanoid rig.</summary>
    public Transform? GetBoneTransform(HumanBodyBones humanBoneId)
    {
        if (humanBoneId != HumanBodyBones.Hips || !isHuman)
            return null;
        if (_hips is not null && !_hips.IsDestroyed && _hips.IsChildOf(transform))
            return _hips;
        _hips = _hipsBone.Contains('/') ? transform.Find(_hipsBone) : FindByName(transform, _hipsBone);
        return _hips;
    }

    static Transform? FindByName(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.gameObject.name == name)
                return child;
            if (FindByName(child, name) is { } deeper)
                return deeper;
        }
        return null;
    }

    /// <summary>Binds again to the objects below (after objects were added or renamed), in the default states.</summary>
    public void Rebind() => Bind();

    protected internal override void Awake() => Bind();

    protected internal override void OnEnable()
    {
        if (_resetOnEnable && !_keepAnimatorStateOnDisable)
            ResetState();
        _resetOnEnable = false;
        AnimationTicker.Current.Add(this);
    }

    protected internal override void OnDisable()
    {
        AnimationTicker.Current.Remove(this);
        _resetOnEnable = true;
    }

    int IAnimationTicked.TickSlot { get; set; } = -1;

    void IAnimationTicked.Tick(float deltaTime, float unscaledDeltaTime)
        => Update(_updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime);

    void Bind()
    {
        _hips = null;
        _calls.Clear();
        if (_controller is null)
        {
            _binding = null;
            _mixer = null;
            _layers = [];
            _parameters = [];
            return;
        }
        _binding = new AnimatorBinding(_controller, transform, gameObject.name);
        var declared = _controller.Parameters;
        _layers = _controller.Layers.Select((l, i) => new LayerPlayback(l, i, declared)).ToArray();
        _parameters = new float[declared.Length];
        _mixer = new PoseMixer(_binding);
        ResetState();
    }

    void ResetState()
    {
        if (_controller is null)
            return;
        var declared = _controller.Parameters;
        for (int i = 0; i < declared.Length; i++)
            _parameters[i] = declared[i].defaultValue;
        foreach (var layer in _layers)
        {
            layer.Weight = layer.Layer.Weight;
            layer.Jump(layer.Layer.DefaultState, 0f, _calls, _parameters);
        }
    }

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and writes the pose.</summary>
    public void Update(float deltaTime)
    {
        if (_binding is null)
            return;
        float dt = deltaTime * _speed;
        foreach (var layer in _layers)
            layer.Advance(dt, _calls, _parameters);
        _mixer!.Write(_layers);
        Flush();
    }

    /// <summary>Makes the calls the update owes; a callback that causes more (by playing a state) has them made too.</summary>
    void Flush()
    {
        if (_flushing)
            return;
        _flushing = true;
        try
        {
            for (int i = 0; i < _calls.Count; i++)
            {
                var call = _calls[i];
                if (call.What == PendingCall.Kind.Event)
                {
                    call.Event!.animatorStateInfo = call.Info;
                    ClipEventDispatch.Fire(gameObject, call.Event);
                    continue;
                }
                foreach (var b in call.State!.Behaviours)
                {
                    try
                    {
                        switch (call.What)
                        {
                            case PendingCall.Kind.Enter: b.OnStateEnter(this, call.Info, call.Layer); break;
                            case PendingCall.Kind.Update: b.OnStateUpdate(this, call.Info, call.Layer); break;
                            default: b.OnStateExit(this, call.Info, call.Layer); break;
                        }
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
                if (IsDestroyed)
                    break;
            }
        }
        finally
        {
            _calls.Clear();
            _flushing = false;
        }
    }

    /// <summary>
    /// Plays a state at once from <paramref name="normalizedTime"/> (its start when not given; when not given and the
    /// state already plays, nothing changes). Layer -1 means the first layer that has the state.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(NameHash.Of(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        var (l, s) = FindState(hash, layer, name);
        if (l is null)
            return;
        if (float.IsNegativeInfinity(normalizedTime) && l.Current == s && !l.InTransition)
            return;
        l.Jump(s, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime, _calls, _parameters);
        Flush();
    }

    /// <summary>Blends into a state over a duration given as a fraction of the playing state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        var (l, s) = FindState(NameHash.Of(stateName), layer, stateName);
        if (l is null)
            return;
        float length = l.Current >= 0 ? l.Layer.States[l.Current].Length : 0f;
        l.BeginTransition(s, normalizedTransitionDuration * length, normalizedTimeOffset, _calls, _parameters);
        Flush();
    }

    /// <summary>Blends into a state over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        var (l, s) = FindState(NameHash.Of(stateName), layer, stateName);
        if (l is null)
            return;
        l.BeginTransition(s, fixedTransitionDuration, normalizedTimeOffset, _calls, _parameters);
        Flush();
    }

    (LayerPlayback?, int) FindState(int hash, int layer, string? name)
    {
        if (layer >= _layers.Length)
        {
            Log.Warning("Animator on '{0}': there is no layer {1}.", gameObject.name, layer);
            return (null, -1);
        }
        for (int i = layer < 0 ? 0 : layer; i < (layer < 0 ? _layers.Length : layer + 1); i++)
        {
            int s = _layers[i].Layer.Find(hash);
            if (s >= 0)
                return (_layers[i], s);
        }
        Log.Warning("Animator on '{0}': the controller has no state '{1}'{2}.", gameObject.name, name ?? hash.ToString(),
            layer < 0 ? "" : $" on layer {layer}");
        return (null, -1);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if ((uint)layerIndex >= (uint)_layers.Length)
            return default;
        var l = _layers[layerIndex];
        return l.Current < 0 ? default : l.Info(l.Current, l.Time, LayerPlayback.Speed(l.Layer.States[l.Current], _parameters));
    }

    /// <summary>The state a transition is entering, or an empty record with no transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if ((uint)layerIndex >= (uint)_layers.Length)
            return default;
        var l = _layers[layerIndex];
        return l.Next < 0 ? default : l.Info(l.Next, l.NextTime, LayerPlayback.Speed(l.Layer.States[l.Next], _parameters));
    }

    public bool IsInTransition(int layerIndex) => (uint)layerIndex < (uint)_layers.Length && _layers[layerIndex].InTransition;

    public bool HasState(int layerIndex, int stateId) => (uint)layerIndex < (uint)_layers.Length && _layers[layerIndex].Layer.Find(stateId) >= 0;

    public string GetLayerName(int layerIndex) => (uint)layerIndex < (uint)_layers.Length ? _layers[layerIndex].Layer.Name : "";

    public int GetLayerIndex(string layerName) => Array.FindIndex(_layers, l => l.Layer.Name == layerName);

    public float GetLayerWeight(int layerIndex) => (uint)layerIndex < (uint)_layers.Length ? (layerIndex == 0 ? 1f : _layers[layerIndex].Weight) : 0f;

    /// <summary>How much a layer above the first covers the layers under it (0 to 1); the first layer always weighs 1.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if ((uint)layerIndex < (uint)_layers.Length)
            _layers[layerIndex].Weight = MathUtil.Clamp01(weight);
    }
}
