/*
 * Maps tags to loaded atlases and holds callbacks for tags not yet available. WhenAvailable
 * answers at once or queues the callback and raises a request; Register stores the atlas,
 * announces it and then runs the callbacks queued under its tag.
 */
namespace Quorvel.Engine.Internal;

/// <summary>The atlases known by tag in one world, and the sprite references waiting for an atlas to arrive.</summary>
internal sealed class SpriteAtlasRegistry
{
    /// <summary>
    /// Weak references, so being listed here doesn't keep an atlas alive; Find treats a collected
    /// or destroyed one as absent.
    /// </summary>
    readonly Dictionary<string, WeakReference<SpriteAtlas>> _byTag = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<Action<SpriteAtlas>>> _waiting = new(StringComparer.Ordinal);

    public SpriteAtlas? Find(string tag)
        => _byTag.TryGetValue(tag, out var w) && w.TryGetTarget(out var atlas) && !atlas.IsDestroyed ? atlas : null;

    public void Register(SpriteAtlas atlas)
    {
        _byTag[atlas.tag] = new WeakReference<SpriteAtlas>(atlas);
        SpriteAtlasManager.RaiseRegistered(atlas);
        Deliver(atlas.tag, atlas);
    }

    /// <summary>Calls <paramref name="ready"/> with the atlas of the tag now, or once someone provides it.</summary>
    public void WhenAvailable(string tag, Action<SpriteAtlas> ready)
    {
        var atlas = Find(tag);
        if (atlas is not null)
        {
            ready(atlas);
            return;
        }
        if (_waiting.TryGetValue(tag, out var list))
        {
            list.Add(ready);
            return;
        }
        // Queued before the request is raised, because a handler may provide the atlas during the
        // call. Later callers for the tag join this list without a second request.
        _waiting[tag] = [ready];
        bool heard = SpriteAtlasManager.RaiseRequested(tag, provided =>
        {
            if (provided is null)
                return;
            // Register delivers only under the atlas's own tag, so waiters under the requested tag
            // are served here.
            if (provided.tag != tag)
                Deliver(tag, provided);
            Register(provided);
        });
        if (!heard && _waiting.ContainsKey(tag))
            Log.Warning("Sprite atlas '{0}' is not loaded and nothing answered the request; its sprites stay empty until it is.", tag);
    }

    void Deliver(string tag, SpriteAtlas atlas)
    {
        // Taken out before the callbacks run, so each is called once and may call WhenAvailable
        // again without changing the list being walked.
        if (!_waiting.Remove(tag, out var list))
            return;
        foreach (var ready in list)
        {
            try { ready(atlas); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
