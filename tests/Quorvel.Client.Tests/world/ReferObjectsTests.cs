using Quorvel.Client.Tests.ui;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.world;

/// <summary>Named references of a template as the scripts read them.</summary>
public sealed class ReferObjectsTests
{
    [Theory]
    // A name listed twice gives its first entry; a name past the references gives none; an unknown name none.
    [InlineData("print(refs:Get('icon').name)", "Icon")]
    [InlineData("print(refs:Get('extra') == nil, refs:HasKey('extra'))", "true\ttrue")]
    [InlineData("print(refs:Get('missing') == nil, refs:HasKey('missing'))", "true\tfalse")]
    [InlineData("print(refs.Length)", "3")]
    [InlineData("local t = refs:ExportToLuaTable({}) print(t.icon.name, t.price.name, t.extra == nil)", "Price\tPrice\ttrue")]
    [InlineData("refs:SaveCache('k', 7) refs:SaveCache('k', 8) print(refs:GetCache('k'), refs:GetCache('never') == nil)", "8\ttrue")]
    [InlineData("print(CS.GameObject('Bare'):AddComponent(CS.ReferObjects).Length)", "0")]
    public void Names_reach_their_references_the_first_of_duplicates_and_a_later_duplicate_wins_in_an_export(string lua, string expected)
    {
        using var s = new WidgetScene();
        // As the template data fills them: four names, three references.
        var refs = new GameObject("Card").AddComponent<ReferObjects>();
        GameObject icon = new("Icon"), price = new("Price");
        refs.names.AddRange(["icon", "price", "icon", "extra"]);
        refs.monos = [icon, price, price];
        s.Bed.Env.SetGlobal("refs", refs);
        Assert.Equal(expected, s.Run(lua)[0]);
    }
}
