/*
 * Builds a panel of option rows from the scripts' list each time it opens, and destroys it on
 * closing. Open asks ConsoleGameOptions for the options, lays out one row per category and option,
 * and OptionRow attaches the buttons. A number or flag button goes through Change, which stores
 * the value and calls the script, and then redraws its label; Run only calls the script. The field
 * _panel is the whole open or closed state.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Color = Quorvel.Engine.Color;

namespace Quorvel.Client;

/// <summary>
/// The in-game debug console: the backquote key opens it over the game with the options the scripts define
/// (<see cref="ConsoleGameOptions"/>), by category; numbers step by their increment within their limits, flags
/// toggle, functions run, each change handed to the option's script function. Strings are shown, not edited.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public sealed class DebugConsole : Behaviour
{
    const float RowHeight = 56;
    /// <summary>
    /// The canvas of the open console; null means closed.
    /// </summary>
    RectTransform? _panel;

    public bool isOpen => _panel is not null;

    /// <summary>Puts a console on a surviving object (once per run).</summary>
    public static DebugConsole Install()
    {
        // Looks the object up by name, so a second call returns the existing console instead of
        // adding another that would answer the same key.
        if (GameObject.Find("DebugConsole")?.GetComponent<DebugConsole>() is { } existing)
            return existing;
        var go = new GameObject("DebugConsole");
        DontDestroyOnLoad(go);
        return go.AddComponent<DebugConsole>();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.BackQuote))
            Toggle();
    }

    public void Toggle()
    {
        if (_panel is not null)
            Close();
        else
            Open();
    }

    public void Close()
    {
        if (_panel is null)
            return;
        Destroy(_panel.gameObject);
        // Cleared at once, so isOpen is false and Open can build a new panel without depending on
        // when the engine finishes the destruction.
        _panel = null;
    }

    public void Open()
    {
        // Closing first prevents two panels, and leaves the console closed if the scripts' options
        // fail below.
        Close();
        List<ConsoleGameOptionStruct> options;
        try
        {
            // This runs script code, and AddDebuggerOption throws on a value that does not
            // convert. One such failure means no panel is shown. The list returned is the shared
            // one, cleared and refilled at the next call.
            options = ConsoleGameOptions.GetConsoleGameOptionList();
        }
        catch (Exception e)
        {
            GLog.LogError("DebugConsole: the scripts' options failed: {0}", e.Message);
            return;
        }
        var canvas = new GameObject("DebugConsoleCanvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        canvas.transform.SetParent(transform, false);
        canvas.GetComponent<Canvas>()!.sortingOrder = 30500;
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(750f, 1334f);
        scaler.matchWidthOrHeight = 0.5f;
        _panel = (RectTransform)canvas.transform;
        var back = DebugUi.Add<Image>("Back", _panel, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        back.color = new Color(0, 0, 0, 0.82f);

        float y = -20;
        DebugUi.Label(Line(ref y), "Debug console  (` closes)", 30, Color.white, TextAnchor.MiddleLeft);
        if (options.Count == 0)
            DebugUi.Label(Line(ref y), "The scripts defined no options.", 26, Color.gray, TextAnchor.MiddleLeft);
        // GroupBy keeps categories in the order they first appear, and options in the order the
        // scripts added them.
        foreach (var group in options.GroupBy(o => o.category))
        {
            DebugUi.Label(Line(ref y), group.Key, 28, new Color(1, 0.8f, 0.3f, 1), TextAnchor.MiddleLeft);
            foreach (var option in group)
                OptionRow(Line(ref y), option);
        }
    }

    /// <summary>
    /// Makes one row at y and moves y down by the row height plus a gap of 4, so rows start at -20,
    /// -80, -140 and so on.
    /// </summary>
    RectTransform Line(ref float y)
    {
        var line = DebugUi.Add<Image>("Row", _panel!, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, y), new Vector2(-40, RowHeight));
        line.rectTransform.pivot = new Vector2(0.5f, 1);
        line.color = new Color(1, 1, 1, 0.04f);
        line.raycastTarget = false;
        y -= RowHeight + 4;
        return line.rectTransform;
    }

    void OptionRow(RectTransform row, ConsoleGameOptionStruct option)
    {
        var label = DebugUi.Label(row, "", 24, Color.white, TextAnchor.MiddleLeft);
        // Reads option.value afresh each time, so the number and flag buttons call it again after
        // a change. A String option gets this label and no button.
        void Show() => label.text = "   " + option.name + (option.typeEnum == ConsoleGameOptionsEnum.Function ? "" : ": " + Describe(option.value));
        Show();
        switch (option.typeEnum)
        {
            case ConsoleGameOptionsEnum.Function:
                DebugUi.Button(row, new Vector2(540, -4), new Vector2(150, 48), "Run", () => Run(option));
                break;
            case ConsoleGameOptionsEnum.Bool:
                // A flag without a value counts as false, so the first toggle makes it true.
                DebugUi.Button(row, new Vector2(540, -4), new Vector2(150, 48), "Toggle", () => { Change(option, !(bool)(option.value ?? false)); Show(); });
                break;
            case ConsoleGameOptionsEnum.Float or ConsoleGameOptionsEnum.Double or ConsoleGameOptionsEnum.Int:
                DebugUi.Button(row, new Vector2(460, -4), new Vector2(110, 48), "−", () => { Step(option, -1); Show(); });
                DebugUi.Button(row, new Vector2(580, -4), new Vector2(110, 48), "+", () => { Step(option, +1); Show(); });
                break;
        }
    }

    /// <summary>
    /// Numbers use the invariant culture, so 0.5 shows the same on every system.
    /// </summary>
    static string Describe(object? value) => value switch
    {
        null => "none",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Moves a number by its increment (1 when none), kept within its limits when they are set.</summary>
    public static void Step(ConsoleGameOptionStruct option, int direction)
    {
        double current = System.Convert.ToDouble(option.value ?? 0, CultureInfo.InvariantCulture);
        double step = option.increment != 0 ? option.increment : 1;
        double next = current + direction * step;
        // Limits count only when the maximum is above the minimum, so 0 and 0 mean none. With
        // limits 0 to 10 and increment 1, a step up from 9.5 gives 10.5, which is clamped to 10.
        if (option.maxValue > option.minValue)
            next = Math.Clamp(next, option.minValue, option.maxValue);
        // Math.Round takes halves to the even neighbour for an Int option: 2.5 becomes 2 and 3.5
        // becomes 4.
        object value = option.typeEnum switch
        {
            ConsoleGameOptionsEnum.Float => (float)next,
            ConsoleGameOptionsEnum.Int => (int)Math.Round(next),
            _ => next,
        };
        Change(option, value);
    }

    /// <summary>
    /// Stores the value before calling the script, so a callback that throws is logged and the new
    /// value stays. The callback overload is chosen by the value's runtime type.
    /// </summary>
    static void Change(ConsoleGameOptionStruct option, object value)
    {
        option.value = value;
        try
        {
            switch (value)
            {
                case bool b: option.callback?.Call(b); break;
                case int i: option.callback?.Call(i); break;
                case float f: option.callback?.Call(f); break;
                case double d: option.callback?.Call(d); break;
            }
        }
        catch (Exception e)
        {
            GLog.LogError("DebugConsole: {0} failed: {1}", option.name, e.Message);
        }
    }

    /// <summary>
    /// A script error is caught and logged here, so it does not escape into the button's click
    /// handling; without a callback nothing happens.
    /// </summary>
    public static void Run(ConsoleGameOptionStruct option)
    {
        try
        {
            option.callback?.Call();
        }
        catch (Exception e)
        {
            GLog.LogError("DebugConsole: {0} failed: {1}", option.name, e.Message);
        }
    }
}
