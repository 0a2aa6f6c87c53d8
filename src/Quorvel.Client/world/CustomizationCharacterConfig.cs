using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A character's root template and its named outfits, for the scripts.</summary>
[ScriptVisible]
public class CustomizationCharacterConfig : ConfigAsset
{
    public string mainRootPrefab = "";
    public List<ElementsConfiguration> configurations = new();

    /// <summary>The first outfit of that name, or none.</summary>
    public ElementsConfiguration? GetConfigure(string name)
    {
        foreach (var c in configurations)
        {
            if (c is not null && c.configuarationName == name)
                return c;
        }
        return null;
    }
}
