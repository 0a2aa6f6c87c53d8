using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// One-call animations for scripts (show, hide or destroy with a fade or a scale; fades, scales, waits on the
/// animation clock), and the global settings of that clock. Each animation is carried out by a tween component on
/// the target, added when missing; the routines run on this singleton, so they outlive their caller.
/// </summary>
[ScriptVisible]
public class AnimationTool : TrunkAnimation, ISingleton
{
    /// <summary>Factor on the step of every animation that receives the time scale.</summary>
    public static float timeScale = 1f;
    /// <summary>Step by the frame's real time; false: by each component's fixed gap.</summary>
    public static bool isRealTime = true;
    /// <summary>With <see cref="isRealTime"/> off, step by the smaller of the gap and the frame's scaled time.</summary>
    public static bool isFixedUnRealTime;
    /// <summary>Animations that receive pause stand still.</summary>
    public static bool isPaused;
    /// <summary>Source of <see cref="Wait"/> timer ids; only grows.</summary>
    public static long waitId;

    public static AnimationTool instance => SingletonMng.GetMono<AnimationTool>();

    public void SingletonInit() { }

    // Immediate operations.

    public static void TranslateTo(Transform t, Vector3 p) { if (IsAlive(t)) t.localPosition = p; }
    public static void TranslateTo(GameObject o, Vector3 p) { if (IsAlive(o)) o.transform.localPosition = p; }
    public static void RotateTo(Transform t, Vector3 p) { if (IsAlive(t)) t.localEulerAngles = p; }
    public static void RotateTo(GameObject o, Vector3 p) { if (IsAlive(o)) o.transform.localEulerAngles = p; }

    /// <summary>Restarts the object's fade from <paramref name="from"/> to <paramref name="to"/>; returns at once.</summary>
    public static void Alpha(GameObject? o, float duration, float from, float to)
    {
        if (!IsAlive(o))
            return;
        var alpha = TweenOn<AlphaAnimation>(o!);
        alpha.Stop(0);
        alpha.from = from;
        alpha.to = to;
        alpha.duration = duration;
        alpha.Play(0);
    }

    /// <summary>Kept for scripts that call it; it changes nothing.</summary>
    public static void SetObjectAlpha(GameObject? o, float alpha) { }

    // Fire-and-forget forms: the routine runs on the singleton.

    public static void ShowObjectWithAlpha(GameObject? o, float duration) => Run(YieldShowObjectWithAlpha(o, duration));
    public static void HideObjectWithAlpha(GameObject? o, float duration) => Run(YieldHideObjectWithAlpha(o, duration));
    public static void DestroyObjectWithAlpha(GameObject? o, float duration) => Run(YieldDestroyObjectWithAlpha(o, duration));
    public static void ShowObjectWithScale(GameObject? o, float duration, float from, float to) => Run(YieldShowObjectWithScale(o, duration, from, to));
    public static void HideObjectWithScale(GameObject? o, float duration, float from, float to) => Run(YieldHideObjectWithScale(o, duration, from, to));
    public static void DestroyObjectWithScale(GameObject? o, float duration, float from, float to) => Run(YieldDestroyObjectWithScale(o, duration, from, to));
    /// <summary>Note the order: <paramref name="to"/> before <paramref name="from"/>; a <paramref name="from"/> of −1 is the current x scale.</summary>
    public static void Scale(GameObject? o, float duration, float to, float from = -1f) => Run(YieldScale(o, duration, to, from));

    // Routine forms, for callers that wait for the end.

    public static IEnumerator YieldShowObjectWithAlpha(GameObject? o, float duration) => Fade(o, duration, 0f, 1f, After.Nothing);
    public static IEnumerator YieldHideObjectWithAlpha(GameObject? o, float duration) => Fade(o, duration, 1f, 0f, After.Hide);
    public static IEnumerator YieldDestroyObjectWithAlpha(GameObject? o, float duration) => Fade(o, duration, 1f, 0f, After.Destroy);
    public static IEnumerator YieldShowObjectWithScale(GameObject? o, float duration, float from, float to) => Grow(o, duration, from, to, activate: true, After.Nothing);
    public static IEnumerator YieldHideObjectWithScale(GameObject? o, float duration, float from, float to) => Grow(o, duration, from, to, activate: true, After.HideAndReset);
    public static IEnumerator YieldDestroyObjectWithScale(GameObject? o, float duration, float from, float to) => Grow(o, duration, from, to, activate: true, After.Destroy);

    public static IEnumerator YieldScale(GameObject? o, float duration, float to, float from = -1f)
    {
        if (IsAlive(o) && from == -1f)
            from = o!.transform.localScale.X;
        return Grow(o, duration, from, to, activate: false, After.Nothing);
    }

    /// <summary>A fade without the stop first: sets the values and plays.</summary>
    public static IEnumerator YieldAlpha(GameObject? o, float duration, float from, float to)
        => Fade(o, duration, from, to, After.Nothing, activate: false);

    public static IEnumerator YieldPlayNShow(TrunkAnimation script) => PlayThen(script, After.Nothing);
    public static IEnumerator YieldPlayNHide(TrunkAnimation script) => PlayThen(script, After.Hide);
    public static IEnumerator YieldPlayNDestroy(TrunkAnimation script) => PlayThen(script, After.Destroy);

    /// <summary>A routine that ends after <paramref name="time"/> seconds of the animation clock.</summary>
    public static IEnumerator Wait(float time)
    {
        long id = ++waitId;
        var tool = instance;
        yield return tool.StartCoroutine(tool.WaitTime(time, id));
    }

    enum After { Nothing, Hide, HideAndReset, Destroy }

    static void Run(IEnumerator routine) => instance.StartCoroutine(routine);

    static IEnumerator Fade(GameObject? o, float duration, float from, float to, After after, bool activate = true)
    {
        if (!IsAlive(o))
            yield break;
        var alpha = TweenOn<AlphaAnimation>(o!);
        alpha.from = from;
        alpha.to = to;
        alpha.duration = duration;
        yield return PlayAndFinish(o!, alpha, activate, after, resetScale: 0f);
    }

    static IEnumerator Grow(GameObject? o, float duration, float from, float to, bool activate, After after)
    {
        if (!IsAlive(o))
            yield break;
        var scale = TweenOn<ScaleAnimation>(o!);
        scale.from = new Vector3(from, from, 1f);
        scale.to = new Vector3(to, to, 1f);
        scale.duration = duration;
        yield return PlayAndFinish(o!, scale, activate, after, resetScale: from);
    }

    static IEnumerator PlayThen(TrunkAnimation script, After after)
    {
        if (!IsAlive(script))
            yield break;
        yield return PlayAndFinish(script.gameObject, script, activate: true, after, resetScale: 0f);
    }

    static IEnumerator PlayAndFinish(GameObject o, TrunkAnimation tween, bool activate, After after, float resetScale)
    {
        if (activate)
            o.SetActive(true);
        var tool = instance;
        yield return tool.StartCoroutine(tween.YieldPlay());
        if (!IsAlive(o))
            yield break;
        switch (after)
        {
            case After.Hide:
                o.SetActive(false);
                break;
            case After.HideAndReset:
                o.SetActive(false);
                o.transform.localScale = new Vector3(resetScale, resetScale, 1f);
                break;
            case After.Destroy:
                Destroy(o);
                break;
        }
    }

    static T TweenOn<T>(GameObject o) where T : Component => o.GetComponent<T>() ?? o.AddComponent<T>();
}
