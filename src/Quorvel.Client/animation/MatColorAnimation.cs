/*
 * Blends two colours by each eased value the base tween delivers and writes the result to the
 * material.
 */
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Tweens the colour of its renderer's own material.</summary>
[ScriptVisible]
public class MatColorAnimation : TTweenAnimation
{
    public Color from = Color.white;
    public Color to = Color.white;
    [NonSerialized] Renderer? _renderer;

    public override void TweenPlayIntervarl(float value)
    {
        // Looked up on first use; without a live renderer nothing is written.
        _renderer ??= GetComponent<Renderer>();
        if (IsAlive(_renderer) && _renderer!.material is { } material)
            material.color = Color.Lerp(from, to, value);
    }
}
