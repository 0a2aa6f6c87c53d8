namespace Quorvel.Client;

/// <summary>How many cards a scroll pool keeps along one axis: those that fit in the view, plus one or two for the partial ones.</summary>
internal static class PoolLength
{
    public static int Along(float view, float card, float spacing)
    {
        float step = card + spacing;
        if (step <= 0f)
            return 1;
        int whole = (int)MathF.Floor(view / step);
        return view % step > spacing ? whole + 2 : whole + 1;
    }
}
