namespace Quorvel.Engine;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies the alpha of every graphic below, <see cref="interactable"/>
/// switches off the selectables below, and with <see cref="blocksRaycasts"/> off pointer casts pass through the subtree.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Serialized] float _alpha = 1f;
    [Serialized] bool _interactable = true;
    [Serialized] bool _blocksRaycasts = true;
    [Serialized] bool _ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set => _alpha = MathUtil.Clamp01(value);
    }

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    /// <summary>When set, the groups above this one have no effect on its subtree.</summary>
    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }

    /// <summary>True when every live group from the object up (to the first that ignores its parents) allows interaction.</summary>
    internal static bool AllowsInteraction(Transform from)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g._interactable)
                        return false;
                    if (g._ignoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }
}
