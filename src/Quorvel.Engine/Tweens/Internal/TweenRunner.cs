namespace Quorvel.Engine.Internal;

/// <summary>
/// The hidden component that advances all tweens once per frame, in its <see cref="Update"/>: values are in
/// place before late updates (cameras that follow) and drawing. It lives on a hidden object that survives
/// scene loads.
/// </summary>
internal sealed class TweenRunner : Behaviour
{
    public const string ObjectName = "[Tween runner]";

    public static TweenRunner Create()
    {
        var go = new GameObject(ObjectName) { hideFlags = HideFlags.HideAndDontSave };
        DontDestroyOnLoad(go);
        var runner = go.AddComponent<TweenRunner>();
        runner.hideFlags = HideFlags.HideAndDontSave;
        return runner;
    }

    protected internal override void Update() => TweenScheduler.Tick(this);
}
