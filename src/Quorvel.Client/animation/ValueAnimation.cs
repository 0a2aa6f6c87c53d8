using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Tweens a plain number that scripts read from <see cref="cur"/>; it never passes <see cref="to"/>.</summary>
[ScriptVisible]
public class ValueAnimation : TTweenAnimation
{
    public float from;
    public float to;
    public float cur;

    public override void TweenPlayIntervarl(float value) => cur = from + Math.Clamp(value, 0f, 1f) * (to - from);
}
