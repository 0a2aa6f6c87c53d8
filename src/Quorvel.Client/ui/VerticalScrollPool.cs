/*
 * Supplies the one-column geometry that ScrollPool calls for during set-up and scrolling. Card
 * offsets and the scroll position are both measured down from the list's top edge, so the formulas
 * here must change together.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A scroll pool of one column of cards, scrolling down.</summary>
[ScriptVisible]
public class VerticalScrollPool : ScrollPool
{
    /// <summary>Gap between cards.</summary>
    public float spacing;

    public override void SetListPivot() => scrollList!.pivot = scrollList.pivot with { Y = 1f };

    public override int GetMaxPoolSize() => PoolLength.Along(ViewSize.Y, cardSize.Y, spacing);

    public override void InitListSize(int num)
    {
        float h = cardSize.Y;
        float height = num <= 0 ? 0f : h + padding.top + (h + spacing) * (num - 1) + padding.bottom;
        scrollList!.sizeDelta = scrollList.sizeDelta with { Y = height };
    }

    public override int GetStartIndex()
    {
        // Finds the first card whose bottom edge is still below the view's top. With height 100,
        // spacing 10 and top padding 5, card 2 spans 115 to 215, so position 214 gives 2 and 215
        // gives 3.
        float h = cardSize.Y, p = MathF.Max(scrollList!.anchoredPosition.Y, 0f);
        return p < h + padding.top ? 1 : (int)MathF.Floor((p - padding.top - h) / (h + spacing)) + 2;
    }

    public override void InitCardPosAndName(int index, GameObject card)
    {
        card.name = CardName(index, "obj[{0}]", index);
        ((RectTransform)card.transform).anchoredPosition = new Vector2(padding.left, -((cardSize.Y + spacing) * (index - 1) + padding.top));
    }

    public override Vector2 GetTargetPos(int index)
    {
        var list = scrollList!;
        float length = list.rect.height, view = ViewSize.Y;
        if (index < 2 || length <= view)
            return list.anchoredPosition with { Y = 0f };
        // The cap stops the list's end from rising above the view's bottom: a target of 225 in a
        // list of 330 with a view of 200 becomes 130.
        float a = locationOffset + (cardSize.Y + spacing) * (index - 1) + padding.top;
        return list.anchoredPosition with { Y = a < 0f ? 0f : MathF.Min(a, length - view) };
    }
}
