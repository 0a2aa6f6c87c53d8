/*
 * Keeps a permutation of 0 to count - 1 that Next reshuffles in place.
 */
namespace BehaviourTrees;

/// <summary>A reusable random order of n positions.</summary>
internal sealed class Shuffle
{
    readonly int[] _order;

    public Shuffle(int count)
    {
        _order = new int[count];
        for (int i = 0; i < count; i++)
            _order[i] = i;
    }

    public int this[int step] => _order[step];

    public void Next(Random random)
    {
        for (int i = _order.Length - 1; i > 0; i--)
        {
            // The bound i + 1 lets an entry stay where it is, without which some orders could
            // never come up.
            int j = random.Next(i + 1);
            (_order[i], _order[j]) = (_order[j], _order[i]);
        }
    }
}
