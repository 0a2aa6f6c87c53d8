using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>A bullet as the content authors it: its three effects, their sounds and clocks, and an optional sideways wobble.</summary>
[Quorvel.Lua.ScriptVisible]
public class BulletConfig : ConfigAsset
{
    public GameObject? fireEffectPrefab;
    public GameObject? flyEffectPrefab;
    public GameObject? hitEffectPrefab;
    public AudioConfig? fireAudio;
    public AudioConfig? flyAudio;
    public AudioConfig? hitAudio;
    /// <summary>The hit effect ignores the bullet's rotation.</summary>
    public bool hitIgnoreRot;
    public bool unscaleTime;
    public bool unscaleTimeExceptPause;
    /// <summary>The fly effect's sideways offset over flight time, or none.</summary>
    public AnimationCurve? offsets;

    public void ClearOffset() => offsets = null;
}
