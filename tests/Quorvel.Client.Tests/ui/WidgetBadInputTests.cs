/*
 * Calls widgets that lack a child, label, scroll view or tab they need, and checks in a
 * WidgetScene that the problem is named in the log or in a script error.
 */
namespace Quorvel.Client.Tests.ui;

/// <summary>Widgets set up without the parts they work on: one clear log line, no script error, calls still answer.</summary>
public sealed class WidgetBadInputTests
{
    /// <summary>
    /// The calls run in one snippet and 30 frames follow, so Assert.Single also catches a message
    /// repeated per call or per frame. The values are printed before those frames: Amount is
    /// already 1.0 right after AnimateTo.
    /// </summary>
    [Theory]
    [InlineData("GreatProgressBar", "w:SetAmount(0.5) w:AnimateTo(1, 0.2, function() end) print(w.Amount)", "1.0", "no child \"bar\"")]
    [InlineData("NumberRolling", "w:UpdateText(40) w:UpdateStringText('done', nil) print(w.Value)", "0", "no text label")]
    [InlineData("VariedChildren", "w:SetCount(3) print(w:GetCount(), w:GetItem(0) == nil)", "3\ttrue", "no template child")]
    [InlineData("PageView", "w:pageTo(2, true) w:OnEndDrag(nil) print(w.currentPage)", "-1", "no scroll view")]
    public void A_widget_missing_its_parts_logs_once_and_keeps_answering(string kind, string calls, string printed, string logged)
    {
        using var s = new WidgetScene();
        var lines = s.Run($$"""
            w = ui.rect('Bare', canvas, ui.STRETCH).gameObject:AddComponent(CS.{{kind}})
            {{calls}}
            """);
        s.Step(30);
        Assert.Equal(printed, lines[0]);
        Assert.Single(s.Errors, e => e.Contains(logged));
    }

    [Fact]
    public void A_tab_group_asked_for_a_tab_it_does_not_have_raises_a_script_error_naming_it()
    {
        using var s = new WidgetScene();
        var line = s.Run("local g = ui.rect('Tabs', canvas, ui.STRETCH).gameObject:AddComponent(CS.TabGroup) print(pcall(function() g:SetCurrentTab(0) end))")[0];
        Assert.StartsWith("false", line);
        Assert.Contains("has no tab 0 (it has 0)", line);
    }
}
