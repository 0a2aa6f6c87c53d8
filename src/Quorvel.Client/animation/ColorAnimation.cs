using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Tints every UI graphic of its object and its descendants.</summary>
[ScriptVisible]
public class ColorAnimation : TTweenAnimation
{
    public Color from = Color.white;
    public Color to = Color.white;
    [NonSerialized] Graphic[]? _graphics;

    /// <summary>The graphics tinted; found on first use.</summary>
    public Graphic[] graphics
    {
        get => _graphics ??= GetComponentsInChildren<Graphic>(includeInactive: true);
        set => _graphics = value;
    }

    /// <summary>Finds the graphics again next time.</summary>
    public void ClearCache() => _graphics = null;

    public override void TweenPlayIntervarl(float value)
    {
        var c = Color.Lerp(from, to, Math.Clamp(value, 0f, 1f));
        foreach (var g in graphics)
        {
            if (IsAlive(g))
                g.color = c;
        }
    }
}
