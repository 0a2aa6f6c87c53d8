/*
 * Supplies the C# types that the test scripts call, with members chosen so that the result shows
 * what the binding did. Overloads return their own signature, methods with defaults print what
 * they received, and other members throw, allocate, sleep or dispose the environment on demand.
 * Several classes keep state or script callbacks in static fields, which outlive an environment
 * and have to be reset between tests. SpecialEffect and Hidden carry no ScriptVisible mark, for
 * tests of what scripts must not reach.
 */
namespace Quorvel.Lua.Tests;

// Classes the tests expose to scripts, shaped like the framework's (managers, helpers, components, records).

[ScriptVisible]
public static class GHelper
{
    /// <summary>
    /// Counter and Label are writable from scripts. MAX_RETRY is a compile-time constant with no
    /// storage to assign, and Fixed is a static field that is readonly.
    /// </summary>
    public static int Counter;
    public static string Label = "start";
    public const int MAX_RETRY = 3;
    public static readonly string Fixed = "fixed";

    public static string Md5Sum(string s) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(s)));

    /// <summary>
    /// The Pick overloads differ by type and count. int and double are both Lua numbers, so the
    /// choice between them depends on the value passed.
    /// </summary>
    public static string Pick(int v) => "int";
    public static string Pick(double v) => "double";
    public static string Pick(string v) => "string";
    public static string Pick(bool v) => "bool";
    public static string Pick(Effect e) => "Effect";
    public static string Pick(int a, int b) => "int,int";
    public static string Pick(Effect.EffectEventType t, string s) => "enum,string";

    public static double Add(double a, double b) => a + b;
    /// <summary>
    /// With no parts the array is empty and the result is an empty string.
    /// </summary>
    public static string Join(string sep, params string[] parts) => string.Join(sep, parts);
    public static int Optional(int a, int b = 40) => a + b;
    public static int EventCode(Effect.EffectEventType t) => (int)t;
    public static Effect.EffectEventType EventOf(int code) => (Effect.EffectEventType)code;
    public static bool TryParse(string s, out int value) => int.TryParse(s, out value);
    /// <summary>
    /// An ordinary exception reaches the script with the member and exception type in front, as in
    /// "GHelper.Fail: InvalidOperationException: bad state".
    /// </summary>
    public static void Fail(string why) => throw new InvalidOperationException(why);
    /// <summary>
    /// The message of a LuaException reaches the script without that prefix, as in "plain message".
    /// </summary>
    public static void Raise(string why) => throw new LuaException(why);
    public static string ClassName(Type t) => t.Name;
    public static int Sum(int[] values) => values.Sum();
    public static int[] Numbers() => [10, 20, 30];
    public static List<string> Names() => ["a", "b"];
    public static int Keys(Dictionary<string, object?> d) => d.Count;
    public static object? Echo(object? o) => o;
    /// <summary>
    /// Reading LiveObjectCount proves that a real environment was passed in, since a null one would
    /// throw. The script supplies x alone.
    /// </summary>
    public static int Inject(LuaEnv env, int x) => env.LiveObjectCount >= 0 ? x * 2 : -1;
}

/// <summary>Omitted arguments of every kind of declared default.</summary>
[ScriptVisible]
public static class DeclaredDefaults
{
    /// <summary>
    /// One parameter for each kind of default: numbers, bool, char, string, enumeration, nullable,
    /// decimal, null and struct. Invariant formatting keeps 0.5 from printing as "0,5" under some
    /// cultures. Enumerations are cast to int so that they print as numbers, and null prints as
    /// "nil".
    /// </summary>
    public static string Kinds(int i = 7, long n = -3, double d = 0.5, float f = 1.5f, bool b = true, char c = 'q', string s = "dflt",
        Effect.EffectEventType e = Effect.EffectEventType.RECYCLED, int? ni = 9, Effect.EffectEventType? ne = Effect.EffectEventType.STARTED,
        decimal m = 2.25m, string? none = null, Vec2 v = default, int? nn = null)
        => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{i} {n} {d} {f} {b} {c} {s} {(int)e} {ni} {(ne is null ? "nil" : (int)ne)} {m} {none ?? "nil"} {v.X + v.Y} {nn?.ToString() ?? "nil"}");
}

[ScriptVisible]
public sealed class EffectMgr
{
    public static EffectMgr Instance { get; } = new();
    public List<Effect> Live { get; } = new();

    public Effect Generate(string path, Action<Effect>? callback = null)
    {
        // The Id is taken before the effect is added, so the first one in an empty list gets 1.
        // The callback runs after the add and can already find the effect.
        var e = new Effect { Path = path, Id = Live.Count + 1 };
        Live.Add(e);
        callback?.Invoke(e);
        return e;
    }

    /// <summary>
    /// Gives null when no effect has the id, which a script sees as nil.
    /// </summary>
    public Effect? Find(int id) => Live.FirstOrDefault(e => e.Id == id);
}

[ScriptVisible]
public class Effect
{
    public enum EffectEventType { STARTED = 1, FINISHED = 2, RECYCLED = 4 }

    public sealed class Track
    {
        public string Name = "track";
        public static Track Default { get; } = new();
    }

    /// <summary>
    /// Stays 0 for an effect made by a constructor, so Describe on a new Effect("a") gives "a#0".
    /// </summary>
    public int Id;
    public string Path = "";
    public float Speed { get; set; } = 1f;
    public int ReadOnly => 7;
    /// <summary>
    /// A getter that throws when read, for testing failures inside property access.
    /// </summary>
    public int Broken => throw new InvalidOperationException("no value yet");
    public Action<Effect, EffectEventType>? OnEvent;
    public Func<int, float>? Scale;

    public Effect() { }
    public Effect(string path) => Path = path;

    public string Describe() => $"{Path}#{Id}";
    public void Finish() => OnEvent?.Invoke(this, EffectEventType.FINISHED);
    /// <summary>
    /// Gives -1 when no Scale callback is set; a callback's own result is passed through unchanged.
    /// </summary>
    public float ApplyScale(int x) => Scale?.Invoke(x) ?? -1f;
}

/// <summary>A subclass that is not registered itself: scripts see it through its registered base.</summary>
public sealed class SpecialEffect : Effect
{
    public string Secret = "hidden";
}

[ScriptVisible]
public struct Vec2
{
    public float X;
    public float Y;
    public Vec2(float x, float y) { X = x; Y = y; }
    public readonly float Dot(Vec2 o) => X * o.X + Y * o.Y;
    /// <summary>
    /// Changes the struct in place, so the effect lasts only if it is called on the stored value
    /// and not on a copy.
    /// </summary>
    public void Scale(float k) { X *= k; Y *= k; }
}

public delegate int Combine(int a, int b);
public delegate void Many(int a, int b, int c, int d, int e, int f, int g);
public delegate void WithRef(ref int a);

/// <summary>Holds script callbacks of many delegate kinds (the way components keep them).</summary>
[ScriptVisible]
public sealed class Callbacks
{
    public static Action? A0;
    public static Action<int>? A1;
    public static Action<object, object>? A2;
    public static Func<bool>? F0;
    public static Func<int, float>? F1;
    public static Combine? Custom;
    public static Many? Seven;
    public static WithRef? ByRef;
    public static Func<string?>? Text;

    public static void Reset()
    {
        // A delegate left here would belong to an earlier test's environment, so a field added to
        // this class has to be cleared here too.
        A0 = null; A1 = null; A2 = null; F0 = null; F1 = null; Custom = null; Seven = null; ByRef = null; Text = null;
    }

    /// <summary>
    /// Unset callbacks are skipped, and a missing result formats as empty text. The callbacks
    /// without a result run first, then F0, F1, Custom and Text in that order. The value ByRef
    /// leaves in r isn't used.
    /// </summary>
    public static string CallAll()
    {
        A0?.Invoke();
        A1?.Invoke(1);
        A2?.Invoke("x", 2);
        int r = 5;
        ByRef?.Invoke(ref r);
        Seven?.Invoke(1, 2, 3, 4, 5, 6, 7);
        return $"{F0?.Invoke()} {F1?.Invoke(4)} {Custom?.Invoke(2, 3)} {Text?.Invoke()}";
    }

    /// <summary>
    /// Lets a script pass a function that C# calls back before the outer call returns, so script
    /// and native frames nest. The added 1 shows that the result came through C#.
    /// </summary>
    public static int RunNested(Func<int> f) => f() + 1;
}

/// <summary>Not registered and not marked: unreachable by name.</summary>
public sealed class Hidden
{
    public static int Secret => 42;
}

/// <summary>The host side of a restart: a script asks, the environment is disposed during the call.</summary>
[ScriptVisible]
public static class GameReloader
{
    /// <summary>
    /// The environment disposed here is the one whose script is still running this call.
    /// </summary>
    public static void RestartGame(LuaEnv env) => env.Dispose();
}

/// <summary>Integer parameters and fields of every width, and overloads that differ only in width.</summary>
[ScriptVisible]
public static class Numbers
{
    public static byte Small;
    public static int Int(int v) => v;
    public static long Long(long v) => v;
    public static byte Byte(byte v) => v;
    public static uint UInt(uint v) => v;
    public static ulong ULong(ulong v) => v;
    public static short Short(short v) => v;
    public static char Char(char v) => v;
    public static int Two(int a, int b) => a + b;
    /// <summary>
    /// Both overloads take a whole number, so the returned name shows which width was chosen.
    /// </summary>
    public static string Wide(int v) => "int";
    public static string Wide(long v) => "long";
    public static Func<int, int>? Doubler;
    /// <summary>
    /// Doubler must be set first; calling it while null throws.
    /// </summary>
    public static int CallDoubler(int x) => Doubler!(x);
}

/// <summary>Native members that make Lua allocate: large results pushed from inside the call.</summary>
[ScriptVisible]
public static class Allocations
{
    /// <summary>
    /// The text is ASCII, so the character count equals the byte count Lua has to allocate: 2 gives
    /// 2048.
    /// </summary>
    public static string Text(int kilobytes) => new('x', kilobytes * 1024);
    /// <summary>
    /// Here the large string is an argument to a script function, so Lua allocates while C# is
    /// calling into it, not while a result is returned.
    /// </summary>
    public static int Give(Func<string, int> f, int kilobytes) => f(new string('y', kilobytes * 1024));
}

/// <summary>A native call that takes wall-clock time, whatever the machine's load.</summary>
[ScriptVisible]
public static class Pause
{
    public static void For(int milliseconds) => Thread.Sleep(milliseconds);
}
