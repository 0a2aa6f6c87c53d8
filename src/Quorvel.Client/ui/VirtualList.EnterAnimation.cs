/*
 * Plays a staggered entrance for the entries that currently have an object. PlayEnterAni starts a
 * coroutine that first moves those entries to their starting offsets, then fills the sequence in
 * tw with tweens that start later for each row, waits, and calls back. Meanwhile a companion
 * coroutine reports the visible range every frame. OnDisable stops the main coroutine and kills
 * the sequence, so a disabled list gets no callback from it.
 */
using System.Collections;
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client;

public partial class VirtualList
{
    TweenSequence? tw;
    Coroutine? aniCoroutine;

    /// <summary>
    /// Staggered entrance of the entries in view: type 1 slides them in from the left, type 2 raises and fades them
    /// in; each row starts <paramref name="offsetTime"/> after the previous one. <paramref name="onComplete"/> is
    /// called at the end (not for an empty list or another type).
    /// </summary>
    public void PlayEnterAni(int aniType, float offsetTime, Action? onComplete)
        => aniCoroutine = StartCoroutine(EnterAnimation(aniType, offsetTime, onComplete));

    IEnumerator EnterAnimation(int aniType, float offsetTime, Action? onComplete)
    {
        if (_itemList.Count == 0)
            yield break;
        tw?.Kill();
        tw = Tween.Sequence();
        var active = new List<ListItem>();
        for (int i = Math.Max(0, _activeItemStartIndex); i <= _activeItemEndIndex && i < _itemList.Count; i++)
        {
            if (_itemList[i].gameObject is not null)
                active.Add(_itemList[i]);
        }
        // Runs parallel to active. Only type 2 fills it, because its tween has to return to the
        // height read before the drop of 300; type 1 ends at X 0.
        var restY = new float[active.Count];
        for (int k = 0; k < active.Count; k++)
        {
            var t = active[k].gameObject!.transform;
            var p = t.localPosition;
            if (aniType == 2)
            {
                restY[k] = p.Y;
                t.localPosition = new Vector3(p.X, p.Y - 300f, p.Z);
                if (t.GetComponent<CanvasGroup>() is { } group)
                    group.alpha = 0f;
            }
            else if (aniType == 1)
            {
                t.localPosition = new Vector3(-620f, p.Y, p.Z);
            }
        }
        if (aniType is not (1 or 2))
            yield break;

        var companion = StartCoroutine(ReportRangeEveryFrame());
        float at = 0f;
        for (int k = 0; k < active.Count; k++)
        {
            var t = active[k].gameObject!.transform;
            if (aniType == 2)
            {
                tw.Insert(at, Tween.Property(t, static x => x.localPosition.Y, static (x, y) => x.localPosition = x.localPosition with { Y = y }, restY[k], 0.2f)
                    .WithEasing(Easing.OutCirc));
                if (t.GetComponent<CanvasGroup>() is { } group)
                    tw.Insert(at, Tween.Property(group, static g => g.alpha, static (g, a) => g.alpha = a, 1f, 0.4f).WithEasing(Easing.OutCirc));
            }
            else
            {
                tw.Insert(at, Tween.Property(t, static x => x.localPosition.X, static (x, v) => x.localPosition = x.localPosition with { X = v }, 0f, 0.3f)
                    .WithEasing(Easing.OutCirc));
            }
            // The entry's own list index decides where a row ends. With cellCount 3, entries 0 to
            // 2 start together and entry 2 moves the start time on for 3 to 5. The last entry adds
            // nothing, so the wait below has no extra step.
            if (k < active.Count - 1 && (active[k].index + 1) % Math.Max(1, cellCount) == 0)
                at += offsetTime;
        }
        // Last row's start plus the length of its position tween: three rows 0.1 apart give 0.2 +
        // 0.3 = 0.5 seconds for type 1.
        yield return new WaitForSeconds(at + (aniType == 2 ? 0.2f : 0.3f));
        if (companion is not null)
            StopCoroutine(companion);
        onComplete?.Invoke();
    }

    IEnumerator ReportRangeEveryFrame()
    {
        while (true)
        {
            NotifyRange();
            yield return null;
        }
    }

    protected override void OnDisable()
    {
        if (aniCoroutine is not null)
            StopCoroutine(aniCoroutine);
        aniCoroutine = null;
        tw?.Kill();
        tw = null;
    }
}
