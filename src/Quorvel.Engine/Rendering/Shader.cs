namespace Quorvel.Engine;

/// <summary>A shader by name; backends map known names to their programs and fall back to an unlit one.</summary>
public sealed class Shader : EngineObject
{
    static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    Shader(string name) => this.name = name;

    /// <summary>The shader of that name; every name resolves, so materials keep the name they were saved with.</summary>
    public static Shader Find(string name)
    {
        lock (Known)
        {
            if (!Known.TryGetValue(name, out var shader))
                Known[name] = shader = new Shader(name);
            return shader;
        }
    }
}
