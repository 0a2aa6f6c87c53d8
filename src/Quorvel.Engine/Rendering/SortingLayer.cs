using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A named band of drawing order for sprites, lines, text and transparent meshes: every renderer of a higher layer
/// draws over every renderer of a lower one, whatever their order inside the layer. "Default" is at the bottom and
/// "global" above it; <see cref="Define"/> adds more on top.
/// </summary>
public readonly struct SortingLayer
{
    public const string DefaultName = "Default";
    public const string GlobalName = "global";

    static SortingLayerTable Table => RenderRegistry.Current.SortingLayers;

    SortingLayer(int id, string name)
    {
        this.id = id;
        this.name = name;
    }

    public int id { get; }

    public string name { get; }

    /// <summary>Position from the bottom.</summary>
    public int value => Table.ValueOf(id);

    /// <summary>Every layer, bottom first.</summary>
    public static SortingLayer[] layers
    {
        get
        {
            var t = Table;
            var result = new SortingLayer[t.Count];
            for (int i = 0; i < t.Count; i++)
                result[i] = new SortingLayer(t[i].Id, t[i].Name);
            return result;
        }
    }

    /// <summary>Adds a layer above all others (or returns the id of an existing one of that name).</summary>
    public static int Define(string name) => Table.Define(name);

    /// <summary>The id of the named layer; 0 ("Default") when there is none.</summary>
    public static int NameToID(string name) => Math.Max(0, Table.IdOf(name));

    /// <summary>The name of the layer; an empty string when there is none.</summary>
    public static string IDToName(int id) => Table.NameOf(id) ?? "";

    public static bool IsValid(int id) => Table.NameOf(id) is not null;

    public static int GetLayerValueFromID(int id) => Table.ValueOf(id);

    public static int GetLayerValueFromName(string name) => Table.ValueOf(NameToID(name));
}
