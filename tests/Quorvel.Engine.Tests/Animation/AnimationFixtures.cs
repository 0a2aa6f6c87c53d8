using System.Text;

namespace Quorvel.Engine.Tests.Animation;

/// <summary>Receives clip events in every form a method may take them, and a state behaviour that records its hooks.</summary>
public sealed class EventCatcher : Behaviour
{
    public readonly List<string> Calls = new();

    public void OnStep(AnimationEvent e) => Calls.Add($"event {e.functionName} {e.stringParameter} {e.intParameter} {e.floatParameter} {e.time}");
    public void OnFloat(float f) => Calls.Add($"float {f}");
    public void OnText(string s) => Calls.Add($"string {s}");
    public void OnPlain() => Calls.Add("plain");
}

public sealed class SecondCatcher : Behaviour
{
    public int Steps;
    public void OnStep() => Steps++;
}

/// <summary>A component with animatable members, for curves on component fields.</summary>
public sealed class Gauge : Behaviour
{
    public float level;
    public int notches;
    public Color tint = Color.white;
}

public sealed class HookRecorder : StateMachineBehaviour
{
    public static readonly List<string> Calls = new();

    public string label = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add($"{label} enter");
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add($"{label} exit");
}

static class AnimationFixtures
{
    public static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>A one-second looping clip moving x from 0 to 10.</summary>
    public const string Slide = """
        { "loop": true, "length": 1, "curves": [ { "path": "", "property": "localPosition.x", "keys": [[0, 0], [1, 10]] } ] }
        """;

    /// <summary>A clip holding x at a constant.</summary>
    public static string HoldX(float x, bool loop = true)
        => $$"""{ "loop": {{(loop ? "true" : "false")}}, "length": 1, "curves": [ { "property": "localPosition.x", "keys": [[0, {{x}}], [1, {{x}}]] } ] }""";
}
