using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Keeps its tabs exclusive and their layout current while their switch animations run.</summary>
[ScriptVisible]
public class TabGroup : Behaviour
{
    public List<Tab> tabs = new();
    public bool inAnimationing;

    public void AddToGroup(Tab? tab)
    {
        if (tab is not null && !tabs.Contains(tab))
            tabs.Add(tab);
    }

    public void RemoveFromGroup(Tab? tab)
    {
        if (tab is not null)
            tabs.Remove(tab);
    }

    public void SelectTab(Tab? tab)
    {
        // A callback may change the list (a tab removing itself): walk a copy.
        foreach (var t in tabs.ToArray())
        {
            if (IsAlive(t))
                t.isOn = t == tab;
        }
        RebuildLayouts();
    }

    /// <summary>Selects the tab at that position, when its script allows it.</summary>
    public void SetCurrentTab(int idx)
    {
        if ((uint)idx >= (uint)tabs.Count)
            throw new ArgumentOutOfRangeException(nameof(idx), idx, $"TabGroup {name} has no tab {idx} (it has {tabs.Count})");
        tabs[idx].SetAsCurrent();
    }

    /// <summary>Shows the tab as selected without changing any tab's state or calling anything.</summary>
    public void ShowTabSelect(Tab? tab)
    {
        foreach (var t in tabs)
        {
            if (IsAlive(t))
                t.SwitchTab(t == tab);
        }
        RebuildLayouts();
    }

    protected override void LateUpdate()
    {
        if (inAnimationing)
            RebuildLayouts();
    }

    void RebuildLayouts()
    {
        foreach (var t in tabs)
        {
            if (IsAlive(t) && t.transform is RectTransform rect)
                LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }
        if (transform is RectTransform own)
            LayoutRebuilder.ForceRebuildLayoutImmediate(own);
    }
}
