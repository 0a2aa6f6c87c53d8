using Quorvel.Engine;

namespace Quorvel.Client.Internal;

/// <summary>One element's mesh in a dressing, with where each of its bones went in the merged bones list.</summary>
internal sealed class DressPart(Mesh mesh, int[] boneMap)
{
    public readonly Mesh Mesh = mesh;
    /// <summary>For each bone index of the mesh: its index in the merged bones list, or −1 when the skeleton lacks it.</summary>
    public readonly int[] BoneMap = boneMap;
    /// <summary>Where the part's vertices start in the merged mesh; −1 while no material draws it.</summary>
    public int FirstVertex = -1;
}
