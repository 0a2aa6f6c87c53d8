using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>One call a stand-in was asked: the Java method name and the arguments as the Java side saw them.</summary>
public sealed class JavaCall
{
    internal JavaCall(string method, object?[] args)
    {
        Method = method;
        Args = args;
    }

    public string Method { get; }

    /// <summary>Arguments, with arrays copied at the time of the call and object handles replaced by their stand-ins.</summary>
    public IReadOnlyList<object?> Args { get; }

    /// <summary>The call as one line, e.g. <c>createWaveform([0, 20], [0, 20], -1)</c> or <c>getDeviceId("")</c>.</summary>
    public override string ToString() => Method + "(" + string.Join(", ", Args.Select(JavaValues.Format)) + ")";
}
