/*
 * Assigns the static hooks of AssetsEnvironment, PlatformLog and PlatformEnvironment, so that
 * calls through them reach GLog, PrefsHelper and the engine. StartScenes.WithoutCatalogue runs
 * Apply before it returns the scene source, and StartScenes.FromResources reads the catalogue only
 * after that.
 */
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>Points the catalogue's, the utilities' and the platform layer's hooks at the framework's log, preferences and the engine.</summary>
internal static class HostWiring
{
    public static void Apply()
    {
        AssetsEnvironment.LogInfo = GLog.Info;
        AssetsEnvironment.LogDebug = GLog.Log;
        // The lambda reads GLog.Enable at each call, so a later change of the flag takes effect.
        AssetsEnvironment.DebugEnabled = () => GLog.Enable;
        AssetsEnvironment.LogWarning = GLog.LogWarning;
        AssetsEnvironment.LogError = GLog.LogError;
        AssetsEnvironment.PersistentDataPath = () => Application.persistentDataPath;
        AssetsEnvironment.StreamingAssetsPath = () => Application.streamingAssetsPath;
        AssetsEnvironment.LoadResourceText = name => Resources.Load<TextAsset>(name)?.text;
        AssetsEnvironment.Platform = () => Application.platform.ToString();
        AssetsEnvironment.GetPrefsInt = PrefsHelper.GetInt;
        AssetsEnvironment.SetPrefsInt = PrefsHelper.SetInt;
        AssetsEnvironment.SavePrefs = () => PrefsHelper.Save();
        AssetsEnvironment.SystemMemoryMegabytes = () => SystemInfo.systemMemorySize;
        AssetsEnvironment.DeviceUniqueIdentifier = () => NativeExtension.instance.DeviceUDID();

        PlatformLog.Debug = GLog.Log;
        PlatformLog.Info = GLog.Info;
        PlatformLog.Error = GLog.LogError;
        PlatformEnvironment.SavePreferences = () => PrefsHelper.Save();
        // Read at each call because boot replaces UIResolution; until then the height is 1334.
        PlatformEnvironment.UIReferenceHeight = () => PhoneHelper.UIResolution.Y;
    }
}
