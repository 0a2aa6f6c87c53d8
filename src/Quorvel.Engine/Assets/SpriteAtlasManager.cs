using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Late binding of sprite atlases. When data refers to a sprite of an atlas tag that is not loaded,
/// <see cref="atlasRequested"/> is raised once for that tag with a callback; whoever loads the atlas hands it
/// to the callback, and every sprite reference waiting on the tag is filled in. Each atlas that becomes
/// known (loaded from a file or handed in) raises <see cref="atlasRegistered"/>.
/// </summary>
public static class SpriteAtlasManager
{
    public static event Action<string, Action<SpriteAtlas>>? atlasRequested;

    public static event Action<SpriteAtlas>? atlasRegistered;

    /// <summary>Makes an atlas known by its tag (atlases loaded from files are registered already).</summary>
    public static void Register(SpriteAtlas atlas) => AssetState.Current.Atlases.Register(atlas);

    /// <summary>Raises the request; false when nobody listens.</summary>
    internal static bool RaiseRequested(string tag, Action<SpriteAtlas> callback)
    {
        var handlers = atlasRequested;
        if (handlers is null)
            return false;
        try { handlers(tag, callback); }
        catch (Exception e) { Log.Exception(e); }
        return true;
    }

    internal static void RaiseRegistered(SpriteAtlas atlas)
    {
        try { atlasRegistered?.Invoke(atlas); }
        catch (Exception e) { Log.Exception(e); }
    }
}
