/*
 * Passes each call on to every live tween in the array, skipping empty or destroyed entries and
 * doing nothing without an array.
 */
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Plays, reverts and stops several tweens together.</summary>
[ScriptVisible]
public class AnimGroup : Behaviour
{
    public TTweenAnimation?[]? anims;

    public void Play() => Each(a => { a.isClock = true; a.Play(0); });

    /// <summary>
    /// The flag is set before Play(0) and stays false on the tweens until Play sets it back.
    /// </summary>
    public void Revert() => Each(a => { a.isClock = false; a.Play(0); });

    public void Stop(float fframe) => Each(a => a.Stop(fframe));

    public void SetDelay(float delay) => Each(a => a.delay = delay);

    public void SetDuration(float duar) => Each(a => a.duration = duar);

    void Each(Action<TTweenAnimation> action)
    {
        if (anims is null)
            return;
        foreach (var a in anims)
        {
            if (IsAlive(a))
                action(a!);
        }
    }
}
