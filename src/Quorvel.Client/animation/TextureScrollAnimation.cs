using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Scrolls a texture of a material: offset (uSpeed, vSpeed) × the eased value. Subclasses pick the material.</summary>
[ScriptVisible]
public abstract class TextureScrollAnimation : TTweenAnimation
{
    /// <summary>Carried for content that sets it; not used.</summary>
    public float from;
    /// <summary>Carried for content that sets it; not used.</summary>
    public float to = 1f;
    public float uSpeed = 1f;
    public float vSpeed;
    public string propertyName = "_MainTex";

    /// <summary>The material to scroll, or null when there is none (yet).</summary>
    protected abstract Material? ScrolledMaterial();

    public override void TweenPlayIntervarl(float value)
        => ScrolledMaterial()?.SetTextureOffset(propertyName, new Vector2(uSpeed * value, vSpeed * value));
}
