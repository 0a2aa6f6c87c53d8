using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// An effect as the content authors it: the template to copy and how the copy plays. Loaded by path; the asset's
/// name keys the manager's cache when a script hands over the configuration itself.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class EffectConfig : ConfigAsset
{
    /// <summary>The object tree to copy: particle systems, trails, renderers. It needs no <see cref="Effect"/>; the manager adds one.</summary>
    public GameObject? prefab;

    /// <summary>A sound played with the effect, or none.</summary>
    public AudioConfig? audio;

    /// <summary>The effect's particle systems run on unscaled time.</summary>
    public bool unscaleTime;

    /// <summary>Carried for whoever creates the effect (bullets copy it); the effect does not take it by itself.</summary>
    public bool unscaleTimeExceptPause;

    /// <summary>Added to the sorting order scripts give the effect.</summary>
    public int sortingOrder;

    /// <summary>The effect follows its parent's position without becoming its child.</summary>
    public bool onlyFollowPosition;
}
