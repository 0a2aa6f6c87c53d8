namespace Quorvel.Engine.UI;

/// <summary>What a label does with lines below the bottom of its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Show only the lines that fit entirely.</summary>
    Truncate = 0,
    /// <summary>Show every line.</summary>
    Overflow = 1,
}
