using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A frame animation of sprites on a 2D sprite renderer.</summary>
[ScriptVisible]
public class SpriteAnimation : FrameAnimation
{
    public SpriteRenderer? image;
    /// <summary>Kept for content that carries it; not used.</summary>
    public string prevName = "";
    public List<Sprite> sprites = new();

    /// <summary>Appends a frame (scripts cannot reach the list's own methods) and has the frames counted again.</summary>
    public void AddSprite(Sprite frame)
    {
        sprites.Add(frame);
        ReloadFrame();
    }

    protected override void LoadFrame() => _length = sprites.Count;

    protected override void PlayIntervarl()
    {
        int index = (int)fframe;
        if (image is not null && index >= 0 && index < sprites.Count)
            image.sprite = sprites[index];
    }
}
