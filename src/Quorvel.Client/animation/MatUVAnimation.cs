using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Scrolls a texture of its renderer's own material.</summary>
[ScriptVisible]
public class MatUVAnimation : TextureScrollAnimation
{
    [NonSerialized] Renderer? _renderer;

    protected override Material? ScrolledMaterial()
    {
        _renderer ??= GetComponent<Renderer>();
        return IsAlive(_renderer) ? _renderer!.material : null;
    }
}
