using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as camera-facing quads with its material's
/// texture and colour (a shader whose name holds "Additive" adds light instead of covering). All quads of a system go
/// out in one submission, and systems that share a texture and sorting place draw in one batch.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    [Serialized] ParticleSystemRenderMode _renderMode;
    [Serialized] float _lengthScale = 2f;
    [Serialized] float _velocityScale;

    ParticleSystem? _system;
    Vertex3D[] _corners = [];

    public ParticleSystemRenderMode renderMode { get => _renderMode; set => _renderMode = value; }

    /// <summary>With <see cref="ParticleSystemRenderMode.Stretch"/>: length as a multiple of the particle's size.</summary>
    public float lengthScale { get => _lengthScale; set => _lengthScale = value; }

    /// <summary>With <see cref="ParticleSystemRenderMode.Stretch"/>: extra length per unit of speed.</summary>
    public float velocityScale { get => _velocityScale; set => _velocityScale = value; }

    ParticleSystem? System => _system is { IsDestroyed: false } ? _system : _system = GetComponent<ParticleSystem>();

    internal override Matrix4x4 DrawMatrix()
        => System?.main.simulationSpace == ParticleSystemSimulationSpace.Local ? transform.localToWorldMatrix : Matrix4x4.Identity;

    internal override bool TryGetLocalBounds(out Bounds local)
    {
        var ps = System;
        local = ps?.LocalBounds ?? default;
        return ps is { particleCount: > 0 };
    }

    internal override void Draw(IWorldCanvas canvas, Camera camera)
    {
        var ps = System;
        if (ps is null || ps.particleCount == 0)
            return;
        var material = MaterialAt(0);
        var sheet = ps.textureSheetAnimation;
        bool sprites = sheet.enabled && sheet.mode == ParticleSystemAnimationMode.Sprites && sheet.spriteCount > 0;
        var texture = sprites ? sheet.sprites[0]!.texture : material?.mainTexture;
        int n = ps.particleCount;
        if (_corners.Length < n * 4)
            _corners = new Vertex3D[Math.Max(n * 4, _corners.Length * 2)];
        var quads = new ParticleQuads(DrawMatrix(), camera, ParticleScale(), material?.color ?? Color.white, sheet, sprites);
        int written = _renderMode == ParticleSystemRenderMode.Stretch
            ? quads.WriteStretched(ps.Particles, _corners, _lengthScale, _velocityScale)
            : quads.WriteBillboards(ps.Particles, _corners);
        bool additive = material?.shader.name.Contains("Additive", StringComparison.Ordinal) == true;
        canvas.DrawQuads(texture, additive, _corners.AsSpan(0, written));
    }

    /// <summary>Sizes follow the object's scale, so scaling an effect scales its particles.</summary>
    float ParticleScale() => MathF.Abs(transform.lossyScale.X);
}
