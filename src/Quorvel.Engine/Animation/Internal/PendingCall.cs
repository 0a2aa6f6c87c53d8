namespace Quorvel.Engine.Internal;

/// <summary>
/// A call an animator update owes (a clip event, a behaviour's enter/update/exit), made after the whole update
/// so that a callback which plays another state or changes parameters meets a consistent animator.
/// </summary>
internal readonly struct PendingCall
{
    public enum Kind : byte { Event, Enter, Update, Exit }

    public PendingCall(Kind kind, AnimationEvent? evt, ControllerState? state, AnimatorStateInfo info, int layer)
    {
        What = kind;
        Event = evt;
        State = state;
        Info = info;
        Layer = layer;
    }

    public Kind What { get; }
    public AnimationEvent? Event { get; }
    public ControllerState? State { get; }
    public AnimatorStateInfo Info { get; }
    public int Layer { get; }
}
