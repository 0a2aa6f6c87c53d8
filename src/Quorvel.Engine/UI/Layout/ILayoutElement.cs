namespace Quorvel.Engine.UI;

/// <summary>
/// Something with layout sizes: minimum, preferred and flexible per axis (a negative value means "no opinion").
/// Among the elements on one object the highest <see cref="layoutPriority"/> with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Called bottom-up before the widths are read.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called bottom-up before the heights are read, after the widths were set.</summary>
    void CalculateLayoutInputVertical();

    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}
