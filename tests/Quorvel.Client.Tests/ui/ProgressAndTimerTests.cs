/*
 * Four components that change with time are started from Lua and observed after the scene has been
 * advanced by a known number of seconds. Values are read back as printed text, and callbacks leave
 * their mark in the global `trace`, which `Take` returns. Where a result depends on frame timing
 * the tests accept a range; end values are compared exactly or as rounded text. `CountSnippet`
 * holds the script that the two counting tests start from.
 */
namespace Quorvel.Client.Tests.ui;

/// <summary>The progress bar, the rolling number, the wait timer and the spinner, driven from scripts.</summary>
public sealed class ProgressAndTimerTests
{
    /// <summary>
    /// In `Rect` mode the amount sets the width: 200 less 10 of padding on each side leaves 180,
    /// and half of that is 90, with the height unchanged. In `Amount` mode only the image's fill
    /// changes. The value is printed in the same script as the call, so no frame passes in between.
    /// </summary>
    [Theory]
    [InlineData("Rect", "90.0\t20.0")]
    [InlineData("Amount", "0.5")]
    public void Setting_an_amount_applies_it_at_once_and_calls_nothing(string type, string shown)
    {
        using var s = new WidgetScene();
        // The script never hands the image to the component, which has to find it under the root.
        // The root is inactive while type and padding are set, so both are in place before the
        // component becomes active.
        var lines = s.Run($$"""
            local root = ui.rect('Bar', canvas, ui.STRETCH, nil, nil)
            root.anchorMin = CS.Vector2(0.5, 0.5); root.anchorMax = CS.Vector2(0.5, 0.5)
            root.sizeDelta = CS.Vector2(200, 20)
            local bar = ui.image('bar', root, { CS.Vector2(0, 0.5), CS.Vector2(0, 0.5) }, nil, CS.Vector2(180, 20), CS.Color(1, 1, 1, 1))
            root.gameObject:SetActive(false)
            local p = root.gameObject:AddComponent(CS.GreatProgressBar)
            p.progressType = CS.GreatProgressBar.ProgressType.{{type}}
            p.padding = CS.RectOffset(10, 10, 0, 0)
            root.gameObject:SetActive(true)
            p:SetAmount(0.5)
            if p.progressType == CS.GreatProgressBar.ProgressType.Rect then
              print(bar.rectTransform.sizeDelta.X, bar.rectTransform.sizeDelta.Y)
            else
              print(bar.fillAmount)
            end
            progress, barImage = p, bar
            """);
        Assert.Equal(shown, lines[0]);
    }

    /// <summary>
    /// `AnimateTo` takes the target, the seconds and a callback. The second call comes halfway
    /// through the first, which would have ended well within the following wait; only "second done"
    /// in the trace shows that the first callback was dropped along with its animation.
    /// </summary>
    [Fact]
    public void Animating_the_fill_moves_linearly_and_calls_back_once_when_complete_but_a_new_target_cancels_the_old()
    {
        using var s = new WidgetScene();
        s.Run("""
            local root = ui.rect('Bar', canvas, ui.STRETCH, nil, nil)
            bar = ui.image('bar', root, ui.STRETCH, nil, nil, CS.Color(1, 1, 1, 1))
            progress = root.gameObject:AddComponent(CS.GreatProgressBar)
            progress:SetAmount(0)
            progress:AnimateTo(1, 1, function() trace[#trace + 1] = 'first done' end)
            """);
        s.Step();
        s.Wait(0.5f);
        Assert.InRange(float.Parse(s.Run("print(bar.fillAmount)")[0]), 0.45f, 0.55f);
        // The script never sets the image's type, so the progress bar must have switched it to
        // `Filled`, without which a fill amount has no visible effect.
        Assert.Equal("Filled", s.Run("print(bar.type == CS.Image.Type.Filled and 'Filled' or 'other')")[0]);
        s.Run("progress:AnimateTo(0.2, 0.5, function() trace[#trace + 1] = 'second done' end)");
        s.Wait(1f);
        Assert.Equal("second done", s.Take());
        Assert.Equal("0.2", s.Run("print(string.format('%.1f', bar.fillAmount))")[0]);
    }

    /// <summary>
    /// The count begins within this script, from the text the label is created with. The returned
    /// text has no line break at its end; Lua still accepts a statement appended directly after the
    /// closing bracket.
    /// </summary>
    static string CountSnippet(string start, int to) => $$"""
        label = ui.label('Coins', canvas, ui.STRETCH, nil, nil, '{{start}}', 30, CS.Color(1, 1, 1, 1))
        roll = label.gameObject:AddComponent(CS.NumberRolling)
        shown = {}
        roll:UpdateText({{to}})
        """;

    /// <summary>
    /// The step times the number of steps equals the distance from the origin: 25 × 4 = 100
    /// upwards, 25 × -4 downwards. For "1,000" the origin is 0 and not 1000, so the label climbs to
    /// 10 in ten steps of 1.
    /// </summary>
    [Theory]
    [InlineData("0", 100, 4, 25)]
    [InlineData("100", 0, -4, 25)]
    // Group separators are no plain integer: the count starts from 0.
    [InlineData("1,000", 10, 1, 10)]
    public void Counting_moves_in_equal_rounded_steps_to_the_exact_target(string start, int to, int step, int steps)
    {
        using var s = new WidgetScene();
        s.Run(CountSnippet(start, to));
        var seen = new List<int>();
        for (int frame = 0; frame < 120; frame++)
        {
            s.Step();
            string text = s.Run("print(label.text)")[0];
            // Records a text only when it differs from the last one, so frames in which the count
            // stands still add nothing. Skipping the start text also keeps "1,000" away from
            // `int.Parse`, which would throw on the separator.
            if (text != start && (seen.Count == 0 || seen[^1].ToString() != text))
                seen.Add(int.Parse(text));
        }
        Assert.Equal(steps, seen.Count);
        Assert.Equal(to, seen[^1]);
        // `int.TryParse` rejects the separator too, so the expected origin falls back to 0 by the
        // same rule as the count.
        int origin = int.TryParse(start, out int v) ? v : 0;
        // The last step is left out, since it ends exactly on the target and may be shorter than
        // the others.
        Assert.All(seen.Take(steps - 1).Select((x, i) => x - (i == 0 ? origin : seen[i - 1])), d => Assert.Equal(step, d));
        Assert.Equal(to.ToString(), s.Run("print(roll.Value)")[0]);
    }

    [Fact]
    public void A_new_count_starts_from_what_the_label_shows_and_the_format_groups_digits()
    {
        using var s = new WidgetScene();
        // The format is set after the count has begun and still applies to the numbers shown from
        // then on. A comma at half a second also means that the count has passed 999.
        s.Run(CountSnippet("0", 3000) + "roll.NumberFormat = 'N0'");
        s.Wait(0.5f);
        string midway = s.Run("print(label.text)")[0];
        Assert.Contains(",", midway);
        // Mid-count the label shows "1,500"-like text, which does not parse: the next count starts from 0.
        s.Run("roll:UpdateText(20)");
        s.Wait(2f);
        Assert.Equal("20", s.Run("print(label.text, roll.Value)")[0].Split('\t')[0]);
    }

    [Fact]
    public void A_timed_text_reports_progress_each_step_then_shows_the_text_and_a_raising_callback_is_logged()
    {
        using var s = new WidgetScene();
        // Four steps per second give progress in quarters, and the text appears after one second.
        // The callback writes its trace entry before it raises, so 0.50 is listed; 0.75 and 1.00
        // after it show that the error did not end the run.
        s.Run("""
            label = ui.label('Status', canvas, ui.STRETCH, nil, nil, '', 30, CS.Color(1, 1, 1, 1))
            roll = label.gameObject:AddComponent(CS.NumberRolling)
            roll.CountFPS = 4
            roll:UpdateStringText('Done!', function(p)
              trace[#trace + 1] = string.format('%.2f', p)
              if p == 0.5 then error('bad step') end
            end)
            """);
        s.Wait(1.2f);
        Assert.Equal("0.25,0.50,0.75,1.00", s.Take());
        Assert.Equal("Done!", s.Run("print(label.text)")[0]);
        Assert.Contains(s.Errors, e => e.Contains("NumberRolling") && e.Contains("bad step"));
    }

    /// <summary>
    /// The timer runs for 10 s, at double speed for the first second. That second uses up 2 of the
    /// 10, leaving 0.8; the next uses 1, leaving 0.7. The last wait of 9 s is longer than the 7 s
    /// that remain, so the fill must stop at 0.
    /// </summary>
    [Fact]
    public void A_wait_timer_empties_twice_as_fast_while_sped_up_then_at_its_own_pace()
    {
        using var s = new WidgetScene();
        s.Run("""
            fillImage = ui.image('Timer', canvas, ui.STRETCH, nil, nil, CS.Color(1, 1, 1, 1))
            fillImage.type = CS.Image.Type.Filled
            timer = fillImage.gameObject:AddComponent(CS.WaitTimer)
            timer.fill = fillImage
            timer:SpeedUp(2, 1)
            timer:StartCoroutine(timer:YieldTimer(0, 10, true))
            """);
        s.Wait(1f, 0.1f);
        Assert.InRange(float.Parse(s.Run("print(fillImage.fillAmount)")[0]), 0.79f, 0.81f);
        s.Wait(1f, 0.1f);
        Assert.InRange(float.Parse(s.Run("print(fillImage.fillAmount)")[0]), 0.69f, 0.71f);
        s.Wait(9f, 0.1f);
        Assert.Equal("0.0", s.Run("print(fillImage.fillAmount)")[0]);
    }

    [Fact]
    public void A_spinner_turns_in_unscaled_time_and_stops_when_disabled()
    {
        using var s = new WidgetScene();
        // With `timeScale` at 0 scaled time stands still, so any turning must come from unscaled
        // time.
        s.Run("""
            spinner = ui.rect('Spinner', canvas, ui.STRETCH, nil, nil):GetComponent(CS.RectTransform)
            spinner.gameObject:AddComponent(CS.LoadingRotate)
            CS.Time.timeScale = 0
            """);
        s.Wait(0.5f);
        float half = float.Parse(s.Run("print(spinner.localEulerAngles.Z)")[0]);
        // Time runs again before the second wait, so the spinner can only be standing still
        // because it is disabled.
        s.Run("CS.Time.timeScale = 1; spinner.gameObject:SetActive(false)");
        s.Wait(0.5f);
        // About 90 degrees in half a second is a speed near 180 degrees per second, with the angle
        // increasing.
        Assert.InRange(half, 80f, 100f);
        Assert.Equal(half, float.Parse(s.Run("print(spinner.localEulerAngles.Z)")[0]), 2);
    }
}
