/*
 * Lays out pooled cards in a grid and translates between scroll position and card index, for the
 * pool logic in ScrollPool. Indices start at 1 and run along a line before moving to the next one.
 * GetMaxPoolSize must come first, because it derives the number of cards per line from the view.
 * InitListSize then turns the item count into lines and content length, and the remaining methods
 * divide or multiply by the cards per line.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// A scroll pool of rows and columns. Along <see cref="Axis.Horizontal"/> it fills rows left to right and scrolls
/// vertically; along <see cref="Axis.Vertical"/> it fills columns top to bottom and scrolls horizontally.
/// </summary>
[ScriptVisible]
public class GridScrollPool : ScrollPool
{
    [ScriptVisible]
    public enum Axis
    {
        Horizontal = 1,
        Vertical = 2,
    }

    /// <summary>x between columns, y between rows.</summary>
    public Vector2 spacing;
    public Axis startAxis = Axis.Horizontal;
    /// <summary>
    /// With the Horizontal axis, column comes from the view width and row from the item count; with
    /// Vertical the two swap roles.
    /// </summary>
    [NonSerialized] public int column;
    [NonSerialized] public int row;

    float W => cardSize.X;
    float H => cardSize.Y;

    public override void SetListPivot()
    {
        // Pinning the pivot to the starting edge keeps that edge in place when InitListSize
        // changes the length.
        if (startAxis == Axis.Vertical)
            scrollList!.pivot = scrollList.pivot with { X = 0f };
        else if (startAxis == Axis.Horizontal)
            scrollList!.pivot = scrollList.pivot with { Y = 1f };
    }

    public override int GetMaxPoolSize()
    {
        var view = ViewSize;
        switch (startAxis)
        {
            case Axis.Horizontal:
                // One card, plus as many further card-and-gap widths as fit: a view of 330, cards
                // of 100, gaps of 10 and no padding give floor(230 / 110) + 1 = 3 columns. A view
                // narrower than a card still gives 1, which keeps later divisions by column valid.
                column = Math.Max(1, (int)MathF.Floor((view.X - padding.left - padding.right - W) / (W + spacing.X)) + 1);
                return column * PoolLength.Along(view.Y, H, spacing.Y);
            case Axis.Vertical:
                row = Math.Max(1, (int)MathF.Floor((view.Y - padding.top - padding.bottom - H) / (H + spacing.Y)) + 1);
                return row * PoolLength.Along(view.X, W, spacing.X);
            default:
                return 0;
        }
    }

    public override void InitListSize(int num)
    {
        var list = scrollList!;
        if (startAxis == Axis.Horizontal)
        {
            // A part-filled last row counts as a whole one: 10 items in 3 columns need 4 rows, and
            // with height 50 and gap 10 the list is 230 high without padding.
            row = (int)Math.Ceiling(num / (double)Math.Max(1, column));
            list.sizeDelta = list.sizeDelta with { Y = num <= 0 ? 0f : H * row + padding.top + spacing.Y * (row - 1) + padding.bottom };
        }
        else if (startAxis == Axis.Vertical)
        {
            column = (int)Math.Ceiling(num / (double)Math.Max(1, row));
            list.sizeDelta = list.sizeDelta with { X = num <= 0 ? 0f : W * column + padding.left + spacing.X * (column - 1) + padding.right };
        }
    }

    public override int GetStartIndex()
    {
        var list = scrollList!;
        if (startAxis == Axis.Horizontal)
        {
            float p = MathF.Max(list.anchoredPosition.Y, 0f);
            // Gives the first card of the first row whose lower edge is not yet scrolled past.
            // With 3 columns, height 50, gap 10 and no padding, scrolling 49 gives 1, 50 gives 4
            // and 115 gives 7.
            return p < H + padding.top ? 1 : column * ((int)MathF.Floor((p - padding.top - H) / (H + spacing.Y)) + 1) + 1;
        }
        if (startAxis == Axis.Vertical)
        {
            float p = MathF.Max(-list.anchoredPosition.X, 0f);
            return p < W + padding.left ? 1 : row * ((int)MathF.Floor((p - padding.left - W) / (W + spacing.X)) + 1) + 1;
        }
        return 1;
    }

    public override void InitCardPosAndName(int index, GameObject card)
    {
        var rect = (RectTransform)card.transform;
        int r, c;
        switch (startAxis)
        {
            case Axis.Horizontal:
                // Integer division rounded up: with 3 columns, index 3 is row 1, column 3, and
                // index 5 is row 2, column 2.
                r = (index + column - 1) / column;
                c = index - column * (r - 1);
                card.name = CardName(index, "obj[{0}][{1}]", r, c);
                break;
            case Axis.Vertical:
                c = (index + row - 1) / row;
                r = index - row * (c - 1);
                card.name = CardName(index, "obj[{0}][{1}]", c, r);
                break;
            default:
                rect.anchoredPosition = new Vector2(padding.left, -padding.top);
                return;
        }
        rect.anchoredPosition = new Vector2((spacing.X + W) * (c - 1) + padding.left, -((spacing.Y + H) * (r - 1) + padding.top));
    }

    public override Vector2 GetTargetPos(int index)
    {
        var list = scrollList!;
        var view = ViewSize;
        if (startAxis == Axis.Horizontal)
        {
            float length = list.rect.height;
            if (index < 2 || length <= view.Y)
                return list.anchoredPosition with { Y = 0f };
            // The row's offset is limited so that the view does not run past the end: index 7 in
            // the grid above starts at 120, but a list of 230 in a view of 200 stops at 30.
            float a = locationOffset + ((index + column - 1) / column - 1) * (spacing.Y + H) + padding.top;
            return list.anchoredPosition with { Y = a < 0f ? 0f : MathF.Min(a, length - view.Y) };
        }
        if (startAxis == Axis.Vertical)
        {
            float length = list.rect.width;
            if (index < 2 || length <= view.X)
                return list.anchoredPosition with { X = 0f };
            float b = MathF.Max(0f, MathF.Min(locationOffset + ((index + row - 1) / row - 1) * (spacing.X + W) + padding.left, length - view.X));
            // Negative because the list moves left to show later columns; GetStartIndex negates it
            // back.
            return list.anchoredPosition with { X = -b };
        }
        return Vector2.Zero;
    }
}
