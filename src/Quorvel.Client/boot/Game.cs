using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// The host: the one component the start scene carries, on the object "Game" of the scene "Loader". It applies
/// the fixed device settings, brings up the services, shows the boot screen, runs the update sequence, then starts
/// the scripts; from then on it owns the per-frame tick and the clean-up before a restart. Its state is class-wide:
/// one host per process.
/// </summary>
public sealed partial class Game : Behaviour
{
    /// <summary>The game's index into the quality table (see <see cref="QualitySettings.names"/>).</summary>
    const int QualityLevel = 2;

    /// <summary>Handlers of the Android back key, in the order they were added.</summary>
    public static Action? onAndroidBackKey;

    /// <summary>The live boot screen.</summary>
    public static BootScreen? booting;

    static Action<UpdateStage, float, string>? _progress;

    /// <summary>Engine start: runs the boot as a routine nested in the start routine.</summary>
    protected override void Start() => StartCoroutine(StartRoutine());

    IEnumerator StartRoutine()
    {
        yield return GameInit();
    }

    /// <summary>The boot sequence, in its fixed order.</summary>
    public IEnumerator GameInit()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Application.SetCultureOfEveryThread("en-US");
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = 60;
        BootPacing.Begin();
        QualitySettings.SetQualityLevel(QualityLevel);
        GLog.Enable = false;
        HostWiring.Apply();
        LogDeviceInfo();

        DontDestroyOnLoad(gameObject);
        if (GameObject.Find("UI") is { } ui)
            DontDestroyOnLoad(ui);
        if (GameObject.Find("UI/Canvas") is { } canvas)
        {
            PhoneHelper.UICanvasTrans = canvas.transform as RectTransform;
            if (canvas.GetComponent<CanvasScaler>() is { } scaler)
                PhoneHelper.UIResolution = scaler.referenceResolution;
        }

        EffectMgr.Instance.objectContainer = CreateContainer("Effects");
        AudioMgr.objectContainer = CreateContainer("Sounds");

        GameSDK.Init(gameObject);
        PrefsHelper.Load();
        Region.Init();
        NPBehaviourTreeMgr.Init();
        DebugConsole.Install();
        ShowBootScreen();

        yield return StartCoroutine(TestHttp());
        yield return UpdateGame();
    }

    Transform CreateContainer(string name)
    {
        var container = new GameObject(name);
        container.transform.SetParent(transform, false);
        return container.transform;
    }

    /// <summary>Two engine log lines about the device; they bypass the log switch.</summary>
    public static void LogDeviceInfo()
    {
        Log.Info(string.Format("Application.persistentDataPath: {0}", Application.persistentDataPath));
        Log.Info(string.Format("Device: {0}\nProcessor: {1}\nMemory: {2}\nUniqueIdentifier: {3}\nFrameRate: {4}fps",
            SystemInfo.deviceModel, SystemInfo.processorType, SystemInfo.systemMemorySize,
            SystemInfo.deviceUniqueIdentifier, Application.targetFrameRate));
    }

    /// <summary>The one-time network probe of the iPhone player; elsewhere, or once done, it waits a frame.</summary>
    public IEnumerator TestHttp()
    {
        if (Application.platform != RuntimePlatform.IPhonePlayer || PrefsHelper.GetInt("ReqNet", 0) != 0)
        {
            yield return null;
            yield break;
        }
        var request = WebRequest.Get(GameConfig.MakeVersionRequestUrl());
        request.timeout = 1;
        yield return request.SendWebRequest();
        if (request.result == WebRequestResult.ConnectionError)
        {
            yield return new WaitForSeconds(2f);
            GLog.Info("TestHttp NetworkError wait for seconds.");
        }
        request.Dispose();
        PrefsHelper.SetInt("ReqNet", 1);
        PrefsHelper.Save();
        yield return null;
    }

    /// <summary>Runs the update sequence, then starts the scripts unless an upgrade holds the boot.</summary>
    public IEnumerator UpdateGame()
    {
        _progress ??= OnUpdateProgress;
        yield return StartCoroutine(Updater.DoUpdate(_progress));
        BootPacing.End();
        if (Updater.success)
        {
            yield return StartCoroutine(ProcessPackRes.PrepareAtBoot(_progress));
            initLua();
        }
        yield return null;
    }

    /// <summary>Maps the update stages onto the boot screen.</summary>
    static void OnUpdateProgress(UpdateStage stage, float progress, string info)
    {
        switch (stage)
        {
            case UpdateStage.LocalVersion:
                booting?.SetVersion(string.Format("{0} {1}", GameConfig.identify, GameConfig.version.GetVersion()));
                break;
            case UpdateStage.FetchVersion:
            case UpdateStage.FetchFat:
                Show("version", progress, info);
                break;
            case UpdateStage.DownloadRes:
                BootPacing.End();
                var total = Region.GetTextLocalization("totalsize");
                Show("download", progress, total.Length > 0 && info.Length > 0 ? total + info : info);
                break;
            case UpdateStage.DownloadApk:
                BootPacing.End();
                Show("newvertitle", progress, info);
                break;
            case UpdateStage.CheckDataIntegrity:
            case UpdateStage.ExternalRes:
                Show("integrity", progress, info);
                break;
            case UpdateStage.Finish:
                Show("boot", progress, info);
                PrefsHelper.SetString("BootSpecial", GameConfig.version.BootSpecial);
                PrefsHelper.Save();
                break;
        }
    }

    static void Show(string titleKey, float progress, string info)
    {
        booting?.SetTitle(Region.GetTextLocalization(titleKey));
        booting?.OnProgress(progress, info);
    }

    public static void ShowBootScreen()
    {
        if (IsAlive(booting))
            return;
        var go = GameObject.Find("UI/Canvas/booting");
        if (go is null)
            return;
        go.SetActive(true);
        booting = go.AddComponent<BootScreen>();
    }

    public static void CloseBootScreen()
    {
        if (IsAlive(booting))
            Destroy(booting!.gameObject);
        booting = null;
        if (GameObject.Find("UI/Canvas/prebreaking") is { } template)
            Destroy(template);
    }

    /// <summary>Every frame: the boot's pacing, the main-thread queue, the script environment, then the Android back key.</summary>
    protected override void Update()
    {
        BootPacing.Tick();
        CallbackHelp.DoAction();
        TickLua();
        if (Application.platform == RuntimePlatform.Android && Input.GetKeyDown(KeyCode.Escape))
            onAndroidBackKey?.Invoke();
    }

    protected override void OnApplicationQuit()
    {
        DownloadHelper.StopDownload();
        DownloadStrategy.StopDownload();
    }

    /// <summary>Class-wide clean-up before a restart.</summary>
    public static void Cleanup()
    {
        onAndroidBackKey = null;
        UILocalize.Clear();
        Tween.KillAll(complete: false);
        DownloadHelper.StopDownload();
        DownloadStrategy.StopDownload();
        CoroutineHelper.Destroy();
        AudioMgr.Instance.Clear();
        EffectMgr.Instance.ClearCache();
        SDKAccount.Clear();
        ConsoleGameOptions.Clear();
        XLoader.Clear();
    }
}
