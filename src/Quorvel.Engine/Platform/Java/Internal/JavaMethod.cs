namespace Quorvel.Engine.Internal;

/// <summary>A method a stand-in answers: its Java name, its signature (C# types for the Java ones) and its body.</summary>
internal sealed class JavaMethod(string name, Type returnType, Type[] parameters, Func<object?[], object?> body)
{
    public string Name { get; } = name;
    public Type ReturnType { get; } = returnType;
    public Type[] Parameters { get; } = parameters;
    public Func<object?[], object?> Body { get; } = body;

    public bool Accepts(object?[] args) => JavaSignature.Matches(Parameters, args);

    public bool Returns(Type wanted) => JavaValues.ResultFits(ReturnType, wanted);
}
