using System.Collections;

namespace Quorvel.Engine;

/// <summary>Handle of a running routine. Yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction, Internal.ISlotted
{
    internal Coroutine(Behaviour owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Routine = routine;
        StartName = name;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator Routine { get; }
    internal string? StartName { get; }

    internal RoutineWait Wait;
    internal int WaitFrame;
    internal double WaitUntilTime;
    internal object? WaitTarget;
    /// <summary>The routine waiting on this one (the parent of a nested routine, or one that yielded this handle).</summary>
    internal Coroutine? Waiter;
    internal List<Coroutine>? MoreWaiters;
    /// <summary>The routine this one started by yielding an enumerator; it is stopped with this one.</summary>
    internal Coroutine? Nested;
    internal int Slot = -1;

    ref int Internal.ISlotted.SlotIn(int list) => ref Slot;

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The name it was started under, or the name of the method that produced the routine.</summary>
    public string Name => StartName ?? RoutineNames.Of(Routine);
}

internal enum RoutineWait
{
    None,
    NextFrame,
    EndOfFrame,
    ScaledTime,
    RealTime,
    Routine,
    Operation,
    Custom,
    Task,
}

internal static class RoutineNames
{
    /// <summary>An iterator method "Foo" compiles to a class named "&lt;Foo&gt;d__N".</summary>
    public static string Of(IEnumerator routine)
    {
        var typeName = routine.GetType().Name;
        if (typeName.Length > 1 && typeName[0] == '<')
        {
            int end = typeName.IndexOf('>');
            if (end > 1)
                return typeName[1..end];
        }
        return typeName;
    }
}
