using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Tweens one shader property of <see cref="mat"/> (a UI image's material when the object has an image).</summary>
[ScriptVisible]
public class ShaderAnimation : TTweenAnimation
{
    public Material? mat;
    public ShaderAnimationType animationType = ShaderAnimationType.Float;
    public string shaderName = "";
    public float fromF;
    public float toF = 1f;
    public Vector3 fromV = Vector3.Zero;
    public Vector3 toV = Vector3.One;
    public Color fromC = new(1f, 1f, 1f, 1f);
    public Color toC = new(0f, 0f, 0f, 1f);

    protected override void Start()
    {
        OnStart();
        if (GetComponent<Image>() is { } image && image.material is { } material)
            mat = material;
    }

    public override void TweenPlayIntervarl(float value)
    {
        if (mat is null || shaderName.Length == 0)
            return;
        float c = Math.Clamp(value, 0f, 1f);
        switch (animationType)
        {
            case ShaderAnimationType.Float:
                mat.SetFloat(shaderName, fromF + value * (toF - fromF));
                break;
            case ShaderAnimationType.Color:
                mat.SetColor(shaderName, Color.Lerp(fromC, toC, c));
                break;
            default:
                var xy = Vector2.Lerp(new Vector2(fromV.X, fromV.Y), new Vector2(toV.X, toV.Y), c);
                mat.SetVector(shaderName, new Vector4(xy, ReciprocalZ(value, c), 0f));
                break;
        }
    }

    // The third component moves through reciprocal space from fromV.z to toV.z: at the ends it is exactly the end
    // values (the literal formula divides by zero at the start, so the start value is used there).
    float ReciprocalZ(float v, float c)
    {
        float f = fromV.Z, g = toV.Z;
        if (v <= 0f || f == 0f || g == 0f)
            return f + c * (g - f);
        float w = (1f / f - (1f / f - 1f / g) * v) * v;
        return w == 0f ? f : f + c * (1f / w - f);
    }
}
