namespace Quorvel.Client;

/// <summary>Constants of the project, readable by the game scripts.</summary>
/// <remarks>
/// <see cref="AppID"/> and <see cref="AppKey"/> differ per deployment, so they come from the build settings
/// among the built-in resources rather than from this file.
/// </remarks>
[Quorvel.Lua.ScriptVisible]
public static class Defines
{
    public const string ProjectCodeName = "quorvel";

    /// <summary>Application identifier at the version service (16 lowercase hexadecimal characters).</summary>
    public static string AppID => BuildSettings.Current.AppID;

    /// <summary>Application key (32 lowercase hexadecimal characters).</summary>
    public static string AppKey => BuildSettings.Current.AppKey;

    public const string BundleExtraInfoName = "BundleExtraInfo";
    public const char ABNameSeparatorChar = '_';
    public const string AssetBoundleSuffix = "";
    public const string SpriteAltasSourceImagePath = "Assets/Images";
    public const string SpriteAltasPath = "Assets/BundledRes/spriteatlas";
    public const string ExternResourcePath = "Assets/Resources";
    public const string SpritePrefabPath = "Assets/BundledRes/sprite";
    public const string NPGraphPath = "Assets/NPGraph";
    public const string NPDataPath = "Assets/BundledRes/btdatas";
    public const string CharacterModelPath = "Assets/Character";
    public const string BundleExtraCacheInfoPath = "Assets/Scripts/Editor/Bundle/BundleExtraInfo.txt";
    public const string BundleExtraPackageInfoPath = "Assets/Scripts/Editor/Bundle/BundleExtraPackageInfo.txt";
    public const string AssetBundleSourcePath = "Assets/BundledRes";
    public const string AssetBundleSceneSourcePath = "Assets/Scenes";
    public const string FBXDefaultMaterialsPath = "Assets/Shaders/DefaultMaterials/default_fbx.mat";
    public const string SpritePackerSourceImagePath = "Assets/BundledRes/image";

    // Not the same folder as SpriteAltasPath: the letter case differs and both are used.
    public const string SpriteAtlasSourcePath = "Assets/BundledRes/spriteAtlas";

    public const string SpriteBackgroundSourcePath = "Assets/BundledRes/image/background";
    public const string EffectTexturePath = "Assets/Effect/texture";

    /// <summary>The module the host requires first.</summary>
    public const string LuaEntryFileName = "main";

    public const string LuaSourcePath = "Assets/Main/Scripts/Lua";
    public const string LuaConfigPath = "Assets/Config";
    public const string LuaByteCodePath = "Assets/Luas";
}
