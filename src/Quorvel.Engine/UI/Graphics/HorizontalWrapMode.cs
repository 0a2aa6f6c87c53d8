namespace Quorvel.Engine.UI;

/// <summary>What a label does with lines wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Break lines to fit the width.</summary>
    Wrap = 0,
    /// <summary>Let lines run past the edge.</summary>
    Overflow = 1,
}
