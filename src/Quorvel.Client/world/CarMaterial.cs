/*
 * Both setters look up their textures by index before they fetch the material, so a bad index
 * throws with nothing changed, while a missing renderer is only logged and the call has no effect.
 */
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Switches a vehicle's paint ("_MainTex2") and its state overlay ("_MainTex") on the renderer's own material.</summary>
[ScriptVisible]
public class CarMaterial : Behaviour
{
    public Renderer? render;
    public Texture2D?[] rgb = [];
    public Texture2D?[] status = [];

    public void SetMaterialNormal(int rgbIdx)
    {
        var paint = Pick(rgb, rgbIdx, nameof(rgb));
        if (Material() is { } m)
        {
            m.SetTexture("_MainTex", null);
            m.SetTexture("_MainTex2", paint);
        }
    }

    public void SetMaterialState(int rgbIdx, int stateIdx)
    {
        var paint = Pick(rgb, rgbIdx, nameof(rgb));
        var state = Pick(status, stateIdx, nameof(status));
        if (Material() is { } m)
        {
            m.SetTexture("_MainTex", paint);
            m.SetTexture("_MainTex2", state);
        }
    }

    Material? Material()
    {
        if (render)
            return render!.material;
        Log.Error($"CarMaterial {name}: no renderer");
        return null;
    }

    /// <summary>
    /// The cast to uint turns a negative index into a huge one, -1 into 4294967295, so one
    /// comparison rejects both ends. An empty list rejects every index; an unfilled slot comes back
    /// as null.
    /// </summary>
    Texture2D? Pick(Texture2D?[] list, int index, string what) =>
        (uint)index < (uint)list.Length ? list[index]
            : throw new ArgumentOutOfRangeException(nameof(index), $"CarMaterial {name}: {what} index {index} outside 0..{list.Length - 1}");
}
