using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Drives the update sequence the host runs during boot: the local version record, the version service, the
/// comparison, and then nothing, a resource update or an application upgrade. Every stage is reported through
/// the progress callback (stage, progress 0..1, info).
/// </summary>
public static partial class Updater
{
    public const float HTTPTIMEOUT = 5.0f;
    public const int MAX_RETRY_ENTRY_COUNT = 2;

    /// <summary>Each part of a version code has four decimal digits.</summary>
    public const int MaxVersionPart = 9999;

    /// <summary>The largest version answer read; a larger one fails the check as a bad answer.</summary>
    public static long VersionAnswerMaxBytes = 1 << 20;

    /// <summary>The largest remote manifest read; a larger one fails the update as a bad answer.</summary>
    public static long ManifestMaxBytes = 64L << 20;

    /// <summary>Connections the resource update downloads entries over at once, each kept alive from one entry
    /// to the next; from 1 to <see cref="MostDownloadConnections"/>.</summary>
    public static int DownloadConnections = DefaultDownloadConnections;

    public const int DefaultDownloadConnections = 3;
    public const int MostDownloadConnections = 4;

    public static GameConfig.VersionInfo? _newVersion;
    public static UpdateFlag flag_;
    public static float _timeoutTimer;

    /// <summary>True when boot may go on into the scripts; false only while an upgrade dialog waits for an answer.</summary>
    public static bool success;

    /// <summary>Reconciles the built-in version with the stored one; true when the application was installed,
    /// upgraded or downgraded since the last run (the local catalogue is then dropped).</summary>
    public static bool FetchLocalVersion()
    {
        var builtIn = GameConfig.version;
        int b = builtIn.GetVersionCode();
        int s = PrefsHelper.GetInt("Version", 0);
        if (!KeepsStoredVersion(builtIn, s))
        {
            XManifest.Instance.DeleteLocal();
            SaveLocalVersion(b);
            return true;
        }
        builtIn.MainVersion = s / 10000;
        builtIn.SubVersion = s % 10000;
        return false;
    }

    /// <summary>Whether a stored version code stands over the built-in one: not older, and of the same main version.</summary>
    internal static bool KeepsStoredVersion(GameConfig.VersionInfo builtIn, int stored) =>
        stored >= builtIn.GetVersionCode() && stored / 10000 == builtIn.MainVersion;

    public static void SaveLocalVersion(int versionCode) => TrySaveLocalVersion(versionCode);

    /// <summary><see cref="SaveLocalVersion"/>; false when the preferences file could not be written.</summary>
    internal static bool TrySaveLocalVersion(int versionCode)
    {
        PrefsHelper.SetInt("Version", versionCode);
        return PrefsHelper.Save();
    }

    public static UpdateFlag CompareVersion(GameConfig.VersionInfo newVersion)
    {
        var cur = GameConfig.version;
        Log.Info(string.Format("VesrionCompare: cur({0}.{1}) new({2}.{3})", cur.MainVersion, cur.SubVersion, newVersion.MainVersion, newVersion.SubVersion));
        if (cur.MainVersion < newVersion.MainVersion)
            return UpdateFlag.Game;
        if (cur.MainVersion == newVersion.MainVersion && cur.SubVersion < newVersion.SubVersion)
            return UpdateFlag.Resource;
        return UpdateFlag.None;
    }

    public static bool IsUpgradeIgnored() => string.IsNullOrEmpty(_newVersion?.ApkUrl);

    public static void DownloadApk()
    {
        if (!string.IsNullOrEmpty(_newVersion?.ApkUrl))
            Application.OpenURL(_newVersion.ApkUrl);
    }

    public static void UpdateIpa()
    {
        if (!string.IsNullOrEmpty(_newVersion?.IpaUrl))
            Application.OpenURL(_newVersion.IpaUrl);
    }

    /// <summary>The announced checksum of the remote catalogue (the "android" value, used on every platform).</summary>
    public static uint getNewVersionFatChecksum() => _newVersion?.ManifestChecksumGroup.android ?? 0;

    /// <summary>
    /// The whole update sequence: finish an install a previous launch left in the middle, reconcile the local
    /// version, ask the version service, load the catalogue, then update the resources or offer the upgrade.
    /// </summary>
    public static IEnumerator DoUpdate(Action<UpdateStage, float, string> progressCallback)
    {
        success = true;
        CompletePendingInstall();
        bool appUpgraded = FetchLocalVersion();
        progressCallback(UpdateStage.LocalVersion, 0f, "");
        yield return CoroutineHelper.Run(CheckUpdate(GameConfig.MakeVersionRequestUrl(), progressCallback));
        progressCallback(UpdateStage.FetchVersion, 0.7f, "");
        yield return CoroutineHelper.Run(XLoader.Initialize(progressCallback));
        progressCallback(UpdateStage.FetchVersion, 0.8f, "");
        if (appUpgraded && !XManifest.Instance.CheckDownloadStrategy())
            GLog.Info("CheckDownloadStrategy need download");
        if (flag_ == UpdateFlag.Resource)
        {
            yield return CoroutineHelper.Run(UpdateResource(progressCallback));
        }
        else if (flag_ == UpdateFlag.Game && !IsUpgradeIgnored())
        {
            UpdateGame(progressCallback);
            // A forced upgrade holds the boot for good when its dialog is up; otherwise the answer releases it.
            if (_newVersion?.ForceUpgrade != true)
            {
                while (!success)
                    yield return null;
            }
        }
        progressCallback(UpdateStage.Finish, 0f, "");
        yield return null;
    }

    /// <summary>
    /// Finishes or undoes an install that a previous launch left in the middle, so the files, the catalogue and
    /// the "Version" preference agree before the loader starts. True when there was one.
    /// </summary>
    public static bool CompletePendingInstall() => new ResourceInstaller(Storage).CompletePending();

    /// <summary>Back to the state of a fresh process; the class's state outlives a test.</summary>
    internal static void ResetForTests()
    {
        _newVersion = null;
        flag_ = UpdateFlag.None;
        _timeoutTimer = 0f;
        success = false;
        Storage = UpdateStorage.Instance;
        VersionAnswerMaxBytes = 1 << 20;
        ManifestMaxBytes = 64L << 20;
        DownloadConnections = DefaultDownloadConnections;
    }
}
