using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A frame animation of sprites on a 2D sprite renderer.</summary>
[ScriptVisible]
public class SpriteAnimation : SpriteListAnimation
{
    public SpriteRenderer? image;
    /// <summary>Kept for content that carries it; not used.</summary>
    public string prevName = "";

    protected override void PlayIntervarl()
    {
        int index = (int)fframe;
        if (image is not null && index >= 0 && index < sprites.Count)
            image.sprite = sprites[index];
    }
}
