using System.Collections;

namespace Quorvel.Engine;

/// <summary>A wait that holds the routine while <see cref="keepWaiting"/> is true, checked once per frame.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }

    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => keepWaiting;
    public virtual void Reset() { }
}
