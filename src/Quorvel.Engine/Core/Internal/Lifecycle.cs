/*
 * Drives components through their callbacks, from Awake to OnDestroy, and keeps the lists that the
 * frame passes walk. Added, EnabledChanged and RefreshActive lead to Wake, Enable or Disable,
 * which keep the Live, Awakened and StartQueued flags in step with the lists. A newly enabled
 * component waits in the start queue until StartPass moves it into the per-frame lists. Exceptions
 * from callbacks are logged, so one failing component doesn't stop the others.
 */
namespace Quorvel.Engine.Internal;

/// <summary>Runs the lifecycle of components: wake, enable, start, the per-frame calls, disable and destroy.</summary>
internal sealed class Lifecycle(EngineWorld world)
{
    /// <summary>
    /// One number per list; they must differ because a component can be in all four lists at once.
    /// </summary>
    const int SlotLive = 0, SlotFixed = 1, SlotUpdate = 2, SlotLate = 3;


    readonly SlotList<Behaviour> _live = new(SlotLive);
    readonly SlotList<Behaviour> _fixed = new(SlotFixed);
    readonly SlotList<Behaviour> _update = new(SlotUpdate);
    readonly SlotList<Behaviour> _late = new(SlotLate);
    /// <summary>
    /// Two lists that StartPass swaps, so a component enabled inside a Start handler is queued in
    /// one while the other is being walked.
    /// </summary>
    List<Behaviour> _startQueue = new();
    List<Behaviour> _startBatch = new();

    /// <summary>
    /// Counts list positions, so components removed since the last CompactLists may still be
    /// included.
    /// </summary>
    public int LiveCount => _live.Count;

    public void Added(Behaviour b)
    {
        if (!b.gameObject.ActiveInHierarchyCached)
            return;
        Wake(b);
        // Awake may have disabled or destroyed the component or deactivated its object, so the
        // state is read again before OnEnable.
        if (b.enabled && !b.IsDestroyed && b.HasOwner && b.gameObject.ActiveInHierarchyCached)
            Enable(b);
    }

    public void EnabledChanged(Behaviour b)
    {
        // On an inactive object the change has no immediate effect; Activate reads the enabled
        // flag when the object becomes active.
        if (!b.gameObject.ActiveInHierarchyCached)
            return;
        if (b.enabled && !b.Live)
        {
            Wake(b);
            Enable(b);
        }
        else if (!b.enabled && b.Live)
        {
            Disable(b);
        }
    }

    void Wake(Behaviour b)
    {
        if (b.Awakened)
            return;
        // Set before the call, so a nested activation can't run Awake twice and an Awake that
        // throws isn't retried.
        b.Awakened = true;
        try { b.Awake(); }
        catch (Exception e) { Log.Exception(e); }
    }

    void Enable(Behaviour b)
    {
        // Live and the lists are updated before OnEnable, so a handler that disables its own
        // component goes through Disable and is taken out again.
        b.Live = true;
        _live.Add(b);
        // A component that has already started rejoins the frame lists at once. StartQueued
        // prevents a second entry when one is disabled and re-enabled before its start.
        if (b.Started)
            JoinFrameLists(b);
        else if (!b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
        try { b.OnEnable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Only started components are in the per-frame lists, so the passes need no start check.</summary>
    void JoinFrameLists(Behaviour b)
    {
        if (b.Hooks.FixedUpdate) _fixed.Add(b);
        if (b.Hooks.Update) _update.Add(b);
        if (b.Hooks.LateUpdate) _late.Add(b);
    }

    /// <summary>
    /// Leaves routines running: turning off a component alone doesn't stop them, while deactivating
    /// its object does.
    /// </summary>
    void Disable(Behaviour b)
    {
        b.Live = false;
        _live.Remove(b);
        _fixed.Remove(b);
        _update.Remove(b);
        _late.Remove(b);
        try { b.OnDisable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Re-derives the active-in-hierarchy state of an object and its subtree after it or its parent changed.</summary>
    public void RefreshActive(GameObject go)
    {
        var parent = go.transform.parent;
        // An object is active when its own flag is set and its parent is active. With activeSelf
        // true under an inactive parent the result is false; if the cache already says false, no
        // callbacks run.
        bool active = go.activeSelf && (parent is null || parent.gameObject.ActiveInHierarchyCached);
        if (active == go.ActiveInHierarchyCached)
            return;
        if (active)
            Activate(go);
        else
            Deactivate(go);
    }

    void Activate(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed)
            return;
        // Set before the callbacks, so a component added by one of them passes the check in Added
        // and wakes there; the snapshot below doesn't contain it.
        go.ActiveInHierarchyCached = true;
        using (var components = new PooledSnapshot<Component>(go.Components))
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || b.IsDestroyed || !go.ActiveInHierarchyCached)
                    continue;
                // Awake runs even for a disabled component, whereas OnEnable also needs the
                // enabled flag. Live is checked because an earlier handler may have enabled this
                // one already.
                Wake(b);
                if (b.enabled && !b.Live && !b.IsDestroyed && go.ActiveInHierarchyCached)
                    Enable(b);
            }
        }
        using var children = new PooledSnapshot<Transform>(go.transform.Children);
        for (int i = 0; i < children.Count; i++)
        {
            // A child's handler may deactivate this object again, in which case the remaining
            // children must stay inactive.
            if (go.ActiveInHierarchyCached)
                Activate(children[i].gameObject);
        }
    }

    void Deactivate(GameObject go)
    {
        // A subtree that was already inactive has had its OnDisable calls, so the walk stops here.
        if (!go.ActiveInHierarchyCached)
            return;
        go.ActiveInHierarchyCached = false;
        using (var components = new PooledSnapshot<Component>(go.Components))
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b)
                    continue;
                // Done before the Live check, because a disabled component can still have routines
                // running.
                world.Routines.StopAll(b);
                if (b.Live)
                    Disable(b);
            }
        }
        using var children = new PooledSnapshot<Transform>(go.transform.Children);
        for (int i = 0; i < children.Count; i++)
            Deactivate(children[i].gameObject);
    }

    // ---- per frame ----

    public void StartPass()
    {
        if (_startQueue.Count == 0)
            return;
        (_startQueue, _startBatch) = (_startBatch, _startQueue);
        foreach (var b in _startBatch)
        {
            // Cleared even when the component is skipped below, so one that was disabled while
            // waiting can queue again when it is next enabled.
            b.StartQueued = false;
            if (!b.Live || b.Started || b.IsDestroyed)
                continue;
            b.Started = true;
            // Joining comes before Start: if Start disables the component, Disable can take it out
            // of the lists, and if Start throws, the component still gets its frame calls.
            JoinFrameLists(b);
            if (!b.Hooks.Start)
                continue;
            try { b.Start(); }
            catch (Exception e) { Log.Exception(e); }
        }
        _startBatch.Clear();
    }

    public void FixedUpdatePass() => RunPass<FixedUpdateHook>(_fixed);
    public void UpdatePass() => RunPass<UpdateHook>(_update);
    public void LateUpdatePass() => RunPass<LateUpdateHook>(_late);

    /// <summary>
    /// Struct hooks as type arguments let the JIT build a separate RunPass for each call, without a
    /// delegate invocation per component.
    /// </summary>
    interface IHook { void Call(Behaviour b); }
    readonly struct FixedUpdateHook : IHook { public void Call(Behaviour b) => b.FixedUpdate(); }
    readonly struct UpdateHook : IHook { public void Call(Behaviour b) => b.Update(); }
    readonly struct LateUpdateHook : IHook { public void Call(Behaviour b) => b.LateUpdate(); }

    /// <summary>Walks the components that joined before the pass began. The handler sits outside the loop:
    /// a failing component is logged and the walk goes on from the next one, with no try block per call.
    /// The array is re-read each step because a component added during the pass may grow it.</summary>
    static void RunPass<THook>(SlotList<Behaviour> list) where THook : struct, IHook
    {
        // The count is fixed here, so components that join during the pass are first called in the
        // next one.
        int i = 0, count = list.Count;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    if (list.Items[i] is { } b)
                        default(THook).Call(b);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
                // The throw skipped the loop's own increment. If index 2 of 5 fails, i becomes 3
                // and the walk resumes there; without this step, index 2 would be called again.
                i++;
            }
        }
    }

    /// <summary>
    /// Belongs between passes, because RunPass and Broadcast hold an index and a count that closing
    /// the holes would make stale.
    /// </summary>
    public void CompactLists()
    {
        _live.Compact();
        _fixed.Compact();
        _update.Compact();
        _late.Compact();
    }

    /// <summary>Sends focus, pause or quit to every live component.</summary>
    public void Broadcast(Action<Behaviour> call)
    {
        int count = _live.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _live[i];
            if (b is null)
                continue;
            try { call(b); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    // ---- destruction ----

    /// <summary>
    /// The host is gone, and its objects with it: they are marked destroyed without callbacks (no frame will run
    /// them again), so references kept in static places test as gone instead of standing in for a later world's.
    /// </summary>
    public void Abandon(IEnumerable<GameObject> objects)
    {
        foreach (var go in objects.ToList())
        {
            foreach (var c in go.Components)
                c.MarkDestroyed();
            go.MarkDestroyed();
        }
    }

    public void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        var t = go.transform;
        if (t.parent is not null)
            t.ClearParentForTeardown();
        else
            world.Scenes.RemoveRoot(go);
        // Sends OnDisable through the whole active subtree before Teardown sends the first
        // OnDestroy, so no OnDestroy handler runs while parts of the tree are still enabled.
        Deactivate(go);
        Teardown(go);
    }

    void Teardown(GameObject go)
    {
        // Marked before the handlers run, so a nested DestroyObject on the same object returns at
        // once. Components are marked after their own OnDestroy, and children follow their parent.
        go.MarkDestroyed();
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b)
            {
                world.Routines.StopAll(b);
                // A component that was never woken, for example on an object that was never
                // active, gets no OnDestroy.
                if (b.Awakened)
                {
                    try { b.OnDestroy(); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
            c.MarkDestroyed();
        }
        foreach (var child in go.transform.Children.ToArray())
            Teardown(child.gameObject);
    }

    /// <summary>
    /// Runs the callbacks in the order OnDisable, OnDestroy; the component's destroyed flag and its
    /// place on the object are not changed here.
    /// </summary>
    public void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            world.Routines.StopAll(b);
            if (b.Live)
                Disable(b);
            if (b.Awakened)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    public Transform ReplaceTransform(GameObject go, Type type)
    {
        var old = go.transform;
        if (old.GetType() == type)
            return old;
        var replacement = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        replacement.AttachTo(go);
        replacement.TakeOverHierarchy(old);
        // The replacement takes over the hierarchy before it becomes the object's transform. The
        // old one is marked last, so references still held to it test as destroyed.
        go.SetTransform(replacement);
        old.MarkDestroyed();
        return replacement;
    }

    /// <summary>
    /// Empties the lists without sending OnDisable or OnDestroy.
    /// </summary>
    public void Clear()
    {
        _live.Clear();
        _fixed.Clear();
        _update.Clear();
        _late.Clear();
        _startQueue.Clear();
    }
}
