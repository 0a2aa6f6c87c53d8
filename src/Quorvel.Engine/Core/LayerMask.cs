/*
 * Holds a set of layers in one int, where bit n stands for layer n, and converts to and from int
 * implicitly. All masks share one static table of 32 names, which Define writes and the lookups
 * read.
 */
namespace Quorvel.Engine;

/// <summary>A set of layers as bits; also the table of layer names (32 layers).</summary>
public struct LayerMask(int value)
{
    static readonly string[] Names = CreateDefaultNames();

    public int value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    static string[] CreateDefaultNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "Bullet";
        names[9] = "Character";
        names[10] = "Wall";
        return names;
    }

    /// <summary>Names a layer (the game's own layers beyond the defaults).</summary>
    public static void Define(int layer, string name)
    {
        // The cast turns a negative layer into a huge number, so one comparison rejects both ends.
        if ((uint)layer >= 32)
            throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name;
    }

    /// <summary>
    /// When two layers carry the same name, the lower index is returned.
    /// </summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] : "";

    public static int GetMask(params string[] layerNames)
    {
        // Unknown names add no bit. "UI" (5) and "Wall" (10) give 32 + 1024 = 1056.
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    public readonly bool Contains(int layer) => (value & (1 << layer)) != 0;
}
