using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>The boot-time text table: entries authored in both languages, and the texts of the language in force.</summary>
[Serializable]
public class TextLocalizationObject : ConfigAsset
{
    [Serializable]
    public class LocalEntry
    {
        public string key = string.Empty;
        /// <summary>Indexed by <see cref="Region.Language"/>: 0 Chinese, 1 English.</summary>
        public string[] text = [];
    }

    public List<LocalEntry> entrys_ = new();

    [NonSerialized] public Dictionary<string, string> texts_ = new(StringComparer.Ordinal);

    /// <summary>Builds the texts of the language in force. A key that appears twice stops the build there
    /// (logged), so a faulty table shows what it had up to the repeat.</summary>
    public void SetLocals()
    {
        var locals = Region.GetLocals();
        GLog.Info("TextLocalization.SetLocals local" + Region.GetLocalName() + " lang(" + locals + ")");
        texts_.Clear();
        foreach (var entry in entrys_)
        {
            int index = (int)locals;
            var text = entry.text.Length > index && !string.IsNullOrEmpty(entry.text[index]) ? entry.text[index] : string.Empty;
            if (!texts_.TryAdd(entry.key, text))
            {
                GLog.LogError(string.Format("TextLocalization: the key \"{0}\" appears twice; texts after it are not loaded.", entry.key));
                return;
            }
        }
    }

    public string GetText(string key) => texts_.TryGetValue(key, out var text) ? text : string.Empty;
}

/// <summary>The built-in table's asset type.</summary>
[Serializable]
public class TextLocalization : TextLocalizationObject;
