using BehaviourTrees;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Runs one behaviour tree for the object it is on: built from a tree file, its actions, conditions and waits
/// call functions of a bound script table, and its clock advances with the frame's scaled time.
/// </summary>
[ScriptVisible]
public sealed class NPBehaviourTree : Behaviour
{
    public DataSupportBase? dataSupportor;
    public LuaTable? _tbl;
    public LuaTableDelegate _delegate = new();
    public int _runtimeTreeId;
    public Root? tree;

    public bool isRunning => tree is { IsActive: true };

    public void Bind(LuaTable tbl)
    {
        _tbl = tbl;
        _delegate.Bind(tbl);
    }

    public void UnBind()
    {
        _tbl = null;
        _delegate.Bind(null);
    }

    /// <summary>Builds the tree <paramref name="name"/> (bind the script table first). Bad tree data is raised to the caller.</summary>
    public void CreateBehaviourTree(string name)
    {
        // The old tree's registration stays; only its run ends.
        tree?.Stop();
        dataSupportor = NPBehaviourTreeMgr.GetTreeDataDeepCopy(name);
        // The old tree is replaced: it stops following its shared blackboard.
        tree?.TreeBlackboard.Detach();
        _runtimeTreeId = NPBehaviourTreeMgr.GenRunTimeTreeID();
        // Before any node is built: records find their tree through the registry.
        NPBehaviourTreeMgr.AddTree(_runtimeTreeId, this);
        tree = TreeBuilder.Build(dataSupportor, _runtimeTreeId);
    }

    public void StartAI()
    {
        if (tree is { CurrentState: NodeState.Inactive })
            tree.Start();
    }

    public void StopAI()
    {
        if (tree is { IsActive: true })
            tree.Stop();
    }

    public Root? GetNode() => tree;

    /// <summary>Sets a value on the tree's blackboard; its observers hear of it only while the tree runs.</summary>
    public void SetBlackBoard(string key, object? value)
    {
        if (tree is null)
            return;
        if (tree.IsActive)
            tree.TreeBlackboard.Set(key, value);
        else
            tree.TreeBlackboard.SetQuietly(key, value);
    }

    public object? GetBlackBoard(string key) => tree?.TreeBlackboard.Get(key);

    protected override void Update() => tree?.TreeClock.Update(Time.deltaTime);

    /// <summary>Stops the tree, forgets the table and ends the registration.</summary>
    [ScriptHidden]
    public void Destroy()
    {
        StopAI();
        UnBind();
        NPBehaviourTreeMgr.RemoveTree(_runtimeTreeId);
    }

    // ---- script functions as runtime callbacks: the table first, then the record's argument ----
    // Each maker allocates its callback once, when the tree is built; a call allocates nothing. A script error
    // is logged and answers the default, so one broken function cannot stop the frame.

    public Action GetAction(string? name, string? arg)
    {
        var fn = Checked(name);
        return () =>
        {
            try { _delegate.Action(fn, _tbl, arg); }
            catch (Exception e) { ScriptFailed(fn, e); }
        };
    }

    public Action<bool> GetBoolAction(string? name, string? arg)
    {
        var fn = Checked(name);
        return success =>
        {
            try { _delegate.Action(fn, _tbl, arg, success); }
            catch (Exception e) { ScriptFailed(fn, e); }
        };
    }

    public Func<bool> GetBoolFunc(string? name, string? arg)
    {
        var fn = Checked(name);
        return () =>
        {
            try { return _delegate.CallLua<LuaTable?, string?, bool>(fn, _tbl, arg); }
            catch (Exception e) { ScriptFailed(fn, e); return false; }
        };
    }

    public Func<bool, TaskResult> GetResultFunc(string? name, string? arg)
    {
        var fn = Checked(name);
        return stopping =>
        {
            try { return _delegate.CallLua<LuaTable?, bool, string?, TaskResult>(fn, _tbl, stopping, arg); }
            catch (Exception e) { ScriptFailed(fn, e); return TaskResult.Success; }
        };
    }

    public Func<ActionRequest, TaskResult> GetResultFuncByRequest(string? name, string? arg)
    {
        var fn = Checked(name);
        return request =>
        {
            try { return _delegate.CallLua<LuaTable?, int, string?, TaskResult>(fn, _tbl, (int)request, arg); }
            catch (Exception e) { ScriptFailed(fn, e); return TaskResult.Success; }
        };
    }

    public Func<float> GetFloatFunc(string? name, string? arg)
    {
        var fn = Checked(name);
        return () =>
        {
            try { return _delegate.CallLua<LuaTable?, string?, float>(fn, _tbl, arg); }
            catch (Exception e) { ScriptFailed(fn, e); return 0f; }
        };
    }

    // A named function the table lacks is called as a no-op (the default answer); say so once, when the tree is built.
    string Checked(string? name)
    {
        if (!string.IsNullOrEmpty(name) && !_delegate.HasFunc(name))
            GLog.LogError("behaviour tree {0}: the script table has no function {1}; it answers the default", dataSupportor?.name, name);
        return name ?? string.Empty;
    }

    // Once per function: an action that fails every frame would otherwise fill the log.
    readonly HashSet<string> _failedFunctions = new(StringComparer.Ordinal);

    void ScriptFailed(string function, Exception e)
    {
        if (_failedFunctions.Add(function))
            GLog.LogError("behaviour tree {0}: {1} failed: {2} (later failures of {1} are not logged)", dataSupportor?.name, function,
                e is LuaScriptException lua ? lua.LuaMessage : e.Message);
    }
}
