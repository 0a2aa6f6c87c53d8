using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>The scene object the attribution service lives on; kept across scene loads.</summary>
public sealed class AttributionHost : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
