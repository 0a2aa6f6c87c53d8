namespace Quorvel.Client;

/// <summary>Which value of a <see cref="BlackBoardRelationData"/> counts.</summary>
[Quorvel.Lua.ScriptVisible]
public enum CompareType
{
    _String = 0,
    _Float = 1,
    _Int = 2,
    _Bool = 3,
}
