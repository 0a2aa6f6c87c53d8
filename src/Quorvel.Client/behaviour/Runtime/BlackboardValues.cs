namespace BehaviourTrees;

/// <summary>Comparison of blackboard values: numbers of any kind compare by value, other values by equality (and strings by order).</summary>
public static class BlackboardValues
{
    public static bool IsNumber(object? value) => value is int or long or float or double or short or byte or uint or ulong or decimal;

    public static bool IsNumberType(Type t)
        => t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(short) || t == typeof(byte);

    /// <summary>Whether the key's state satisfies <paramref name="op"/> against <paramref name="value"/>.</summary>
    public static bool Test(Blackboard blackboard, string key, Operator op, object? value)
    {
        switch (op)
        {
            case Operator.AlwaysTrue: return true;
            case Operator.IsSet: return blackboard.IsSet(key);
            case Operator.IsNotSet: return !blackboard.IsSet(key);
        }
        var actual = blackboard.Get(key);
        return op switch
        {
            Operator.IsEqual => AreEqual(actual, value),
            Operator.IsNotEqual => !AreEqual(actual, value),
            _ => Order(actual, value) is { } order && op switch
            {
                Operator.IsGreaterOrEqual => order >= 0,
                Operator.IsGreater => order > 0,
                Operator.IsSmallerOrEqual => order <= 0,
                Operator.IsSmaller => order < 0,
                _ => false,
            },
        };
    }

    static bool AreEqual(object? a, object? b)
    {
        if (IsNumber(a) && IsNumber(b))
            return Convert.ToDouble(a) == Convert.ToDouble(b);
        return Equals(a, b);
    }

    // Null when the two cannot be ordered (an unset key, or values of unrelated kinds).
    static int? Order(object? a, object? b)
    {
        if (IsNumber(a) && IsNumber(b))
            return Convert.ToDouble(a).CompareTo(Convert.ToDouble(b));
        if (a is string sa && b is string sb)
            return string.CompareOrdinal(sa, sb);
        if (a is bool ba && b is bool bb)
            return ba.CompareTo(bb);
        return null;
    }
}
