/*
 * Resolves a colour name to a Color, without regard to case, from a table of values packed as red,
 * green, blue, alpha from the highest byte down.
 */
namespace Quorvel.Engine.UI.Internal;

/// <summary>The colour names a label's colour tag accepts.</summary>
internal static class NamedColors
{
    static readonly Dictionary<string, uint> Table = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = 0x00FFFFFF, ["black"] = 0x000000FF, ["blue"] = 0x0000FFFF, ["brown"] = 0xA52A2AFF,
        ["cyan"] = 0x00FFFFFF, ["darkblue"] = 0x0000A0FF, ["fuchsia"] = 0xFF00FFFF, ["green"] = 0x008000FF,
        ["grey"] = 0x808080FF, ["gray"] = 0x808080FF, ["lightblue"] = 0xADD8E6FF, ["lime"] = 0x00FF00FF,
        ["magenta"] = 0xFF00FFFF, ["maroon"] = 0x800000FF, ["navy"] = 0x000080FF, ["olive"] = 0x808000FF,
        ["orange"] = 0xFFA500FF, ["purple"] = 0x800080FF, ["red"] = 0xFF0000FF, ["silver"] = 0xC0C0C0FF,
        ["teal"] = 0x008080FF, ["white"] = 0xFFFFFFFF, ["yellow"] = 0xFFFF00FF,
    };

    /// <summary>
    /// Must stay below Table, because static fields initialise in textual order. It lets a slice of
    /// the label text be looked up without allocating a string.
    /// </summary>
    static readonly Dictionary<string, uint>.AlternateLookup<ReadOnlySpan<char>> Lookup = Table.GetAlternateLookup<ReadOnlySpan<char>>();

    public static bool TryGet(ReadOnlySpan<char> name, out Color color)
    {
        if (!Lookup.TryGetValue(name, out uint v))
        {
            color = Color.white;
            return false;
        }
        // Orange, 0xFFA500FF, unpacks to 255, 165, 0, 255.
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
