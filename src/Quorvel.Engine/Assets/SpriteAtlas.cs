namespace Quorvel.Engine;

/// <summary>
/// Sprites packed together under a tag. Sprites are looked up by name; <see cref="GetSprite"/> returns the
/// atlas's own sprite object (the same one each time), not a copy.
/// </summary>
public sealed class SpriteAtlas : EngineObject
{
    readonly Sprite[] _sprites;
    readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    public SpriteAtlas(string tag, IEnumerable<Sprite> sprites)
    {
        this.tag = tag ?? "";
        name = this.tag;
        _sprites = sprites.ToArray();
        foreach (var s in _sprites)
            _byName.TryAdd(s.name, s);
    }

    public string tag { get; }

    public int spriteCount => _sprites.Length;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Copies the sprites into the array (as many as fit) and returns how many the atlas has.</summary>
    public int GetSprites(Sprite[] sprites)
    {
        Array.Copy(_sprites, sprites, Math.Min(sprites.Length, _sprites.Length));
        return _sprites.Length;
    }

    public Sprite[] GetSprites() => (Sprite[])_sprites.Clone();

    public bool CanBindTo(Sprite sprite) => _sprites.Contains(sprite);
}
