/*
 * Writes the tween's value to a canvas group as alpha: fading from 1 to 0, a value of 0.25 gives
 * 0.75.
 */
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Fades the first canvas group on its object or below it.</summary>
[ScriptVisible]
public class AlphaAnimation : TTweenAnimation
{
    public float from = 1f;
    public float to;
    [NonSerialized] CanvasGroup? _group;
    [NonSerialized] bool _searched;

    public override void TweenPlayIntervarl(float value)
    {
        // The flag also remembers a failed search, so an object without a group isn't searched
        // again on each step.
        if (!_searched)
        {
            _group = GetComponentInChildren<CanvasGroup>(includeInactive: true);
            _searched = true;
        }
        if (IsAlive(_group))
            _group!.alpha = from + value * (to - from);
    }
}
