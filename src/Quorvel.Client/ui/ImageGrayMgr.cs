using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>The shared grey and solid-colour materials of UI images, made once from their shaders.</summary>
[ScriptVisible]
public class ImageGrayMgr
{
    public const string GrayShader = "QZ/UI/UI-Gray";
    public const string SolidColorShader = "QZ/UI/UI-SolidColor";

    static ImageGrayMgr? _instance;
    Material? _gray;
    Material? _solid;

    public static ImageGrayMgr Instance => _instance ??= new ImageGrayMgr();

    // The keywords tell the backend how to draw the image: in shades of grey, or as a mask in the image's colour.
    public void SetUIGray(Image? img) => Give(img, _gray ??= Make(GrayShader, "Can't find UI-Gray Shader", "UI_GRAYSCALE"));

    public void SetUISolid(Image? img) => Give(img, _solid ??= Make(SolidColorShader, "Can't find UI-SolidColor Shader", "UI_SOLID_COLOR"));

    /// <summary>Gives the image its default material back.</summary>
    public void Recovery(Image? img)
    {
        if (img is null)
            return;
        img.material = null;
        img.SetMaterialDirty();
    }

    static void Give(Image? img, Material? material)
    {
        if (img is null || material is null)
            return;
        img.material = material;
        img.SetMaterialDirty();
    }

    static Material? Make(string shaderName, string missing, string keyword)
    {
        var shader = Shader.Find(shaderName);
        if (shader is null)
        {
            Log.Error(missing);
            return null;
        }
        var material = new Material(shader) { name = shaderName };
        material.EnableKeyword(keyword);
        return material;
    }
}
