/*
 * Carries the calls between the list and its bound script table, through _delegate. Describe fills
 * an entry from the table's answers by way of Ask, and the Notify overloads report events. An
 * exception from the script is logged here and does not reach the caller, so one failing callback
 * does not break off a layout or visibility pass.
 */
using Quorvel.Lua;

namespace Quorvel.Client;

public partial class VirtualList
{
    /// <summary>Asks the table for the entry's template name, tag and size, in that order.</summary>
    void Describe(ListItem item)
    {
        // The name is settled first because the size below falls back on that template; a null or
        // empty answer selects the default template.
        item.prefabName = Ask<ListItem, string?>("OnGetItemName", item) is { Length: > 0 } prefabName ? prefabName : _defaultPrefabName;
        item.tag = Ask<ListItem, string?>("OnGetItemTag", item) ?? "";
        float templateSize = _prefabMap.TryGetValue(item.prefabName, out var info) ? info.defaultSize : 0f;
        if (!_delegate.HasFunc("OnGetItemSize"))
        {
            // Reported only when the size had to come from the template. With OnGetItemSize
            // present, Enter reports the missing template once the entry comes into view.
            if (info is null)
                GLog.LogError($"VirtualList {name}: entry {item.index} asks for the template '{item.prefabName}', which the list does not have");
            item.size = templateSize;
            return;
        }
        float size = Ask<ListItem, float>("OnGetItemSize", item);
        // Written as a negation so that NaN is rejected too.
        if (!(size > 0f))
        {
            // A zero, negative or missing size would fold entries onto each other and break the search by position.
            GLog.LogError($"VirtualList {name}: entry {item.index} was given the size {size}; it gets its template's size {templateSize}");
            size = templateSize;
        }
        item.size = size;
    }

    /// <summary>
    /// A missing or failing function gives null or 0, which Describe replaces with its own
    /// fallback.
    /// </summary>
    TResult? Ask<T, TResult>(string function, T arg)
    {
        if (!_delegate.HasFunc(function))
            return default;
        try
        {
            return _delegate.CallLua<T, TResult>(function, arg);
        }
        catch (Exception e)
        {
            LogScriptFailure(function, e);
            return default;
        }
    }

    void Notify<T>(string function, T arg)
    {
        try
        {
            _delegate.Action(function, arg);
        }
        catch (Exception e)
        {
            LogScriptFailure(function, e);
        }
    }

    void Notify<T1, T2>(string function, T1 a, T2 b)
    {
        try
        {
            _delegate.Action(function, a, b);
        }
        catch (Exception e)
        {
            LogScriptFailure(function, e);
        }
    }

    /// <summary>
    /// Sent on every visibility pass, even when the range is unchanged.
    /// </summary>
    void NotifyRange() => Notify("OnListPosChanged", _activeItemStartIndex, _activeItemEndIndex);

    void LogScriptFailure(string function, Exception e)
    {
        string trace = e is LuaScriptException { LuaTraceback: { } tb } ? "\n" + tb : "";
        GLog.LogError($"VirtualList {name}: {function} failed: {e.Message}{trace}");
    }
}
