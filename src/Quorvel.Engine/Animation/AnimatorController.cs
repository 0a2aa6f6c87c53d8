using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// The state machines an <see cref="Animator"/> runs (a ".controller" file, see ControllerFormat.md beside this file):
/// parameters, and layers of states that play clips and pass to each other by transitions.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    internal AnimatorController(AnimatorControllerParameter[] parameters, ControllerLayer[] layers)
    {
        Parameters = parameters;
        Layers = layers;
        for (int i = 0; i < parameters.Length; i++)
            _parameterIndex[parameters[i].name] = i;
    }

    readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    /// <summary>The index of the named parameter, or -1.</summary>
    internal int IndexOf(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    internal AnimatorControllerParameter[] Parameters { get; }
    internal ControllerLayer[] Layers { get; }

    public AnimatorControllerParameter[] parameters => (AnimatorControllerParameter[])Parameters.Clone();

    public int layerCount => Layers.Length;

    public string GetLayerName(int index) => (uint)index < (uint)Layers.Length ? Layers[index].Name : "";

    /// <summary>Every clip the states play, each once.</summary>
    public AnimationClip[] animationClips
        => Layers.SelectMany(l => l.States).Select(s => s.Clip).OfType<AnimationClip>().Distinct().ToArray();
}
