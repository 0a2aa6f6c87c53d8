using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>A world-space rich-text label that remembers which font and colour style was applied to it (-1: none).</summary>
public class EText : TextMesh
{
    public int fontStyleID = -1;
    public int colorStyleID = -1;
}
