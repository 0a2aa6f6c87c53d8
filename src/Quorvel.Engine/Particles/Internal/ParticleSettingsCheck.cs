using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Mends settings a system cannot run with (a missing module or value, a negative count, an empty grid) before
/// it first runs: each is set to its default and the whole lot is reported in one warning naming the object.
/// </summary>
internal static class ParticleSettingsCheck
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    public static void Repair(ParticleSystem ps, ref ParticleSystem.MainModule main, ref ParticleSystem.EmissionModule emission,
        ref ParticleSystem.ShapeModule shape, ref ParticleSystem.VelocityOverLifetimeModule velocity,
        ref ParticleSystem.ColorOverLifetimeModule color, ref ParticleSystem.SizeOverLifetimeModule size,
        ref ParticleSystem.RotationOverLifetimeModule rotation, ref ParticleSystem.TextureSheetAnimationModule sheet)
    {
        List<string>? problems = null;
        void Problem(string text) => (problems ??= new List<string>()).Add(text);

        Module(ref main, "main", Problem);
        Module(ref emission, "emission", Problem);
        Module(ref shape, "shape", Problem);
        Module(ref velocity, "velocityOverLifetime", Problem);
        Module(ref color, "colorOverLifetime", Problem);
        Module(ref size, "sizeOverLifetime", Problem);
        Module(ref rotation, "rotationOverLifetime", Problem);
        Module(ref sheet, "textureSheetAnimation", Problem);

        if (!(main.duration > 0f) || !float.IsFinite(main.duration))
        {
            Problem($"main.duration {main.duration} is not a positive time; set to 5");
            main.duration = 5f;
        }
        if (main.maxParticles < 0)
        {
            Problem($"main.maxParticles {main.maxParticles} is below 0; set to 0");
            main.maxParticles = 0;
        }
        if (!(main.simulationSpeed >= 0f) || !float.IsFinite(main.simulationSpeed))
        {
            Problem($"main.simulationSpeed {main.simulationSpeed} is not a speed; set to 1");
            main.simulationSpeed = 1f;
        }
        if (emission.bursts.Any(b => b is null))
        {
            Problem("emission.bursts holds an empty entry; removed");
            emission.bursts = emission.bursts.Where(b => b is not null).ToArray();
        }
        if (sheet.numTilesX < 1 || sheet.numTilesY < 1)
        {
            Problem($"textureSheetAnimation has a {sheet.numTilesX} x {sheet.numTilesY} grid; set to at least 1 x 1");
            sheet.numTilesX = Math.Max(1, sheet.numTilesX);
            sheet.numTilesY = Math.Max(1, sheet.numTilesY);
        }
        if (sheet.sprites.Any(s => s is null) || sheet.sprites.Select(s => s?.texture).Distinct().Count() > 1)
        {
            // One texture per system keeps it one batch; frames from another picture would show the wrong pixels.
            var first = sheet.sprites.FirstOrDefault(s => s is not null)?.texture;
            Problem("textureSheetAnimation.sprites must be sprites of one texture; the others were removed");
            sheet.sprites = sheet.sprites.Where(s => s is not null && s.texture == first).ToArray();
        }
        if (problems is not null)
            Log.Warning("ParticleSystem on '{0}': {1}.", ps.gameObject.name, string.Join("; ", problems));
    }

    /// <summary>A missing module, or a missing value inside one, takes the default of a fresh module.</summary>
    static void Module<T>(ref T module, string name, Action<string> problem) where T : class, new()
    {
        if (module is null)
        {
            problem($"{name} is missing; defaults used");
            module = new T();
            return;
        }
        T? defaults = null;
        foreach (var field in ReferenceFields.GetOrAdd(typeof(T), static t =>
                     t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.FieldType.IsValueType && !IsOptional(f)).ToArray()))
        {
            if (field.GetValue(module) is not null)
                continue;
            defaults ??= new T();
            problem($"{name}.{field.Name} is missing; default used");
            field.SetValue(module, field.GetValue(defaults));
        }
    }

    // Curves and gradients inside a value are read only in the modes that use them; their absence is no fault.
    static bool IsOptional(FieldInfo f) => f.FieldType == typeof(AnimationCurve) || f.FieldType == typeof(Gradient);
}
