using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Scrolls a texture of its renderer's own material: offset (uSpeed, vSpeed) × the eased value.</summary>
[ScriptVisible]
public class MatUVAnimation : TTweenAnimation
{
    /// <summary>Carried for content that sets it; not used.</summary>
    public float from;
    /// <summary>Carried for content that sets it; not used.</summary>
    public float to = 1f;
    public float uSpeed = 1f;
    public float vSpeed;
    public string propertyName = "_MainTex";
    [NonSerialized] Renderer? _renderer;

    public override void TweenPlayIntervarl(float value)
    {
        _renderer ??= GetComponent<Renderer>();
        if (IsAlive(_renderer) && _renderer!.material is { } material)
            material.SetTextureOffset(propertyName, new Vector2(uSpeed * value, vSpeed * value));
    }
}
