/*
 * Keeps a growing list of copies made from the template and shows the first ones up to the
 * requested count. SetCount reuses the copies it has, creates only the missing ones and hides the
 * surplus, so going from 5 to 3 destroys nothing.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Shows a given number of copies of a template child.</summary>
[ScriptVisible]
public class VariedChildren : Behaviour
{
    /// <summary>The template child.</summary>
    public GameObject? cbase;
    /// <summary>Keep the object itself shown when the count is 0.</summary>
    public bool keepShow;

    readonly List<GameObject> _children = new();
    int _count;

    public LayoutGroup? layout => GetComponent<LayoutGroup>();

    public void SetCount(int count)
    {
        _count = count;
        if (!keepShow)
        {
            gameObject.SetActive(count > 0);
            if (count == 0)
                return;
        }
        if (cbase is null)
        {
            GLog.LogError($"VariedChildren {name}: no template child; nothing to show");
            return;
        }
        // The template stays hidden and is not counted as an item; the loop below switches on each
        // copy that is needed.
        cbase.SetActive(false);
        while (_children.Count < count)
            _children.Add(Instantiate(cbase, cbase.transform.parent, false));
        for (int i = 0; i < _children.Count; i++)
            _children[i].SetActive(i < count);
        if (layout is not null && transform is RectTransform rect)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    /// <summary>
    /// Returns the last count asked for, not the number of copies held.
    /// </summary>
    public int GetCount() => _count;

    /// <summary>
    /// May return a hidden copy: after going from 5 to 3, index 4 still gives an object.
    /// </summary>
    public GameObject? GetItem(int i) => i >= 0 && i < _children.Count ? _children[i] : null;

    public void SetLayoutEnable(bool enable)
    {
        if (layout is not { } group)
            return;
        group.enabled = enable;
        if (enable && transform is RectTransform rect)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }
}
