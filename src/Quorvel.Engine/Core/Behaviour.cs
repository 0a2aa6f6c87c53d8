using System.Collections;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A component with a lifecycle. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active (at creation when it is created active);</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled on an active object (right after Awake the first time);</item>
/// <item><see cref="Start"/> once, at the beginning of the update phase of the next frame, before the first <see cref="Update"/>;</item>
/// <item>every frame: <see cref="FixedUpdate"/> (zero or more times), <see cref="Update"/>, then routines, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated, and before <see cref="OnDestroy"/> at the end of the frame it was destroyed in.</item>
/// </list>
/// <see cref="OnApplicationFocus"/>, <see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> reach every live component.
/// Only overridden per-frame hooks are called, so an idle component costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component, ISlotted
{
    bool _enabled = true;

    internal readonly int[] Slots = [-1, -1, -1, -1, -1];

    ref int ISlotted.SlotIn(int list) => ref Slots[list];
    internal bool Awakened;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>True between OnEnable and OnDisable: the component is receiving per-frame calls.</summary>
    internal bool Live;
    internal List<Coroutine>? Routines;
    internal readonly BehaviourHooks Hooks;

    protected Behaviour()
    {
        Hooks = BehaviourHooks.For(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (HasOwner && !IsDestroyed)
                EngineWorld.Current.Lifecycle.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => Live;

    /// <summary>When the object first becomes active.</summary>
    protected internal virtual void Awake() { }
    /// <summary>When the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first <see cref="Update"/>.</summary>
    protected internal virtual void Start() { }
    /// <summary>Once per fixed step, before <see cref="Update"/>.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Every frame while enabled.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every frame after all updates and routines.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>When the component is disabled, deactivated or about to be destroyed.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Once, when the component or its object is destroyed (only if it was awake).</summary>
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine; it runs to its first wait before this call returns.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => EngineWorld.Current.Routines.Start(this, routine, null);

    /// <summary>Starts the routine returned by the named method (no arguments, or one argument).</summary>
    public Coroutine? StartCoroutine(string methodName, object? value = null)
    {
        var routine = MessageDispatch.InvokeRoutineMethod(this, methodName, value);
        if (routine is null)
        {
            Log.Error("Coroutine '{0}' couldn't be started: {1} has no such routine method.", methodName, GetType().Name);
            return null;
        }
        return EngineWorld.Current.Routines.Start(this, routine, methodName);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this)
            EngineWorld.Current.Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => EngineWorld.Current.Routines.StopByEnumerator(this, routine);

    /// <summary>Stops the routines of this component started under that name (by name, or from a method of that name).</summary>
    public void StopCoroutine(string methodName) => EngineWorld.Current.Routines.StopByName(this, methodName);

    public void StopAllCoroutines() => EngineWorld.Current.Routines.StopAll(this);

    /// <summary>Calls the named method after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float delaySeconds)
    {
        StartCoroutine(InvokeLater(methodName, delaySeconds));
    }

    IEnumerator InvokeLater(string methodName, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        MessageDispatch.Send(gameObject, this, methodName, null);
    }
}
