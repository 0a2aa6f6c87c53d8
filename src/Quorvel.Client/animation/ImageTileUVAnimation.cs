using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Scrolls the texture of a UI image through a private copy of the image's material.</summary>
[ScriptVisible]
public class ImageTileUVAnimation : TTweenAnimation
{
    /// <summary>Carried for content that sets it; not used.</summary>
    public float from;
    /// <summary>Carried for content that sets it; not used.</summary>
    public float to = 1f;
    public float uSpeed = 1f;
    public float vSpeed;
    public string propertyName = "_MainTex";
    [NonSerialized] Material? _material;

    public override void TweenPlayIntervarl(float value)
    {
        if (_material is null)
        {
            if (GetComponent<Image>() is not { } image)
                return;
            _material = new Material(image.material ?? new Material(Shader.Find("UI/Default")));
            image.material = _material;
        }
        _material.SetTextureOffset(propertyName, new Vector2(uSpeed * value, vSpeed * value));
    }
}
