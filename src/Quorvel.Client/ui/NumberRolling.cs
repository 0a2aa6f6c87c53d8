/*
 * Animates a text label with coroutines, of which _routine holds the latest so that a new request
 * or disabling can stop it. UpdateText steps the number towards a target through Count, and
 * UpdateStringText reports progress to a callback through Progress before showing its text. The
 * label also serves as stored state, since a new count reads its start from it.
 */
using System.Collections;
using System.Globalization;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// A number label that counts from its current value to a new one in visible steps, or plays a timed progress and
/// then shows a text.
/// </summary>
[ScriptVisible]
public class NumberRolling : Behaviour
{
    static readonly CultureInfo Numbers = CultureInfo.GetCultureInfo("en-US");

    /// <summary>Steps per second.</summary>
    public int CountFPS = 30;
    /// <summary>Seconds of a full count.</summary>
    public float Duration = 1f;
    public string NumberFormat = "";

    Text? _label;
    Coroutine? _routine;
    bool _hasCounted;
    float _count;
    string targetTextValue = "";

    /// <summary>The value last reached.</summary>
    public int Value { get; private set; }

    protected override void Awake()
    {
        _label = GetComponent<Text>();
        if (_label is null)
            GLog.LogError($"NumberRolling {name}: no text label on the object; the count is not shown");
    }

    public void UpdateText(int newValue)
    {
        if (Value == 0)
            Value = ParseLabel();
        // After the first count the label decides the start, so a call in the middle of a count
        // goes on from the number on screen; Value is updated only when a count ends.
        if (_hasCounted)
        {
            Value = ParseLabel();
            Stop();
        }
        _hasCounted = true;
        _routine = StartCoroutine(Count(Value, newValue));
    }

    public void UpdateStringText(string newValue, Action<float>? callback)
    {
        Stop();
        _count = 0f;
        targetTextValue = newValue ?? "";
        _routine = StartCoroutine(Progress(callback));
    }

    IEnumerator Count(int from, int to)
    {
        if (from == to)
        {
            Value = to;
            yield break;
        }
        // Rounding away from zero keeps the step from being 0, which would loop forever: 0 to 100
        // in 30 steps moves by 4 and arrives after 25.
        float steps = Duration * CountFPS;
        // Without a positive duration and rate there is nothing to step through: show the target at once.
        int step = !(steps > 0f) ? to - from : to > from ? (int)MathF.Ceiling((to - from) / steps) : (int)MathF.Floor((to - from) / steps);
        var wait = new WaitForSeconds(CountFPS > 0 ? 1f / CountFPS : 0f);
        // A long, so adding a step near the int limits cannot overflow before the clamp to the
        // target.
        long p = from;
        while (p != to)
        {
            yield return wait;
            p = to > from ? Math.Min(p + step, to) : Math.Max(p + step, to);
            Show((int)p);
        }
        Value = to;
    }

    IEnumerator Progress(Action<float>? callback)
    {
        // Here CountFPS is the number of ticks in the whole Duration: 30 ticks over 2 seconds
        // report 1/30 up to 1. At zero or below, the text appears without any callback.
        var wait = new WaitForSeconds(CountFPS > 0 ? Duration / CountFPS : 0f);
        while (_count < CountFPS)
        {
            yield return wait;
            _count += 1f;
            WidgetCallbacks.Invoke(callback, _count / CountFPS, this, "UpdateStringText callback");
        }
        if (_label is not null)
            _label.text = targetTextValue;
        _routine = null;
    }

    void Show(int value)
    {
        if (_label is not null)
            _label.text = value.ToString(NumberFormat, Numbers);
    }

    /// <summary>
    /// Accepts plain integers; other text, such as "1,200", or a missing label counts as 0.
    /// </summary>
    int ParseLabel()
        => _label is not null && int.TryParse(_label.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    void Stop()
    {
        if (_routine is not null)
            StopCoroutine(_routine);
        _routine = null;
    }

    protected override void OnDisable() => Stop();
}
