namespace BehaviourTrees;

/// <summary>A sequence whose children run in a new random order on every start.</summary>
public sealed class RandomSequence : Sequence
{
    readonly Shuffle _shuffle;

    public RandomSequence(Node[] children) : base("RandomSequence", children) => _shuffle = new Shuffle(children.Length);

    protected override void BeforeRun() => _shuffle.Next(Clock.Random);

    protected override int Order(int step) => _shuffle[step];
}
