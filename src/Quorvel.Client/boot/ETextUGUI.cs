using Quorvel.Engine.UI;

namespace Quorvel.Client;

/// <summary>A UI rich-text label that remembers which font and colour style was applied to it (-1: none).</summary>
public class ETextUGUI : Text
{
    public int fontStyleID = -1;
    public int colorStyleID = -1;
}
