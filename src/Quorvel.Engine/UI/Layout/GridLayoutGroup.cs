/*
 * Arranges children in equal cells: the Calculate methods report the grid's own size, and
 * SetCellsAlongAxis later places the cells. The base horizontal calculation gathers rectChildren,
 * which the other steps read, so it has to run first. The vertical calculation needs the final
 * width, because a flexible grid derives its rows from the columns that fit.
 */
using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// Places the children in a grid of equal cells, filling rows (or columns) from a start corner. Without a constraint
/// the grid has as many columns as fit the width; a constraint fixes the number of columns or rows.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    [Serialized] Corner _startCorner;
    [Serialized] Axis _startAxis;
    [Serialized] Vector2 _cellSize = new(100f, 100f);
    [Serialized] Vector2 _spacing;
    [Serialized] Constraint _constraint;
    [Serialized] int _constraintCount = 2;

    public Corner startCorner
    {
        get => _startCorner;
        set { _startCorner = value; SetDirty(); }
    }

    /// <summary>The axis filled first: rows for horizontal, columns for vertical.</summary>
    public Axis startAxis
    {
        get => _startAxis;
        set { _startAxis = value; SetDirty(); }
    }

    public Vector2 cellSize
    {
        get => _cellSize;
        set { _cellSize = value; SetDirty(); }
    }

    public Vector2 spacing
    {
        get => _spacing;
        set { _spacing = value; SetDirty(); }
    }

    public Constraint constraint
    {
        get => _constraint;
        set { _constraint = value; SetDirty(); }
    }

    public int constraintCount
    {
        get => _constraintCount;
        // Raises zero or a negative count to 1, since the layout divides child indices by it.
        set { _constraintCount = Math.Max(1, value); SetDirty(); }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        // Refills rectChildren, so the count must be read after this call.
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case Constraint.FixedRowCount:
                minColumns = preferredColumns = CeilDiv(count, _constraintCount);
                break;
            default:
                minColumns = 1;
                // Prefers a nearly square grid: 10 children give 4 columns, the square root 3.16
                // rounded up. The minimum stays at one column.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        SetLayoutInputForAxis(Extent(minColumns, 0), Extent(preferredColumns, 0), -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int rows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                rows = CeilDiv(count, _constraintCount);
                break;
            case Constraint.FixedRowCount:
                rows = _constraintCount;
                break;
            default:
                // Reads the width set by the horizontal pass: 10 children with 4 fitting columns
                // need 3 rows.
                rows = CeilDiv(count, FittingCells(rectTransform.rect.width, 0));
                break;
        }
        float extent = Extent(rows, 1);
        SetLayoutInputForAxis(extent, extent, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    /// <summary>
    /// Works out the whole grid on each pass, because column and row both follow from the child's
    /// index, but writes only the position and size on the given axis.
    /// </summary>
    void SetCellsAlongAxis(int axis)
    {
        var children = rectChildren;
        int count = children.Count;
        // Leaving here also keeps the clamps below valid: with no children their upper bound would
        // be 0, under the lower bound of 1, and Math.Clamp would throw.
        if (count == 0)
            return;
        var size = rectTransform.rect.size;
        int columns, rows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                columns = _constraintCount;
                rows = CeilDiv(count, columns);
                break;
            case Constraint.FixedRowCount:
                rows = _constraintCount;
                columns = CeilDiv(count, rows);
                break;
            default:
                columns = FittingCells(size.X, 0);
                rows = FittingCells(size.Y, 1);
                break;
        }

        // The fill wraps after perMainAxis cells, while the used counts are capped by what the
        // children can fill, so that alignment ignores empty columns and rows. Five children in 3
        // columns with room for 4 rows, filled horizontally, use 3 columns and 2 rows.
        int perMainAxis, usedColumns, usedRows;
        if (_startAxis == Axis.Horizontal)
        {
            perMainAxis = columns;
            usedColumns = Math.Clamp(columns, 1, count);
            usedRows = Math.Clamp(rows, 1, CeilDiv(count, perMainAxis));
        }
        else
        {
            perMainAxis = rows;
            usedRows = Math.Clamp(rows, 1, count);
            usedColumns = Math.Clamp(columns, 1, CeilDiv(count, perMainAxis));
        }

        // Padding is left out because GetStartOffset adds it.
        float required = axis == 0
            ? usedColumns * _cellSize.X + (usedColumns - 1) * _spacing.X
            : usedRows * _cellSize.Y + (usedRows - 1) * _spacing.Y;
        float start = GetStartOffset(axis, required);
        // Relies on the numbering of Corner: odd values are right corners, 2 and 3 are lower ones,
        // so LowerRight (3) flips both axes.
        bool flipX = (int)_startCorner % 2 == 1;
        bool flipY = (int)_startCorner / 2 == 1;
        for (int i = 0; i < count; i++)
        {
            int x, y;
            if (_startAxis == Axis.Horizontal)
            {
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            // Mirrors within the used columns: of 3 columns, 0 becomes 2.
            if (flipX)
                x = usedColumns - 1 - x;
            if (flipY)
                y = usedRows - 1 - y;
            if (axis == 0)
                SetChildAlongAxis(children[i], 0, start + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            else
                SetChildAlongAxis(children[i], 1, start + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }

    /// <summary>How many cells fit the inner size along an axis (at least one).</summary>
    int FittingCells(float size, int axis)
    {
        float cell = axis == 0 ? _cellSize.X + _spacing.X : _cellSize.Y + _spacing.Y;
        // A step of zero or less never uses up the room, so the count is unlimited; CeilDiv can
        // take this value as a divisor.
        if (cell <= 0f)
            return int.MaxValue;
        // One spacing is added because n cells have only n - 1 gaps: cells of 100 with spacing 10
        // in an inner width of 320 give 330 / 110 = 3. The 0.001 below keeps a rounding error from
        // losing a cell that fits exactly.
        float inner = size - (axis == 0 ? padding.horizontal : padding.vertical) + (axis == 0 ? _spacing.X : _spacing.Y);
        return Math.Max(1, (int)MathF.Floor((inner + 0.001f) / cell));
    }

    float Extent(int cells, int axis)
        => axis == 0
            ? padding.horizontal + (_cellSize.X + _spacing.X) * cells - _spacing.X
            : padding.vertical + (_cellSize.Y + _spacing.Y) * cells - _spacing.Y;

    /// <summary>
    /// Rounds up, so 10 over 4 gives 3. The sum is made in long because b can be int.MaxValue from
    /// FittingCells.
    /// </summary>
    static int CeilDiv(int a, int b) => b <= 0 ? a : (int)(((long)a + b - 1) / b);
}
