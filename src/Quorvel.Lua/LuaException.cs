namespace Quorvel.Lua;

/// <summary>
/// An error of the Lua layer. Thrown by a native member that scripts call, its message becomes the
/// script error's message as it is (other exception types are prefixed with the member and exception name).
/// </summary>
public class LuaException : Exception
{
    public LuaException(string message) : base(message) { }
    public LuaException(string message, Exception? inner) : base(message, inner) { }
}

/// <summary>
/// A script error raised inside a call from native code into scripts (a chunk, a module, a function
/// called through a reference, a delegate made from a script function).
/// </summary>
public sealed class LuaScriptException : LuaException
{
    public LuaScriptException(string luaMessage, string? luaTraceback, string? functionName)
        : base(functionName is null ? luaMessage : $"{functionName}: {luaMessage}")
    {
        LuaMessage = luaMessage;
        LuaTraceback = luaTraceback;
        FunctionName = functionName;
    }

    /// <summary>The error message as Lua produced it (usually "chunk:line: text").</summary>
    public string LuaMessage { get; }

    /// <summary>The Lua traceback at the point of the error ("stack traceback: ..."), when there was one.</summary>
    public string? LuaTraceback { get; }

    /// <summary>The script function that was called: its name when called by name, else where it was defined.</summary>
    public string? FunctionName { get; }

    public override string ToString()
        => LuaTraceback is null ? base.ToString() : $"{base.ToString()}{Environment.NewLine}{LuaTraceback}";
}

/// <summary>A bad argument given by a script to a native member (internal: becomes a Lua error).</summary>
internal sealed class LuaArgException : Exception
{
    public LuaArgException(int stackIndex, string expected, string got)
        : base($"{expected} expected, got {got}")
    {
        StackIndex = stackIndex;
        Expected = expected;
        Got = got;
    }

    public int StackIndex { get; }
    public string Expected { get; }
    public string Got { get; }
}
