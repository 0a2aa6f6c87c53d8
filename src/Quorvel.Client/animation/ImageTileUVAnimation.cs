using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Scrolls the texture of a UI image through a private copy of the image's material, made once.</summary>
[ScriptVisible]
public class ImageTileUVAnimation : TextureScrollAnimation
{
    [NonSerialized] Material? _material;

    protected override Material? ScrolledMaterial()
    {
        if (_material is null && GetComponent<Image>() is { } image)
        {
            _material = new Material(image.material ?? new Material(Shader.Find("UI/Default")));
            image.material = _material;
        }
        return _material;
    }
}
