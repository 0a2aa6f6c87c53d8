using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>Sizes a full-screen particle system (start size per axis) to the UI canvas when enabled.</summary>
[Quorvel.Lua.ScriptVisible]
public class ParticleFitScreen : Behaviour
{
    /// <summary>Swap width and height (the system is turned a quarter).</summary>
    public bool hasRoatate;
    public ParticleSystem? particle;

    protected override void OnEnable()
    {
        particle ??= GetComponent<ParticleSystem>();
        if (particle is null || !particle.main.startSize3D)
            return;
        var size = PhoneHelper.UICanvasSize;
        var main = particle.main;
        main.startSizeX = hasRoatate ? size.Y : size.X;
        main.startSizeY = hasRoatate ? size.X : size.Y;
        main.startSizeZ = 1f;
    }
}
