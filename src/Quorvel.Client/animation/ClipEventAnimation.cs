using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Forwards an animation clip's end event (a clip event naming <see cref="FinishCallback"/>) to a callback.</summary>
[ScriptVisible]
public class ClipEventAnimation : Behaviour
{
    public Action<ClipEventAnimation>? finishedCallBack;

    public void FinishCallback() => Internal.AnimationCallbacks.Invoke(finishedCallBack, this, "finishedCallBack");
}
