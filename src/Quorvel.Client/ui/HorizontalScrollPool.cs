/*
 * Places pooled cards in a single row and maps between scroll offset and 1-based card index for
 * ScrollPool. InitListSize sets the content width, which the layout then exposes as the length
 * that GetTargetPos limits against. The list moves left as it scrolls, so offsets are negated on
 * reading and writing.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A scroll pool of one row of cards, scrolling right.</summary>
[ScriptVisible]
public class HorizontalScrollPool : ScrollPool
{
    /// <summary>Gap between cards.</summary>
    public float spacing;

    public override void SetListPivot() => scrollList!.pivot = scrollList.pivot with { X = 0f };

    public override int GetMaxPoolSize() => PoolLength.Along(ViewSize.X, cardSize.X, spacing);

    public override void InitListSize(int num)
    {
        float w = cardSize.X;
        float width = num <= 0 ? 0f : w + padding.left + (w + spacing) * (num - 1) + padding.right;
        scrollList!.sizeDelta = scrollList.sizeDelta with { X = width };
    }

    public override int GetStartIndex()
    {
        float w = cardSize.X, p = MathF.Max(-scrollList!.anchoredPosition.X, 0f);
        // Changes once a card's right edge is passed: with width 100, gap 10 and no padding, 99
        // gives 1, 100 gives 2 and 215 gives 3.
        return p < w + padding.left ? 1 : (int)MathF.Floor((p - padding.left - w) / (w + spacing)) + 2;
    }

    public override void InitCardPosAndName(int index, GameObject card)
    {
        card.name = CardName(index, "obj[{0}]", index);
        ((RectTransform)card.transform).anchoredPosition = new Vector2((cardSize.X + spacing) * (index - 1) + padding.left, -padding.top);
    }

    public override Vector2 GetTargetPos(int index)
    {
        var list = scrollList!;
        float length = list.rect.width, view = ViewSize.X;
        float a = locationOffset + (cardSize.X + spacing) * (index - 1) + padding.left;
        // Card 1, or content that fits the view, goes to the start.
        float b = index < 2 || length <= view || a < 0f ? 0f : MathF.Min(a, length - view);
        return list.anchoredPosition with { X = -b };
    }
}
