namespace Quorvel.Engine.UI;

/// <summary>Sets rectangles during a layout rebuild: first every width top-down, then every height top-down.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
