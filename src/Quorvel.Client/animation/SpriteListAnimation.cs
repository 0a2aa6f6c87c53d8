using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A frame animation whose frames are a list of sprites; subclasses put the current one on their target.</summary>
[ScriptVisible]
public abstract class SpriteListAnimation : FrameAnimation
{
    public List<Sprite> sprites = new();

    /// <summary>Appends a frame (scripts cannot reach the list's own methods) and has the frames counted again.</summary>
    public void AddSprite(Sprite frame)
    {
        sprites.Add(frame);
        ReloadFrame();
    }

    protected override void LoadFrame() => _length = sprites.Count;
}
