using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// The door to the Android side of the game: each operation is one static call of the application's helper class
/// <see cref="cls_JavaCls"/>. On other platforms every operation keeps the neutral result of the base.
/// Reached through <see cref="instance"/>, on the persistent object "NativeReceiver".
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class NativeExtension : NativeExtensionBase
{
    public const string cls_JavaCls = "com.pelvoru.ane.NAPI";

    const string ReadWritePermission = "android.permission.WRITE_EXTERNAL_STORAGE";
    const string PlayServicesClass = "com.google.android.gms.common.GoogleApiAvailability";

    static NativeExtension? _instance;

    JavaObject? gameActivity;

    /// <summary>The component on the persistent object "NativeReceiver", created on first use. An engine run
    /// that has ended took its object with it, so a new run gets a new one.</summary>
    public static NativeExtension instance
    {
        get
        {
            if (_instance == null || _instance.gameObject.scene != SceneManager.persistentScene)
            {
                var receiver = new GameObject("NativeReceiver");
                DontDestroyOnLoad(receiver);
                _instance = receiver.AddComponent<NativeExtension>();
            }
            return _instance;
        }
    }

    static bool OnAndroid => Application.platform == RuntimePlatform.Android;

    public override void Init()
    {
        base.Init();
        if (OnAndroid)
            PlatformLog.Debug("NativeExtensionAndroid init done");
    }

    public override bool HasReadWritePermission()
        => OnAndroid ? AndroidPermissions.IsGranted(ReadWritePermission) : base.HasReadWritePermission();

    public override void RequestReadWritePermission()
    {
        if (OnAndroid && !AndroidPermissions.IsGranted(ReadWritePermission))
            AndroidPermissions.Request(ReadWritePermission);
    }

    public override bool ShouldShowRequestReadWritePermissionRationale()
        => OnAndroid ? Helper<bool>("shouldShowRequestPermissionRationale", ReadWritePermission) : base.ShouldShowRequestReadWritePermissionRationale();

    public override void OpenSelfSettings() => HelperIfAndroid("openSelfSettings");

    public override string IDFA(string channel) => OnAndroid ? "todo android" : base.IDFA(channel);

    public override string DeviceUDID() => OnAndroid ? Helper<string>("getDeviceId", "") : base.DeviceUDID();

    public override string MacAddress() => OnAndroid ? Helper<string>("getMacAddress") : base.MacAddress();

    public override string AndroidID() => OnAndroid ? Helper<string>("getAndroidId") : base.AndroidID();

    public override string MUID() => OnAndroid ? Helper<string>("getImei") : base.MUID();

    public override string Country() => OnAndroid ? Helper<string>("getCountry") : base.Country();

    public override string Language() => OnAndroid ? Helper<string>("getLanguage") : base.Language();

    public override void RestartApplication() => HelperIfAndroid("restartApplication");

    /// <summary>Saves the preferences first: the helper ends the process without the engine's quit calls.</summary>
    public override void ForceQuit()
    {
        if (!OnAndroid)
        {
            base.ForceQuit();
            return;
        }
        PlatformEnvironment.SavePreferences();
        AndroidDevTools.CallJavaStatic(cls_JavaCls, "forceQuit");
    }

    public override bool HasNotch() => OnAndroid ? Helper<bool>("hasNotch") : base.HasNotch();

    /// <summary>The notch height in UI units: screen pixels scaled by the canvas's reference height.</summary>
    public override int GetNotchHeight()
        => OnAndroid ? (int)(Helper<int>("getNotchHeight") * PlatformEnvironment.UIReferenceHeight() / Screen.height) : base.GetNotchHeight();

    public override void MakeCrash()
    {
        if (!OnAndroid)
        {
            base.MakeCrash();
            return;
        }
        using var application = GameActivity().Call<JavaObject>("getApplication");
        application.Call("makeCrash");
    }

    public override string GetUriScheme() => OnAndroid ? Helper<string>("getUriScheme") : base.GetUriScheme();

    public override void ShareImageWithSystem(string path, string title) => HelperIfAndroid("shareImageWithSystem", path, title);

    /// <summary>No review flow on Android in this build: a routine that waits one frame stands for it.</summary>
    public override void ShowAppReview(string url)
    {
        if (OnAndroid)
            StartCoroutine(WaitOneFrame());
        else
            base.ShowAppReview(url);
    }

    public override bool IsGooglePlayServicesAvailable()
    {
        if (!OnAndroid)
            return false;
        using var availability = AndroidDevTools.CallJavaStatic<JavaObject>(PlayServicesClass, "getInstance");
        return availability.Call<int>("isGooglePlayServicesAvailable", GameActivity()) == 0;
    }

    /// <summary>The helper sends its consent results to the object <paramref name="receiver"/> by calling its
    /// method <paramref name="callback"/>; the device id <paramref name="did"/> is not handed over.</summary>
    public override void InitUMP(string receiver, string callback, string did) => HelperIfAndroid("initUMPReceiver", receiver, callback);

    public override void ShowUMP() => HelperIfAndroid("showUMP");

    public override void ResetUMP() => HelperIfAndroid("resetUMP");

    protected override void OnDestroy()
    {
        gameActivity?.Dispose();
        gameActivity = null;
    }

    JavaObject GameActivity() => gameActivity ??= AndroidActivity.Fetch();

    static T Helper<T>(string method, params object?[] args) => AndroidDevTools.CallJavaStatic<T>(cls_JavaCls, method, args);

    static void HelperIfAndroid(string method, params object?[] args)
    {
        if (OnAndroid)
            AndroidDevTools.CallJavaStatic(cls_JavaCls, method, args);
    }

    static IEnumerator WaitOneFrame()
    {
        yield return null;
    }

    /// <summary>
    /// A C# implementation of the Java interface "com.pelvoru.ane.fun.EventListener": the Java side's
    /// <c>callback(String data)</c> calls <see cref="listener"/> on the thread it arrives on, which may be a Java
    /// thread; the receiver hands its work to the main thread itself.
    /// </summary>
    public class EventListener : JavaProxy
    {
        public Action<string>? listener;

        public EventListener() : base("com.pelvoru.ane.fun.EventListener")
        {
        }

        public EventListener(Action<string> listener) : this()
        {
            this.listener = listener;
        }

        public void callback(string data) => listener?.Invoke(data);
    }
}
