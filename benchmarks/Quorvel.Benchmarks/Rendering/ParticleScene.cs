/*
 * Builds a fixed, repeatable particle load and hands back what both sides of the comparison need:
 * the camera, the systems and their shared texture. Build needs a current engine host, because it
 * creates game objects in that host's world. The systems reach their full particle count only
 * after some simulated time, so callers step the engine before counting or recording.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.Rendering;

/// <summary>
/// The scene of the particle window benchmark: an orthographic camera over 50 looping effects in a grid, each
/// keeping 200 live particles (emitted faster than they die, capped at 200) with size and colour changing over
/// their lives, all sharing one material with a soft round texture.
/// </summary>
internal static class ParticleScene
{
    public const int Effects = 50;
    public const int ParticlesEach = 200;
    const int Columns = 5;

    public static (Camera Camera, ParticleSystem[] Systems, Texture2D Texture) Build()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;

        var texture = SoftDot(32);
        // One material for all effects keeps them on one texture, which the plain side relies on:
        // it binds a single texture for all its quads.
        var material = new Material(Shader.Find("Particles/Alpha")) { mainTexture = texture };
        var systems = new ParticleSystem[Effects];
        for (int i = 0; i < Effects; i++)
        {
            var go = new GameObject("effect" + i);
            // Kept inactive until the settings and the renderer are in place, so the system does
            // not start on defaults.
            go.SetActive(false);
            // Centres a grid of 5 columns and 10 rows on the origin: effect 0 sits at (-2.2,
            // -4.275) and effect 49 at (2.2, 4.275), inside the camera's half height of 5.
            go.transform.position = new Vector3((i % Columns - (Columns - 1) / 2f) * 1.1f, (i / Columns - (Effects / Columns - 1) / 2f) * 0.95f, 0f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.startLifetime = 1f;
            ps.main.startSpeed = new ParticleSystem.MinMaxCurve(0.1f, 0.5f);
            ps.main.startSize = new ParticleSystem.MinMaxCurve(0.08f, 0.2f);
            ps.main.startColor = new ParticleSystem.MinMaxGradient(new Color(1f, 0.4f, 0.1f), new Color(1f, 0.9f, 0.3f));
            ps.main.maxParticles = ParticlesEach;
            // 240 particles a second living one second would settle at 240, so the cap of 200 is
            // what holds the count; it is reached after about 0.83 s.
            ps.emission.rateOverTime = ParticlesEach * 1.2f;
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.shape.radius = 0.15f;
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = new ParticleSystem.MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.3f));
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = new ParticleSystem.MinMaxGradient(Gradient.Between(Color.white, new Color(1f, 1f, 1f, 0f)));
            go.AddComponent<ParticleSystemRenderer>().sharedMaterial = material;
            go.SetActive(true);
            systems[i] = ps;
        }
        return (camera, systems, texture);
    }

    /// <summary>A white disc fading out toward its rim.</summary>
    static Texture2D SoftDot(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to -1..1. At size 32, x = 0 gives -0.96875 and x = 15 gives
                // -0.03125, so the four middle pixels get alpha 243 and the corners, farther than
                // 1 from the centre, clamp to 0.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int o = (y * size + x) * 4;
                // Colour stays white even where alpha is 0, so bilinear filtering does not blend
                // dark pixels into the rim.
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)(a * 255f);
            }
        }
        var texture = new Texture2D(size, size) { name = "soft-dot" };
        texture.Reinitialize(size, size, pixels);
        return texture;
    }
}
