namespace Quorvel.Engine.Internal;

/// <summary>Overload choice by the arguments' own types, as on the real bridge: an int never stands for a long.</summary>
internal static class JavaSignature
{
    public static bool Matches(IReadOnlyList<Type> parameters, object?[] args)
    {
        if (args.Length != parameters.Count)
            return false;
        for (int i = 0; i < args.Length; i++)
        {
            var parameter = parameters[i];
            var arg = args[i];
            if (arg is null ? parameter.IsValueType : !parameter.IsInstanceOfType(arg))
                return false;
        }
        return true;
    }
}
