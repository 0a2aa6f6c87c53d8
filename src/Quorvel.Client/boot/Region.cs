using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>The player's language and the built-in table of the texts shown before the scripts run.</summary>
[Quorvel.Lua.ScriptVisible]
public static class Region
{
    public enum Language
    {
        Chinese = 0,
        English = 1,
        Max = 2,
    }

    public static string defaultLang_ = "EN";
    public static Language locals_ = Language.English;
    public static string localName_ = "EN";
    public static TextLocalizationObject? textLocaliztion_;

    /// <summary>Reads the language preference and loads the built-in table "localization" for it.</summary>
    public static void Init()
    {
        var lang = PrefsHelper.GetString("Locale", defaultLang_);
        locals_ = GetRegion(lang);
        localName_ = GetRegionName(locals_);
        textLocaliztion_ = Resources.Load<TextLocalizationObject>("localization");
        textLocaliztion_?.SetLocals();
    }

    public static Language GetLocals() => locals_;

    public static string GetLocalName() => localName_;

    /// <summary>Only "CN" is Chinese; anything else, "cn" included, is English.</summary>
    public static Language GetRegion(string lang) => lang == "CN" ? Language.Chinese : Language.English;

    public static string GetRegionName(Language locals) => locals == Language.Chinese ? "CN" : "EN";

    /// <summary>The text of the key in the language in force; empty when the table or the key is missing.</summary>
    public static string GetTextLocalization(string key) => textLocaliztion_?.GetText(key) ?? string.Empty;
}
