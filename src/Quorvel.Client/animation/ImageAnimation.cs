using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A frame animation of sprites on a UI image; each frame sizes the image to its sprite and keeps the sprite's pivot in place.</summary>
[ScriptVisible]
public class ImageAnimation : SpriteListAnimation
{
    public Image? image;
    /// <summary>Kept for content that carries it; not used.</summary>
    public string Path = "";

    protected override void PlayIntervarl()
    {
        int index = (int)fframe;
        if (index < 0 || index >= sprites.Count)
        {
            GLog.LogError(string.Format("sprites out of size {0} {1}", index, sprites.Count));
            return;
        }
        if (image is null || sprites[index] is not { } sprite)
            return;
        image.sprite = sprite;
        var rect = image.rectTransform;
        rect.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
        // Our sprites carry a normalised pivot already: the image's pivot is simply the sprite's.
        rect.pivot = sprite.pivot;
    }
}
