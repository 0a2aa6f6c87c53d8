/*
 * Checks how the language is chosen, how texts are looked up, and how labels and text styles
 * behave when something is missing. The constructor writes a small text table to a temporary
 * folder and makes that the resource root. The table is read through Region.Init, so a test sets
 * the preference or removes the file first and calls Init afterwards. Dispose clears the static
 * text function of UILocalize, which would otherwise reach later tests.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Client.Tests.boot;

public sealed class LocalisationTests : IDisposable
{
    readonly string _resources = Directory.CreateTempSubdirectory("quorvel-l10n-").FullName;
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LogRecorder _log = new();

    public LocalisationTests()
    {
        PrefsHelper.ResetForTests();
        Resources.RootPath = _resources;
        var table = ConfigAsset.CreateInstance<TextLocalization>();
        // Texts are stored by language, Chinese at index 0 and English at index 1. The next two
        // entries cover an empty English text and an array too short to have one; both must read
        // as empty in English.
        table.entrys_.Add(new TextLocalizationObject.LocalEntry { key = "boot", text = ["进入游戏", "Starting"] });
        table.entrys_.Add(new TextLocalizationObject.LocalEntry { key = "cnonly", text = ["只有中文", ""] });
        table.entrys_.Add(new TextLocalizationObject.LocalEntry { key = "short", text = ["短"] });
        File.WriteAllText(Path.Combine(_resources, "localization.asset"), table.ToJson());
    }

    public void Dispose()
    {
        UILocalize.Clear();
        _log.Dispose();
        _host.Dispose();
        Directory.Delete(_resources, true);
    }

    /// <summary>
    /// Only the exact value "CN" selects Chinese. Lower case, an unknown code and no preference at
    /// all end in English.
    /// </summary>
    [Theory]
    // preference "Locale", language, short name, text of "boot", of "cnonly", of "short"
    [InlineData(null, Region.Language.English, "EN", "Starting", "", "")]
    [InlineData("CN", Region.Language.Chinese, "CN", "进入游戏", "只有中文", "短")]
    [InlineData("cn", Region.Language.English, "EN", "Starting", "", "")]
    [InlineData("JP", Region.Language.English, "EN", "Starting", "", "")]
    public void The_language_comes_from_the_preference_and_picks_the_texts(string? locale, Region.Language lang, string shortName, string boot, string cnOnly, string shortText)
    {
        // Null leaves the preference unset, which is a different case from storing an empty
        // string.
        if (locale is not null)
            PrefsHelper.SetString("Locale", locale);
        Region.Init();
        Assert.Equal((lang, shortName), (Region.GetLocals(), Region.GetLocalName()));
        Assert.Equal(boot, Region.GetTextLocalization("boot"));
        Assert.Equal(cnOnly, Region.GetTextLocalization("cnonly"));
        Assert.Equal(shortText, Region.GetTextLocalization("short"));
        Assert.Equal("", Region.GetTextLocalization("missing"));
        Assert.Contains(_log.Lines, l => l.Message == $"TextLocalization.SetLocals local{shortName} lang({lang})");
    }

    [Fact]
    public void Without_the_table_every_text_is_empty()
    {
        File.Delete(Path.Combine(_resources, "localization.asset"));
        Region.Init();
        Assert.Equal("", Region.GetTextLocalization("boot"));
    }

    [Fact]
    public void The_shipped_table_has_both_languages_for_every_key_the_host_shows()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "Quorvel.slnx")))
            dir = dir.Parent;
        var table = (TextLocalizationObject)ConfigAsset.FromJson(File.ReadAllText(Path.Combine(dir.FullName, "content", "Resources", "localization.asset")))!;
        // Only the keys listed here are checked, so a new text shown by the host has to be added
        // to the list.
        string[] keys = ["version", "download", "totalsize", "newvertitle", "integrity", "boot", "newverhint", "newversion", "upgrade", "cancel", "quit", "overweight", "overweightcontent", "confirm"];
        foreach (var key in keys)
        {
            // Fails on a duplicate key as well as on a missing one.
            var entry = Assert.Single(table.entrys_, e => e.key == key);
            Assert.True(entry.text.Length == 2 && entry.text.All(t => t.Length > 0), key);
        }
        // The English text must keep its placeholder, or a value formatted into it would vanish
        // without an error.
        Assert.Contains("{0}", table.entrys_.Single(e => e.key == "overweightcontent").text[1]);
    }

    [Fact]
    public void Labels_ask_the_scripts_for_their_text_only_with_a_key_and_a_function()
    {
        var go = new GameObject("label", typeof(RectTransform));
        var text = go.AddComponent<Text>();
        text.text = "as authored";
        var localize = go.AddComponent<UILocalize>();
        // The authored text stays while either part is missing: first there is no function, then a
        // function but no key. Only with both is it replaced.
        localize.Refresh();
        Assert.Equal("as authored", text.text);

        UILocalize.textLocalizeFunc_ = key => "<" + key + ">";
        localize.Refresh();
        Assert.Equal("as authored", text.text);
        localize.key = "shop.title";
        localize.Refresh();
        Assert.Equal("<shop.title>", text.text);

        UILocalize.Clear();
        Assert.Null(UILocalize.textLocalizeFunc_);
    }

    [Fact]
    public void Style_lookups_out_of_range_give_the_defaults_with_a_message()
    {
        // No manager exists yet, so size 24 and white come from the built-in defaults.
        Assert.Equal(24f, ETextStyleManager.GetStyleSize(3));
        Assert.Equal(Color.white, ETextStyleManager.GetColor(3));
        var manager = new GameObject("styles").AddComponent<ETextStyleManager>();
        var template = new GameObject("t", typeof(RectTransform)).AddComponent<ETextUGUI>();
        template.fontSize = 40;
        // Index 1 has a template and gives its size of 40. Index 0 is in range but null, so it
        // falls back to 24 with a message; no colours are added, so colour 0 falls back too.
        manager.fonts.AddRange([null, template]);
        _host.Step();
        Assert.Equal(40f, ETextStyleManager.GetStyleSize(1));
        Assert.Equal(24f, ETextStyleManager.GetStyleSize(0));
        Assert.Contains(_log.Lines, l => l.Message == "没有这个Text Style 0了，请修改代码重新设置。");
        Assert.Equal(Color.white, ETextStyleManager.GetColor(0));
        Assert.Contains(_log.Lines, l => l.Message == "没有这个Color Style 0了");
    }
}
