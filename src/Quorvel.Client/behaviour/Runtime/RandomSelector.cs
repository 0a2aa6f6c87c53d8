namespace BehaviourTrees;

/// <summary>A selector whose children run in a new random order on every start.</summary>
public sealed class RandomSelector : Selector
{
    readonly Shuffle _shuffle;

    public RandomSelector(Node[] children) : base("RandomSelector", children) => _shuffle = new Shuffle(children.Length);

    protected override void BeforeRun() => _shuffle.Next(Clock.Random);

    protected override int Order(int step) => _shuffle[step];
}
