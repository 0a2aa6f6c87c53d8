namespace Quorvel.Client;

/// <summary>The key and the value a blackboard record compares with; <see cref="m_CompareType"/> says which value counts.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class BlackBoardRelationData
{
    public string? DicKey;
    public CompareType m_CompareType;
    public string? theStringValue;
    public double theFloatValue;
    public int theIntValue;
    public bool theBoolValue;

    /// <summary>The value that counts, boxed as string, float, int or bool.</summary>
    public object? Value => m_CompareType switch
    {
        CompareType._String => theStringValue,
        CompareType._Float => (float)theFloatValue,
        CompareType._Int => theIntValue,
        CompareType._Bool => theBoolValue,
        _ => null,
    };
}
