/*
 * Carries calls and values between Lua scripts and .NET objects. Lua calls a static entry point,
 * Guarded finds the environment through FromState and runs the matching body, which turns
 * exceptions into script errors, either returned behind a marker or deferred until the call
 * returns. Types and members are known to Lua by integer ids, indexes into the lists _types and
 * _members, so entries there must keep their positions. Objects travel as small userdata holding
 * an id into Objects, with a metatable that EnsureMade has Lua build on a type's first use.
 * Overloads are picked by scoring the Lua values against each signature, and the Push and Read
 * methods convert single values.
 */
using System.Collections;
using System.Runtime.InteropServices;
using KeraLua;

namespace Quorvel.Lua;

public sealed unsafe partial class LuaEnv
{
    /// <summary>The error marker native functions return before their message (a light userdata).</summary>
    internal static readonly IntPtr ErrorMarker = Marshal.AllocHGlobal(8);

    /// <summary>
    /// PushObject writes this into the block and TryGetObject compares it, so a full userdata that
    /// another library put in the state is not taken for one of ours.
    /// </summary>
    private const int UserDataMagic = 0x51564C55; // "QVLU"

    /// <summary>
    /// The content of a userdata made by PushObject. It holds an id and not a reference, because
    /// the garbage collector cannot see into Lua's memory; Objects maps the id to the object.
    /// GcBody sets the id to 0 once the entry is given up.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct UserDataBlock
    {
        public int Id;
        public int Magic;
    }

    /// <summary>
    /// How much of a type scripts reach, as FindMember applies it: Full gives instance and static
    /// members, Collection only Length and Count, Delegate only Invoke, Opaque nothing.
    /// Constructors and class tables also need Full.
    /// </summary>
    internal enum Exposure { Full, Opaque, Delegate, Collection }

    /// <summary>
    /// A type as Lua knows it. One type can have two entries over time: EntryFor adds a Full one
    /// when the type is registered after its objects were first pushed.
    /// </summary>
    internal sealed class TypeEntry
    {
        /// <summary>
        /// The index of this entry in _types; Lua holds it as a number, so it must not change.
        /// </summary>
        public int Id;
        public required Type Type;
        public required TypeMeta Meta;
        public Exposure Exposure;
        public required string Name;
        /// <summary>
        /// Registry reference of the class table, meaningful only once Made is true.
        /// </summary>
        public int ClassRef;
        /// <summary>
        /// Registry reference of the metatable that PushObject sets on this type's objects, also
        /// filled by EnsureMade.
        /// </summary>
        public int MetaRef;
        /// <summary>
        /// Set last in EnsureMade, so an entry whose making failed is tried again on the next use.
        /// </summary>
        public bool Made;
    }

    // The member entry points scripts call on every access are function pointers (the cheapest call from native
    // code into managed code); the rest go through KeraLua's delegates.
    private static delegate* unmanaged[Cdecl]<IntPtr, int> CallMethodFn => &CallMethodEntry;
    /// <summary>
    /// Differs from CallMethodFn only in how errors travel: this one defers them, so scripts can
    /// hold the closure itself, while CallMethodFn returns the marker and a message, which its Lua
    /// caller has to check.
    /// </summary>
    private static delegate* unmanaged[Cdecl]<IntPtr, int> MethodFn => &MethodEntry;
    private static delegate* unmanaged[Cdecl]<IntPtr, int> GetterFn => &GetterEntry;
    private static delegate* unmanaged[Cdecl]<IntPtr, int> SetterFn => &SetterEntry;

    // Every LuaFunction handed to native code is a static field: rooted for the life of the process.
    private static readonly LuaFunction ResolveFn = ResolveEntry;
    private static readonly LuaFunction FindTypeFn = FindTypeEntry;
    private static readonly LuaFunction GcFn = GcEntry;
    private static readonly LuaFunction ToStringFn = ToStringEntry;
    private static readonly LuaFunction EqFn = EqEntry;
    private static readonly LuaFunction LenFn = LenEntry;
    private static readonly LuaFunction IndexGetFn = IndexGetEntry;
    private static readonly LuaFunction IndexSetFn = IndexSetEntry;
    private static readonly LuaFunction SearcherFn = SearcherEntry;
    private static readonly LuaFunction PrintFn = PrintEntry;

    internal readonly ObjectTable Objects = new();
    /// <summary>
    /// KeraLua wrappers by coroutine handle, filled and emptied by ThreadWrapper.
    /// </summary>
    private readonly Dictionary<IntPtr, KeraLua.Lua> _threads = new();
    /// <summary>
    /// Slot 0 is a null placeholder, so ids start at 1 and a missing id read as 0 names no type.
    /// </summary>
    private readonly List<TypeEntry> _types = new() { null! };
    /// <summary>
    /// The newest entry of a type; an older, less exposed one stays in _types for the objects that
    /// already use it.
    /// </summary>
    private readonly Dictionary<Type, TypeEntry> _typeByType = new();
    /// <summary>
    /// Runtime type to the entry its objects use, which may belong to a base class or an interface.
    /// EntryForRuntime empties it when the set of registered classes changes.
    /// </summary>
    private readonly Dictionary<Type, TypeEntry> _entryForRuntime = new();
    /// <summary>
    /// Slot 0 is a placeholder here too; closures carry the index as their first upvalue.
    /// </summary>
    private readonly List<MemberMeta> _members = new() { null! };
    /// <summary>
    /// The reverse of _members, keyed by reference, so two metadata objects that compare equal
    /// still get ids of their own.
    /// </summary>
    private readonly Dictionary<object, int> _memberIds = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Leaves one new table on the stack, holding the functions under the names the Lua side looks
    /// up; renaming a key here means renaming it there.
    /// </summary>
    private void PushNativeTable(KeraLua.Lua l)
    {
        l.NewTable();
        void Add(string name, LuaFunction f)
        {
            // The function now lies on top and the table below it, hence -2 in the next call,
            // which also pops the function.
            l.PushCFunction(f);
            l.SetField(-2, name);
        }
        Add("resolve", ResolveFn);
        Add("findtype", FindTypeFn);
        Add("gc", GcFn);
        Add("tostring", ToStringFn);
        Add("eq", EqFn);
        Add("len", LenFn);
        Add("idxget", IndexGetFn);
        Add("idxset", IndexSetFn);
        Add("searcher", SearcherFn);
        Add("print", PrintFn);
        Add("makeindex", MakeIndexFn);
        Add("watch", WatchFn);
        Add("tripped", TrippedFn);
        Add("enter", EnterFn);
        Add("leave", LeaveFn);
    }

    // ---- from a native call back to the environment ----

    /// <summary>
    /// The environment and the Lua object of the running thread. The main state's KeraLua object sits in the
    /// state's extra space (a weak GCHandle that every coroutine inherits); coroutines get a cached wrapper.
    /// </summary>
    // The last main state seen on this thread: the fast path of every native call (one environment per thread).
    [ThreadStatic] private static IntPtr s_lastState;
    /// <summary>
    /// Read together with s_lastState: the environment counts only for that exact state. Both are
    /// per thread, so the pair needs no lock.
    /// </summary>
    [ThreadStatic] private static LuaEnv? s_lastEnv;

    private static LuaEnv? FromState(IntPtr state, out KeraLua.Lua l)
    {
        // The closing check makes a shutting-down environment take the slow path, even if this
        // thread still has it remembered.
        if (state == s_lastState && s_lastEnv is { _closing: false } last)
        {
            l = last._main;
            return last;
        }
        l = null!;
        try
        {
            // Lua keeps a pointer-sized extra space directly before each state, and new coroutines
            // start with a copy of the main state's. That is why a coroutine's handle also leads
            // to the main state's object.
            IntPtr h = Marshal.ReadIntPtr(state - IntPtr.Size);
            if (h == IntPtr.Zero || GCHandle.FromIntPtr(h).Target is not MainState main || main.Env is not { } env)
                return null;
            // Only the main state is remembered for the fast path, as that path hands out the main
            // wrapper; a coroutine needs its own, or values would go to the wrong stack.
            if (state == env._mainHandle)
            {
                l = main;
                if (!env._closing && System.Environment.CurrentManagedThreadId == env._mainThreadId)
                {
                    // The environment is cleared first and set last, so the new state is at no
                    // point paired with the previous environment.
                    s_lastEnv = null;
                    s_lastState = state;
                    s_lastEnv = env;
                }
            }
            else
            {
                l = env.ThreadWrapper(state);
            }
            return env;
        }
        catch
        {
            // Guarded answers null by returning no results to Lua; an exception here would unwind
            // into native frames.
            return null;
        }
    }

    /// <summary>
    /// Clears the pair of the calling thread only, as the fields are thread-static. Left in place,
    /// the static would keep this environment reachable, and a later state could be created at the
    /// same address.
    /// </summary>
    private void ForgetLastState()
    {
        if (s_lastEnv == this)
        {
            s_lastEnv = null;
            s_lastState = IntPtr.Zero;
        }
    }

    private KeraLua.Lua ThreadWrapper(IntPtr state)
    {
        if (_threads.TryGetValue(state, out var w))
            return w;
        // Bounds the cache by dropping it whole: wrappers are rebuilt on demand, so a cleared
        // entry costs one more creation and no state is lost.
        if (_threads.Count >= 1024)
            _threads.Clear();
        // KeraLua's wrapper for a thread writes a GCHandle to itself into the thread's extra space;
        // put the main state's back, so every thread keeps leading to this environment.
        IntPtr slot = state - IntPtr.Size;
        // Remembered before the wrapper is made, because making it may overwrite the slot.
        IntPtr before = Marshal.ReadIntPtr(slot);
        w = KeraLua.Lua.FromIntPtr(state);
        IntPtr after = Marshal.ReadIntPtr(slot);
        if (after != before)
        {
            Marshal.WriteIntPtr(slot, before);
            // Nothing points to the wrapper's own handle once the slot is restored, so it is freed
            // here or it would leak. When the slot did not change there is no new handle, and
            // freeing would hit the main state's.
            GCHandle.FromIntPtr(after).Free();
        }
        _threads[state] = w;
        return w;
    }

    /// <summary>
    /// Raises nothing: it pushes the marker and the message and returns 2, the result count. A body
    /// must return that number straight away, so that these two values are what Lua receives.
    /// </summary>
    private int PushError(KeraLua.Lua l, string message)
    {
        NativeLua.lua_pushlightuserdata(l.Handle, ErrorMarker);
        LuaMarshal.PushString(l, message);
        return 2;
    }

    /// <summary>
    /// Builds the script's message. An InvalidOperationException with the text "empty" thrown in
    /// "Foo.Bar" becomes "Foo.Bar: InvalidOperationException: empty"; without a place the prefix is
    /// left out.
    /// </summary>
    private static string ExceptionText(Exception ex, string? where)
    {
        if (ex is LuaScriptException se)
            return se.LuaMessage; // a nested script error already says where it happened
        // The binding's own errors are already worded for scripts, so neither the type name nor
        // the place is added.
        if (ex is LuaException)
            return ex.Message;
        var core = $"{ex.GetType().Name}: {ex.Message}";
        return where is null ? core : $"{where}: {core}";
    }

    // ---- entry points (each catches everything: nothing unwinds through native frames) ----

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe int CallMethodEntry(IntPtr state) => Guarded(state, &CallMethodBody, true);

    /// <summary>
    /// Runs the method group whose id PushMemberClosure stored as the closure's upvalue. Resolve
    /// hands this closure out for constructors.
    /// </summary>
    private static int CallMethodBody(LuaEnv env, KeraLua.Lua l)
    {
        // Declared outside the try so the handler can name the member; it stays null if the lookup
        // itself failed.
        MemberMeta? m = null;
        try
        {
            m = env._members[(int)NativeLua.lua_tointegerx(l.Handle, NativeLua.UpValue1, null)];
            return env.InvokeGroup(l, (MethodGroupMeta)m);
        }
        catch (Exception ex)
        {
            return env.PushError(l, ExceptionText(ex, m?.FullName));
        }
    }

    /// <summary>
    /// A method as scripts get it from an object or a class: called directly, no Lua function around it. Its errors
    /// are deferred (see <see cref="Defer"/>): raised by Lua as the call returns.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe int MethodEntry(IntPtr state) => Guarded(state, &MethodBody, false, deferred: true);

    /// <summary>
    /// Works as CallMethodBody does up to the error: Defer returns no results and arms a hook, so
    /// no marker ever reaches the script that called the method.
    /// </summary>
    private static int MethodBody(LuaEnv env, KeraLua.Lua l)
    {
        MemberMeta? m = null;
        try
        {
            m = env._members[(int)NativeLua.lua_tointegerx(l.Handle, NativeLua.UpValue1, null)];
            return env.InvokeGroup(l, (MethodGroupMeta)m);
        }
        catch (Exception ex)
        {
            return env.Defer(l, ExceptionText(ex, m?.FullName));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe int GetterEntry(IntPtr state) => Guarded(state, &GetterBody, true);

    /// <summary>
    /// Reads an instance or static member through its Getter. ReadMember does the same for reads
    /// that come through __index, but defers its errors.
    /// </summary>
    private static int GetterBody(LuaEnv env, KeraLua.Lua l)
    {
        AccessorMeta? a = null;
        try
        {
            a = (AccessorMeta)env._members[(int)NativeLua.lua_tointegerx(l.Handle, NativeLua.UpValue1, null)];
            return a.Getter(env, l);
        }
        catch (LuaArgException ex) when (ex.StackIndex == 1 && a is { IsStatic: false })
        {
            // Stack index 1 is the receiver of an instance member, so a failed conversion there
            // means a wrong object and not a failed read.
            return env.PushError(l, $"bad self for '{a.FullName}' ({ex.Message})");
        }
        catch (Exception ex)
        {
            return env.PushError(l, ExceptionText(ex, a?.FullName));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe int SetterEntry(IntPtr state) => Guarded(state, &SetterBody, true);

    private static int SetterBody(LuaEnv env, KeraLua.Lua l)
    {
        AccessorMeta? a = null;
        try
        {
            a = (AccessorMeta)env._members[(int)NativeLua.lua_tointegerx(l.Handle, NativeLua.UpValue1, null)];
            return a.Setter(env, l);
        }
        catch (LuaArgException ex) when (a is not null)
        {
            // A static member has no receiver, so a conversion error at index 1 is reported as a
            // bad value there, and as a bad self only for instance members.
            bool self = ex.StackIndex == 1 && !a.IsStatic;
            return env.PushError(l, self ? $"bad self for '{a.FullName}' ({ex.Message})" : $"bad value for '{a.FullName}' ({ex.Message})");
        }
        catch (Exception ex)
        {
            return env.PushError(l, ExceptionText(ex, a?.FullName));
        }
    }

    private static unsafe int ResolveEntry(IntPtr state) => Guarded(state, &ResolveBody, true);

    /// <summary>
    /// Guards Resolve; no place is given to ExceptionText, because the member is not known before
    /// the lookup has ended.
    /// </summary>
    private static int ResolveBody(LuaEnv env, KeraLua.Lua l)
    {
        try
        {
            return env.Resolve(l);
        }
        catch (Exception ex)
        {
            return env.PushError(l, ExceptionText(ex, null));
        }
    }

    private static unsafe int FindTypeEntry(IntPtr state) => Guarded(state, &FindTypeBody, true);

    /// <summary>
    /// Turns a class name into its class table. The two failures are told apart by the ambiguity
    /// text: null means no class has the name, otherwise it lists the candidates.
    /// </summary>
    private static int FindTypeBody(LuaEnv env, KeraLua.Lua l)
    {
        try
        {
            if (l.Type(1) != LuaType.String)
                return env.PushError(l, $"CS: class name expected, got {LuaMarshal.TypeNameAt(env, l, 1)}");
            var name = LuaMarshal.StringAt(l, 1);
            if (!env.Classes.TryGetByName(name, out var type, out var ambiguity))
                return env.PushError(l, ambiguity is null
                    ? $"CS: no script-visible class named '{name}'"
                    : $"CS: '{name}' names several classes ({ambiguity}); the host must register one of them");
            // Asking for Full replaces a lesser entry left from objects pushed before the class
            // was registered; PushClass then has the table made if this is its first use.
            env.PushClass(l, env.EntryFor(type, Exposure.Full));
            return 1;
        }
        catch (Exception ex)
        {
            return env.PushError(l, ExceptionText(ex, null));
        }
    }

    /// <summary>
    /// Neither reports errors nor defers them: a finalizer has no script line to blame, so going
    /// over the memory limit in here stays silent.
    /// </summary>
    private static unsafe int GcEntry(IntPtr state) => Guarded(state, &GcBody, false);

    /// <summary>
    /// Ends the userdata's hold on its object: the id leaves Objects, and a box that Remove hands
    /// back goes to KeepBox.
    /// </summary>
    private static unsafe int GcBody(LuaEnv env, KeraLua.Lua l)
    {
        try
        {
            var p = (UserDataBlock*)l.ToUserData(1);
            // All three checks are needed, since a script may call the finalizer by hand on
            // something else or a second time; an id of 0 marks a block already released.
            if (p != null && p->Magic == UserDataMagic && p->Id != 0)
            {
                env.Objects.Remove(p->Id, out var box);
                // Without this, a second run would remove the same id again, which by then could
                // stand for another object.
                p->Id = 0;
                if (box is not null)
                    env.KeepBox(box);
            }
        }
        catch
        {
            // nothing to report from a finalizer
        }
        return 0;
    }

    private static unsafe int ToStringEntry(IntPtr state) => Guarded(state, &ToStringBody, false);

    /// <summary>
    /// Runs the object's own ToString, which may throw; the failure becomes the text itself, so
    /// tostring gives a string in each case.
    /// </summary>
    private static int ToStringBody(LuaEnv env, KeraLua.Lua l)
    {
        try
        {
            var o = env.TryGetObject(l, 1);
            string text = o is null ? "CS object (collected)" : $"{o}";
            LuaMarshal.PushString(l, text);
            return 1;
        }
        catch (Exception ex)
        {
            LuaMarshal.PushString(l, $"CS object (ToString failed: {ex.GetType().Name})");
            return 1;
        }
    }

    private static unsafe int EqEntry(IntPtr state) => Guarded(state, &EqBody, false);

    /// <summary>
    /// Decides equality of two userdata. An operand that is no native object, or is already
    /// released, makes the result false, even if both are.
    /// </summary>
    private static int EqBody(LuaEnv env, KeraLua.Lua l)
    {
        try
        {
            var a = env.TryGetObject(l, 1);
            var b = env.TryGetObject(l, 2);
            // Equals is needed besides the reference test: each push of a value type makes a new
            // userdata, so two equal structs are different references.
            l.PushBoolean(a is not null && b is not null && (ReferenceEquals(a, b) || a.Equals(b)));
            return 1;
        }
        catch (Exception ex)
        {
            return env.PushError(l, ExceptionText(ex, "=="));
        }
    }

    private static unsafe int LenEntry(IntPtr state) => Guarded(state, &LenBody, true);

    /// <summary>
    /// The length of an array or collection; anything else is an error and not 0. For an array of
    /// several dimensions Length is the total over all of them.
    /// </summary>
    private static int LenBody(LuaEnv env, KeraLua.Lua l)
    {
        try
        {
            var o = env.GetSelf(l, 1);
            l.PushInteger(o switch
            {
                Array a => a.Length,
                ICollection c => c.Count,
                _ => throw new LuaException($"# of a CS.{env.NameOf(o.GetType())}: not a list"),
            });
            return 1;
        }
        catch (Exception ex)
        {
            return env.PushError(l, ExceptionText(ex, "#"));
        }
    }

    /// <summary>Lists are indexed from 0 by scripts, as on the native side.</summary>
    private static void CheckIndex(long i, int count)
    {
        // With 3 elements the indexes 0, 1 and 2 pass and 3 or -1 throws; an empty list rejects
        // every index. The index is still a long here, so a huge one is refused before it is
        // narrowed.
        if (i < 0 || i >= count)
            throw new LuaException($"index {i} out of range (0..{count - 1})");
    }

    private static unsafe int IndexGetEntry(IntPtr state) => Guarded(state, &IndexGetBody, true);

    /// <summary>
    /// Reads one element and pushes it by its runtime type, so a list of objects can give a number,
    /// a string or a userdata.
    /// </summary>
    private static int IndexGetBody(LuaEnv env, KeraLua.Lua l)
    {
        try
        {
            var o = env.GetSelf(l, 1);
            long i = LuaMarshal.ReadInteger(env, l, 2);
            switch (o)
            {
                // Arrays come first because they implement IList too, and Array.GetValue takes the
                // long index as it is.
                case Array a:
                    CheckIndex(i, a.Length);
                    env.PushAny(l, a.GetValue(i));
                    return 1;
                case IList list:
                    CheckIndex(i, list.Count);
                    // The range check against Count has passed, so this cast cannot cut the index
                    // short.
                    env.PushAny(l, list[(int)i]);
                    return 1;
                default:
                    throw new LuaException($"CS.{env.NameOf(o.GetType())} is not indexable");
            }
        }
        catch (Exception ex)
        {
            return env.PushError(l, ExceptionText(ex, "index"));
        }
    }

    private static unsafe int IndexSetEntry(IntPtr state) => Guarded(state, &IndexSetBody, true);

    /// <summary>
    /// Stack positions are 1 the list, 2 the index and 3 the new value. The value is converted
    /// before it is stored, so a failed conversion leaves the list as it was.
    /// </summary>
    private static int IndexSetBody(LuaEnv env, KeraLua.Lua l)
    {
        try
        {
            var o = env.GetSelf(l, 1);
            long i = LuaMarshal.ReadInteger(env, l, 2);
            switch (o)
            {
                case Array a:
                    CheckIndex(i, a.Length);
                    // Converted to the declared element type, because SetValue would refuse, for
                    // instance, a boxed long in an int array.
                    a.SetValue(env.ReadAs(l, 3, a.GetType().GetElementType()!), i);
                    return 0;
                case IList list:
                    CheckIndex(i, list.Count);
                    var elem = ListElementType(list.GetType());
                    list[(int)i] = env.ReadAs(l, 3, elem);
                    return 0;
                default:
                    throw new LuaException($"CS.{env.NameOf(o.GetType())} is not indexable");
            }
        }
        catch (LuaArgException ex) when (ex.StackIndex == 3)
        {
            // Index 3 can only be the value, so the message blames the element and not the
            // receiver or the index.
            return env.PushError(l, $"bad value for list element ({ex.Message})");
        }
        catch (Exception ex)
        {
            return env.PushError(l, ExceptionText(ex, "index"));
        }
    }

    /// <summary>
    /// The first IList&lt;T&gt; the type implements decides: List&lt;int&gt; gives int. A list
    /// without a generic interface takes object, so the value is then read by its Lua type.
    /// </summary>
    private static Type ListElementType(Type t)
    {
        foreach (var i in t.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>))
                return i.GetGenericArguments()[0];
        return typeof(object);
    }

    private static unsafe int SearcherEntry(IntPtr state) => Guarded(state, &SearcherBody, true);

    /// <summary>
    /// Follows Lua's searcher protocol: a string tells require why the module was not found and
    /// lets it try the next searcher, while a function with an extra value ends the search. A
    /// loader that throws or a chunk that does not compile is an error, so it is not mistaken for a
    /// missing module.
    /// </summary>
    private static int SearcherBody(LuaEnv env, KeraLua.Lua l)
    {
        // Stands in the handler's message if reading the name itself fails.
        string name = "?";
        try
        {
            if (l.Type(1) != LuaType.String)
                return env.PushError(l, "module name must be a string");
            name = LuaMarshal.StringAt(l, 1);
            var loader = env.ModuleLoader;
            if (loader is null)
            {
                LuaMarshal.PushString(l, "\n\tno native module loader is installed");
                return 1;
            }
            var bytes = loader(name);
            if (bytes is null)
            {
                LuaMarshal.PushString(l, $"\n\tno module '{name}' from the native loader");
                return 1;
            }
            // With the leading "@" Lua treats the rest of the chunk name as a file name and shows
            // it as such in error positions.
            if (LoadChunk(l, bytes, "@" + name) != LuaStatus.OK)
            {
                var msg = l.Type(-1) == LuaType.String ? LuaMarshal.StringAt(l, -1) : "?";
                return env.PushError(l, $"error loading module '{name}':\n\t{msg}");
            }
            // The compiled chunk is below this on the stack; require passes the name on to it as
            // its extra argument.
            LuaMarshal.PushString(l, name);
            return 2;
        }
        catch (Exception ex)
        {
            return env.PushError(l, $"error loading module '{name}': {ExceptionText(ex, "module loader")}");
        }
    }

    private static unsafe int PrintEntry(IntPtr state) => Guarded(state, &PrintBody, false);

    /// <summary>
    /// Takes one argument that is already text; any other kind prints an empty line. The host's
    /// sink, when set, replaces the console, and its exceptions are swallowed.
    /// </summary>
    private static int PrintBody(LuaEnv env, KeraLua.Lua l)
    {
        try
        {
            var text = l.Type(1) == LuaType.String ? LuaMarshal.StringAt(l, 1) : "";
            if (env.Print is { } sink) sink(text);
            else Console.Out.WriteLine(text);
        }
        catch
        {
            // print never fails a script
        }
        return 0;
    }

    // ---- method groups ----

    private int InvokeGroup(KeraLua.Lua l, MethodGroupMeta g)
    {
        // For obj:Move(1, 2) the stack holds 3 values, arguments start at 2 and n is 2. An
        // instance method called with nothing at all gives n = -1, which the messages below show
        // as 0.
        int top = NativeLua.lua_gettop(l.Handle);
        int argBase = g.IsInstance ? 2 : 1;
        int n = top - argBase + 1;
        var overloads = g.Overloads;
        Overload? o;
        if (overloads.Length == 1)
        {
            // With a single candidate no scoring is done: only the count is checked, and the
            // invoker's own conversions find a bad type. This keeps the common call cheap and its
            // error precise.
            o = overloads[0];
            if (n < o.MinArgs || n > o.MaxArgs)
            {
                // Checked before the count is blamed: obj.Move(1, 2) with a dot passes 1 as self,
                // and the useful message is the one about the missing object.
                CheckSelf(l, g, top);
                throw new LuaException($"'{g.FullName}' takes {ArgCountText(o)} argument(s), got {Math.Max(0, n)}");
            }
        }
        else
        {
            // Selection looks only at the arguments, so a missing receiver has to be found first
            // or it would show up as "no overload".
            CheckSelf(l, g, top);
            o = Select(l, overloads, argBase, n)
                ?? throw new LuaException($"no overload of '{g.FullName}' takes ({ArgTypesText(l, argBase, n)}); candidates: {string.Join(", ", overloads.Select(x => x.Signature))}");
        }
        try
        {
            // The invoker reads the arguments from the stack, makes the call and returns the
            // number of results it pushed.
            return o.Invoker(this, l, argBase, n);
        }
        catch (LuaArgException ex)
        {
            if (g.IsInstance && ex.StackIndex == 1)
            {
                // Throws the "needs an object" message if there is no native object at index 1; if
                // it returns, the object is there but of the wrong type, which the next line
                // reports.
                CheckSelf(l, g, top);
                throw new LuaException($"bad self for '{g.FullName}' ({ex.Message})");
            }
            // Turns a stack index into the argument number the script author counts: for an
            // instance method index 3 is argument 2, for a static one it is argument 3.
            int position = ex.StackIndex - argBase + 1;
            var param = ParameterAt(o, position);
            var named = param is null ? "" : $" '{param}'";
            throw new LuaException($"bad argument #{position}{named} to '{g.FullName}' ({ex.Message})");
        }
    }

    /// <summary>The name of the parameter that takes the script's argument number <paramref name="position"/> (from 1).</summary>
    private static string? ParameterAt(Overload o, int position)
    {
        // Counts only parameters that take a script argument. If the first takes none and a and b
        // follow, position 2 gives b; a params parameter answers for every position from its own
        // on.
        int k = 0;
        foreach (var p in o.Params)
        {
            if (!p.TakesArgument) continue;
            if (p.IsParams || ++k == position) return p.Name;
        }
        return null;
    }

    /// <summary>
    /// Throws if an instance method got no native object as its first value. Static groups pass
    /// without a check.
    /// </summary>
    private void CheckSelf(KeraLua.Lua l, MethodGroupMeta g, int top)
    {
        if (g.IsInstance && (top < 1 || TryGetObject(l, 1) is null))
            throw new LuaException($"calling '{g.FullName}' needs an object: use obj:{g.Name}(...) ({(top < 1 ? "no value" : LuaMarshal.TypeNameAt(this, l, 1))} given as self)");
    }

    /// <summary>
    /// A maximum of int.MaxValue stands for no upper bound. The results read "at least 1", "2" or
    /// "1 to 3".
    /// </summary>
    private static string ArgCountText(Overload o)
        => o.MaxArgs == int.MaxValue ? $"at least {o.MinArgs}" : o.MinArgs == o.MaxArgs ? $"{o.MinArgs}" : $"{o.MinArgs} to {o.MaxArgs}";

    /// <summary>
    /// A negative n, from an instance method called without self, gives an empty text.
    /// </summary>
    private string ArgTypesText(KeraLua.Lua l, int argBase, int n)
    {
        var parts = new string[Math.Max(0, n)];
        for (int i = 0; i < n; i++) parts[i] = LuaMarshal.TypeNameAt(this, l, argBase + i);
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Adds up Score over the arguments of each overload whose count range includes n, and returns
    /// the highest. One argument that does not fit rules the overload out; null means none is left.
    /// </summary>
    private Overload? Select(KeraLua.Lua l, Overload[] overloads, int argBase, int n)
    {
        Overload? best = null;
        int bestScore = 0;
        foreach (var o in overloads)
        {
            if (n < o.MinArgs || n > o.MaxArgs) continue;
            // Starting at 1 lets an overload without parameters beat the initial best of 0.
            int score = 1, pos = 0;
            bool ok = true;
            foreach (var p in o.Params)
            {
                if (!p.TakesArgument) continue;
                // A nil that was passed explicitly must be allowed by the parameter, whatever
                // Score would give it; an omitted argument does not come under this test.
                if (!p.AllowsNil && pos < n && l.Type(argBase + pos) == LuaType.Nil) { ok = false; break; }
                if (p.IsParams)
                {
                    // Each remaining argument is scored against the element type, one point lower
                    // than for a plain parameter, so f(int) wins over f(params int[]) for one
                    // integer.
                    for (; pos < n; pos++)
                    {
                        int s = Score(l, argBase + pos, p.Type.GetElementType()!, p.ElementKind);
                        if (s == 0) { ok = false; break; }
                        score += s - 1;
                    }
                    break;
                }
                if (pos >= n) break; // optional, not given
                int sc = Score(l, argBase + pos, p.Type, p.Kind);
                if (sc == 0) { ok = false; break; }
                score += sc;
                pos++;
            }
            if (!ok) continue;
            // For f(5), the form f(int) gets 1 + 10 + 1 = 12 and the form f(int, int = 0) gets 1 +
            // 10 = 11, so the one without an unused optional is taken.
            if (o.MaxArgs == n) score++; // exact arity before optional or params forms
            // Strictly greater, so on a tie the overload that comes first in the array wins, and
            // its order is part of the result.
            if (score > bestScore)
            {
                best = o;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>How well the Lua value fits a parameter: 0 does not fit, higher fits better.</summary>
    private int Score(KeraLua.Lua l, int idx, Type type, ArgKind kind)
    {
        // The numbers matter only relative to each other within one parameter position; changing
        // one can move existing script calls to another overload.
        var t = l.Type(idx);
        switch (kind)
        {
            case ArgKind.Bool:
                return t == LuaType.Boolean ? 10 : t == LuaType.Nil ? 1 : 0;
            case ArgKind.Integer:
            {
                // chosen by fit: a value outside the parameter's range does not fit (2^40 goes to long, not int)
                if (t != LuaType.Number) return 0;
                var (min, max) = LuaMarshal.IntegerRange(type);
                if (l.IsInteger(idx))
                {
                    long v = l.ToInteger(idx);
                    if (v < min || v > max) return 0;
                    // A whole number that fits several integer types prefers int and long by one
                    // point over narrow or unsigned ones.
                    return type == typeof(int) || type == typeof(long) ? 10 : 9;
                }
                double x = l.ToNumber(idx);
                // The upper test uses max + 1.0 because long.MaxValue has no exact double: it
                // rounds to 2^63, which must itself be refused. NaN is named since it would pass
                // both comparisons.
                if (double.IsNaN(x) || x < min || x >= max + 1.0) return 0;
                // For an int parameter 3.0 scores 5 and 3.5 scores 1, both below what a floating
                // parameter gives them.
                return Math.Floor(x) == x ? 5 : 1;
            }
            case ArgKind.Float:
                if (t != LuaType.Number) return 0;
                // Lower than the 9 or 10 of an integer parameter, so f(3) goes to the int overload
                // and f(3.5) to the double one.
                if (l.IsInteger(idx)) return type == typeof(double) ? 8 : 7;
                return type == typeof(double) ? 10 : 9;
            case ArgKind.Enum:
                if (t == LuaType.Number)
                {
                    var (min, max) = LuaMarshal.IntegerRange(type);
                    double x = l.ToNumber(idx);
                    if (x < min || x > max) return 0;
                    return l.IsInteger(idx) ? 9 : 2;
                }
                // Far below the 10 of a string parameter, so text picks an enum only where no
                // string overload competes. The name itself is not looked up here.
                return t == LuaType.String ? 3 : 0;
            case ArgKind.Char:
                // RawLen counts bytes, so only a one-byte string fits, and at 6 it still loses to
                // a string parameter.
                return t == LuaType.String ? (l.RawLen(idx) == 1 ? 6 : 0) : t == LuaType.Number ? 2 : 0;
            case ArgKind.String:
                // Nil and numbers are accepted weakly; a number picks a string parameter only when
                // nothing numeric fits.
                return t == LuaType.String ? 10 : t == LuaType.Nil ? 2 : t == LuaType.Number ? 1 : 0;
            case ArgKind.Table:
                return t == LuaType.Table ? 10 : t == LuaType.Nil ? 2 : 0;
            case ArgKind.Function:
                return t == LuaType.Function ? 10 : t == LuaType.Nil ? 2 : 0;
            case ArgKind.Delegate:
                if (t == LuaType.Function) return 10;
                if (t == LuaType.Nil) return 2;
                // A delegate object that already has the right type scores above a Lua function,
                // which would first have to be wrapped.
                return t == LuaType.UserData && TryGetObject(l, idx) is { } d && type.IsInstanceOfType(d) ? 11 : 0;
            case ArgKind.TypeRef:
                return t == LuaType.Table && TryReadClass(l, idx) is not null ? 10 : t == LuaType.Nil ? 2 : 0;
            case ArgKind.Object:
                // Takes any value that is present, at a score low enough to lose to nearly every
                // specific match.
                return t is LuaType.None ? 0 : 2;
            case ArgKind.Nullable:
                if (t == LuaType.Nil) return 3;
                var u = Nullable.GetUnderlyingType(type)!;
                int s = Score(l, idx, u, ParamSpec.KindOf(u));
                // One point less than the underlying type, so for 5 an int parameter (10) beats
                // int? (9). A score of 1 stays 1, since 0 would mean that it does not fit.
                return s > 1 ? s - 1 : s;
            case ArgKind.Array:
            case ArgKind.PlainData:
                if (t == LuaType.Table) return 8;
                // A byte array can also be given as a Lua string; at 9 it still gives way to a
                // real string parameter.
                if (t == LuaType.String && type == typeof(byte[])) return 9;
                if (t == LuaType.Nil) return 2;
                return t == LuaType.UserData && TryGetObject(l, idx) is { } a && type.IsInstanceOfType(a) ? 11 : 0;
            case ArgKind.Native:
                if (t == LuaType.Nil) return type.IsValueType ? 0 : 2;
                if (t != LuaType.UserData) return 0;
                var obj = TryGetObject(l, idx);
                if (obj is null || !type.IsInstanceOfType(obj)) return 0;
                // An exact type match beats a base class or interface, so the most specific of two
                // such overloads is taken.
                return obj.GetType() == type ? 12 : 11;
            default:
                return 0;
        }
    }

    // ---- member resolution for the Lua side (cached there per type and name) ----

    private string? _lookupError;

    /// <summary>
    /// The member named by the key at <paramref name="keyIndex"/> for an access of <paramref name="mode"/> (0 instance
    /// read, 1 instance write, 2 static read, 3 static write), or null with the script's error in <see cref="_lookupError"/>.
    /// </summary>
    private MemberMeta? FindMember(KeraLua.Lua l, TypeEntry e, int keyIndex, int mode)
    {
        // Serves both IndexFirstTime (mode 0) and Resolve. Exposure is applied here, so a lookup
        // that went straight to the type's metadata would get around it.
        string cls = "CS." + e.Name;
        if (l.Type(keyIndex) != LuaType.String)
            return LookupFails($"{cls}: member name must be a string, got {LuaMarshal.Describe(this, l, keyIndex)}");
        var name = LuaMarshal.StringAt(l, keyIndex);
        if (e.Exposure == Exposure.Opaque)
            return LookupFails($"{cls} is not a script-visible class (no member '{name}' can be reached)");
        bool instance = mode is 0 or 1;
        MemberMeta? m;
        if (!instance)
            m = e.Exposure == Exposure.Full ? e.Meta.FindStatic(name) : null;
        else if (e.Exposure == Exposure.Collection)
            m = name is "Length" or "Count" ? e.Meta.FindInstance(name) : null;
        else if (e.Exposure == Exposure.Delegate)
            m = name == "Invoke" ? e.Meta.FindInstance(name) : null;
        else
            m = e.Meta.FindInstance(name);
        if (m is not null)
            return m;
        // Only improves the message: a static member used on an object gets a hint. Nested classes
        // are left out and fall through to the plain "has no member" text.
        if (instance && e.Exposure == Exposure.Full && e.Meta.FindStatic(name) is not null and not NestedTypeMeta)
            return LookupFails($"'{name}' is a static member of {cls}: use {cls}.{name}");
        if (!instance && e.Exposure == Exposure.Full && e.Meta.FindInstance(name) is not null)
            return LookupFails($"'{name}' is an instance member of {cls}: use it on an object");
        return LookupFails($"{cls} has no member '{name}'");
    }

    /// <summary>
    /// Lets FindMember store the message and return null in one expression. A later success does
    /// not clear the field, so it is to be read only right after a null result.
    /// </summary>
    private MemberMeta? LookupFails(string error)
    {
        _lookupError = error;
        return null;
    }

    /// <summary>
    /// Takes class id, key and mode from the stack and returns a kind with a value: 1 a method
    /// closure that defers its errors, 2 a closure that returns errors behind the marker, 3 the
    /// finished value. The Lua side depends on these numbers.
    /// </summary>
    private int Resolve(KeraLua.Lua l)
    {
        int id = (int)l.ToInteger(1);
        int mode = (int)l.ToInteger(3);
        // The id comes from Lua, so it is checked before use; 0 is the placeholder slot.
        if (id <= 0 || id >= _types.Count)
            return PushError(l, "unknown class id");
        var e = _types[id];
        string cls = "CS." + e.Name;
        // Mode 4 asks for the constructors and ignores the key, so it is answered before
        // FindMember reads one.
        if (mode == 4)
        {
            if (e.Exposure != Exposure.Full || e.Meta.Constructors is not { } ctors)
                return PushError(l, $"{cls} has no public constructor");
            l.PushInteger(2);
            PushMemberClosure(l, CallMethodFn, ctors);
            return 2;
        }
        if (FindMember(l, e, 2, mode) is not { } m)
            return PushError(l, _lookupError!);
        var name = m.Name;

        switch (m)
        {
            case MethodGroupMeta g:
                // Modes 1 and 3 are the writes. Without this test an assignment would be answered
                // with the method itself.
                if (mode is 1 or 3)
                    return PushError(l, $"cannot assign to method '{name}' of {cls}");
                l.PushInteger(1);
                PushMemberClosure(l, MethodFn, g);
                return 2;
            case AccessorMeta a:
                if (mode is 0 or 2)
                {
                    if (!a.CanRead) return PushError(l, $"member '{name}' of {cls} is write-only");
                    l.PushInteger(2);
                    PushMemberClosure(l, GetterFn, a);
                    return 2;
                }
                if (!a.CanWrite) return PushError(l, $"member '{name}' of {cls} is read-only");
                l.PushInteger(2);
                PushMemberClosure(l, SetterFn, a);
                return 2;
            case ConstantMeta c:
                if (mode == 3) return PushError(l, $"member '{name}' of {cls} is a constant");
                l.PushInteger(3);
                // The value goes out once and the Lua side may cache it, which suits a constant;
                // an accessor has to return a closure instead, as its value can change.
                PushAny(l, c.Value);
                return 2;
            case NestedTypeMeta nt:
                if (mode == 3) return PushError(l, $"cannot assign to nested class '{name}' of {cls}");
                l.PushInteger(3);
                PushClass(l, EntryFor(nt.Nested, Exposure.Full));
                return 2;
            default:
                return PushError(l, $"{cls} has no member '{name}'");
        }
    }

    /// <summary>
    /// Gives a member its id on first use and the same one afterwards. Closures and the getter
    /// tables store this number, so _members may only grow at its end.
    /// </summary>
    private int MemberId(MemberMeta m)
    {
        if (!_memberIds.TryGetValue(m, out int id))
        {
            // Taken before the Add, when Count is exactly the index the new element will get.
            id = _members.Count;
            _members.Add(m);
            _memberIds[m] = id;
        }
        return id;
    }

    /// <summary>
    /// The id is pushed and then consumed as the closure's single upvalue, so the stack grows by
    /// one function.
    /// </summary>
    private unsafe void PushMemberClosure(KeraLua.Lua l, delegate* unmanaged[Cdecl]<IntPtr, int> fn, MemberMeta m)
    {
        l.PushInteger(MemberId(m));
        NativeLua.lua_pushcclosure(l.Handle, fn, 1);
    }

    // ---- classes and type entries ----

    internal string NameOf(Type t) => _typeByType.TryGetValue(t, out var e) ? e.Name : TypeMeta.DisplayName(t);

    /// <summary>
    /// The registry version that _entryForRuntime was built for.
    /// </summary>
    private int _classesVersion;

    /// <summary>
    /// Returns the type's current entry unless Full is asked for and the entry is less than that. A
    /// request for less than Full gets a Full entry if there is one.
    /// </summary>
    private TypeEntry EntryFor(Type t, Exposure exposure)
    {
        if (_typeByType.TryGetValue(t, out var e) && (e.Exposure == Exposure.Full || exposure != Exposure.Full))
            return e;
        // new, or registered since its objects were first seen: a new entry (objects pushed before keep theirs)
        e = new TypeEntry
        {
            Id = _types.Count,
            Type = t,
            Meta = TypeMeta.For(t),
            Exposure = exposure,
            Name = exposure == Exposure.Full ? Classes.ScriptName(t) : TypeMeta.DisplayName(t),
        };
        // The entry's Id was read from Count above, so it is right only if nothing else is added
        // to the list in between.
        _types.Add(e);
        _typeByType[t] = e;
        return e;
    }

    /// <summary>The entry whose metatable a runtime type's objects get: itself or its nearest registered base.</summary>
    private TypeEntry EntryForRuntime(Type t)
    {
        // A new registration can give a type a nearer visible base or make it visible itself, so
        // earlier answers are dropped before they are used.
        if (_classesVersion != Classes.Version)
        {
            _entryForRuntime.Clear();
            _classesVersion = Classes.Version;
        }
        if (_entryForRuntime.TryGetValue(t, out var e))
            return e;
        if (Classes.IsReachable(t))
            e = EntryFor(t, Exposure.Full);
        else
        {
            // The nearest registered base wins: objects of an unregistered Cat get the metatable
            // of a registered Animal. The walk stops before object, which would otherwise match
            // every class.
            for (var b = t.BaseType; b is not null && b != typeof(object) && e is null; b = b.BaseType)
                if (Classes.IsReachable(b))
                    e = EntryFor(b, Exposure.Full);
            // Interfaces come last, and the first reachable one is taken. GetInterfaces promises
            // no order, so with several registered ones the choice should not be relied on.
            if (e is null)
                foreach (var i in t.GetInterfaces())
                    if (Classes.IsReachable(i)) { e = EntryFor(i, Exposure.Full); break; }
            // Nothing registered applies, so the type gets an entry of its own that offers only
            // what its shape allows: invoking, indexing or nothing.
            e ??= EntryFor(t,
                typeof(Delegate).IsAssignableFrom(t) ? Exposure.Delegate
                : t.IsArray || typeof(IList).IsAssignableFrom(t) ? Exposure.Collection
                : Exposure.Opaque);
        }
        _entryForRuntime[t] = e;
        return e;
    }

    /// <summary>
    /// Has the Lua side build the class table and metatable on first use. The work runs on the main
    /// state, and the results land in the registry, which all coroutines share.
    /// </summary>
    private void EnsureMade(TypeEntry e)
    {
        if (e.Made) return;
        var l = _main;
        // Tells the Lua side which metamethods to add: 1 for an indexable type, 2 for a delegate,
        // 3 for both.
        int flags = 0;
        if (e.Meta.IsIndexable && e.Exposure is Exposure.Full or Exposure.Collection) flags |= 1;
        if (e.Meta.IsDelegate && e.Exposure is Exposure.Full or Exposure.Delegate) flags |= 2;
        int top = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, _makeTypeRef);
        l.PushInteger(e.Id);
        LuaMarshal.PushString(l, e.Name);
        l.PushInteger(flags);
        // Three arguments, two results and no message handler; on failure a message lies on top,
        // and the stack is set back to its old height before the throw.
        if (ProtectedCall(l, 3, 2, 0) != LuaStatus.OK)
        {
            var msg = LuaMarshal.StringAt(l, -1);
            l.SetTop(top);
            throw new LuaException($"making class {e.Name}: {msg}");
        }
        // Ref pops the top value, so the second result, the metatable, is taken first and the
        // class table after it. Swapping the two lines would swap the tables.
        e.MetaRef = l.Ref(LuaRegistry.Index);
        e.ClassRef = l.Ref(LuaRegistry.Index);
        e.Made = true;
    }

    private void PushClass(KeraLua.Lua l, TypeEntry e)
    {
        EnsureMade(e);
        l.RawGetInteger(LuaRegistry.Index, e.ClassRef);
    }

    /// <summary>The type of a class table (<c>CS.Foo</c>) at <paramref name="idx"/>, or null.</summary>
    internal Type? TryReadClass(KeraLua.Lua l, int idx)
    {
        if (l.Type(idx) != LuaType.Table)
            return null;
        // Made absolute because the pushes below would shift what a negative index points to.
        idx = l.AbsIndex(idx);
        if (!l.GetMetaTable(idx))
            return null;
        LuaMarshal.PushString(l, "__qtype");
        // Raw, so that a metatable of the script's own cannot run code or supply the key through
        // __index.
        var t = l.RawGet(-2);
        Type? result = null;
        if (t == LuaType.Number)
        {
            int id = (int)l.ToInteger(-1);
            // Made is required because ClassRef is not a valid reference before that.
            if (id > 0 && id < _types.Count && _types[id] is { Exposure: Exposure.Full, Made: true } e)
            {
                // only the class table itself: a script table may copy the key into a metatable of its own
                l.RawGetInteger(LuaRegistry.Index, e.ClassRef);
                if (l.RawEqual(-1, idx))
                    result = e.Type;
                l.Pop(1);
            }
        }
        // Removes the metatable and the value read from it, leaving the stack as it was found.
        l.Pop(2);
        return result;
    }

    // ---- native objects ----

    internal unsafe void PushObject(KeraLua.Lua l, object o, bool reusable = false)
    {
        // Pushes an object as userdata. A reference type keeps its identity: while scripts hold
        // its userdata, that same one is pushed again. A value type gets a new userdata on each
        // push.
        var type = o.GetType();
        bool track = !type.IsValueType;
        // Having an id is not enough: the cache is weak, so the userdata may be gone while its id
        // is still in Objects. Then a new one is made below.
        if (track && Objects.TryGetId(o, out int existing) && PushCachedUserData(l, existing))
            return;
        var e = EntryForRuntime(type);
        EnsureMade(e);
        int id = Objects.Add(o, track, reusable && !track);
        var p = (UserDataBlock*)l.NewUserData(sizeof(UserDataBlock));
        // Lua does not clear new userdata memory, so both fields are written before the metatable
        // brings in the finalizer that reads them.
        p->Id = id;
        p->Magic = UserDataMagic;
        l.RawGetInteger(LuaRegistry.Index, e.MetaRef);
        l.SetMetaTable(-2);
        if (track)
        {
            // The cache table goes on top, a copy of the userdata is stored in it under the id,
            // and the table is popped, leaving the userdata as the one pushed value.
            l.RawGetInteger(LuaRegistry.Index, _cacheRef);
            l.PushCopy(-2);
            l.RawSetInteger(-2, id);
            l.Pop(1);
        }
    }

    /// <summary>
    /// Pushes the live userdata of object id <paramref name="id"/> from the weak cache; false (nothing pushed) when
    /// the script side let it go. Raw reads of two tables and a copy: no transition out of managed code is needed.
    /// </summary>
    private bool PushCachedUserData(KeraLua.Lua l, int id)
    {
        var h = l.Handle;
        NativeLua.lua_rawgeti(h, (int)LuaRegistry.Index, _cacheRef);
        bool live = NativeLua.lua_rawgeti(h, -1, id) == (int)LuaType.UserData;
        if (live)
            NativeLua.lua_copy(h, -1, -2);
        // When live, the copy has replaced the cache table, and dropping one slot leaves the
        // userdata. Otherwise table and nil are both dropped.
        NativeLua.lua_settop_plain(h, live ? -2 : -3);
        return live;
    }

    /// <summary>
    /// Pushes an argument of unknown type: an object scripts already hold comes straight from the cache (only
    /// objects pushed as userdata have an id there); anything else as <see cref="PushAny"/> does.
    /// </summary>
    internal void PushArgument(KeraLua.Lua l, object? v)
    {
        if (v is not null && Objects.TryGetId(v, out int id) && PushCachedUserData(l, id))
            return;
        PushAny(l, v);
    }

    /// <summary>The native object of a userdata at <paramref name="idx"/>, or null.</summary>
    internal unsafe object? TryGetObject(KeraLua.Lua l, int idx)
    {
        // Full userdata only: the light userdata used as error marker has another type and gives
        // null here.
        if (NativeLua.lua_type(l.Handle, idx) != (int)LuaType.UserData)
            return null;
        var p = (UserDataBlock*)NativeLua.lua_touserdata(l.Handle, idx);
        if (p == null || p->Magic != UserDataMagic)
            return null;
        return Objects.Get(p->Id);
    }

    /// <summary>The receiver of an instance member (compiled invokers call this).</summary>
    internal object GetSelf(KeraLua.Lua l, int idx)
        => TryGetObject(l, idx) ?? throw new LuaArgException(idx, "CS object", LuaMarshal.TypeNameAt(this, l, idx));

    /// <summary>Pushes any .NET value: numbers, strings, handles, class tables for types, objects as userdata.</summary>
    internal void PushAny(KeraLua.Lua l, object? v)
    {
        // Order matters where cases overlap: the special cases for handles, byte arrays, types and
        // Lua-backed delegates must come before the default, which wraps anything as userdata.
        switch (v)
        {
            case null: l.PushNil(); return;
            case string s: LuaMarshal.PushString(l, s); return;
            case bool b: l.PushBoolean(b); return;
            case int i: l.PushInteger(i); return;
            case long i64: l.PushInteger(i64); return;
            case double d: l.PushNumber(d); return;
            case float f: l.PushNumber(f); return;
            case LuaRef r: PushRef(l, r); return;
            case Enum en: l.PushInteger(Convert.ToInt64(en, System.Globalization.CultureInfo.InvariantCulture)); return;
            case uint u: l.PushInteger(u); return;
            case short sh: l.PushInteger(sh); return;
            case ushort us: l.PushInteger(us); return;
            case byte by: l.PushInteger(by); return;
            case sbyte sb: l.PushInteger(sb); return;
            // Lua integers are signed 64-bit, so the bits are kept and values from 2^63 up show as
            // negative: ulong.MaxValue becomes -1.
            case ulong ul: l.PushInteger(unchecked((long)ul)); return;
            case char c: l.PushInteger(c); return;
            // A double holds fewer digits than a decimal, so long fractions are rounded here.
            case decimal m: l.PushNumber((double)m); return;
            case nint ni: l.PushInteger(ni); return;
            case byte[] bytes:
                LuaMarshal.PushBytes(l, bytes);
                return;
            // A type that scripts may not see becomes nil and not an opaque object.
            case Type t:
                if (Classes.IsReachable(t)) PushClass(l, EntryFor(t, Exposure.Full));
                else l.PushNil();
                return;
            // A delegate that wraps a live Lua function of this environment goes back as that
            // function, so a round trip adds no layers. A combined delegate has several targets
            // and is pushed as an object.
            case Delegate del when del.Target is LuaFunctionRef h && h.Env == this && h.IsAlive && del.HasSingleTarget:
                PushRef(l, h);
                return;
            default:
                PushObject(l, v);
                return;
        }
    }

    /// <summary>Pushes a method's self table, or nil.</summary>
    internal void PushSelf(KeraLua.Lua l, LuaTable? self)
    {
        if (self is null)
            NativeLua.lua_pushnil(l.Handle);
        else
            PushRef(l, self);
    }

    internal void PushRef(KeraLua.Lua l, LuaRef r)
    {
        // A reference is only a slot number in one registry: from another environment, or after
        // release, it could name an unrelated value here. Such handles are logged and pushed as
        // nil.
        if (r.Env != this || !r.IsAlive)
        {
            LogLine(r.Env != this ? "Lua: a handle of another environment was passed as nil"
                : "Lua: a released handle was passed as nil");
            l.PushNil();
            return;
        }
        NativeLua.lua_rawgeti(l.Handle, (int)LuaRegistry.Index, r.Reference);
    }

    // ---- reads ----

    internal object? ReadAny(KeraLua.Lua l, int idx)
    {
        // Chooses the .NET type from the Lua value alone. Threads and light userdata have no
        // counterpart and read as null.
        switch (l.Type(idx))
        {
            case LuaType.Nil:
            case LuaType.None:
                return null;
            case LuaType.Boolean:
                return l.ToBoolean(idx);
            case LuaType.Number:
                // The cast to object keeps the two branches apart; without it the conditional
                // would convert the long to double and every integer would arrive as a double.
                return l.IsInteger(idx) ? (object)l.ToInteger(idx) : l.ToNumber(idx);
            case LuaType.String:
                return LuaMarshal.StringAt(l, idx);
            case LuaType.Table:
                // A class table reads as its Type; any other table becomes a handle.
                return (object?)TryReadClass(l, idx) ?? ReadTable(l, idx);
            case LuaType.Function:
                return ReadFunction(l, idx);
            case LuaType.UserData:
                return TryGetObjectToKeep(l, idx);
            default:
                return null;
        }
    }

    /// <summary>
    /// Returns a handle that holds a registry reference to the table, not a copy of its content, so
    /// later changes by the script are visible through it. Nil and a missing argument give null.
    /// </summary>
    internal LuaTable? ReadTable(KeraLua.Lua l, int idx)
    {
        var t = l.Type(idx);
        if (t == LuaType.Table)
        {
            // The reference is taken from a copy, so the caller's own stack slot stays in place.
            l.PushCopy(idx);
            return new LuaTable(this, TakeRef(l));
        }
        if (t is LuaType.Nil or LuaType.None) return null;
        throw new LuaArgException(idx, "table", LuaMarshal.TypeNameAt(this, l, idx));
    }

    /// <summary>
    /// Works as ReadTable does, for functions; tables with a __call metamethod are refused, since
    /// the Lua type is what counts.
    /// </summary>
    internal LuaFunctionRef? ReadFunction(KeraLua.Lua l, int idx)
    {
        var t = l.Type(idx);
        if (t == LuaType.Function)
        {
            l.PushCopy(idx);
            return new LuaFunctionRef(this, TakeRef(l), null);
        }
        if (t is LuaType.Nil or LuaType.None) return null;
        throw new LuaArgException(idx, "function", LuaMarshal.TypeNameAt(this, l, idx));
    }

    /// <summary>Converts the value at <paramref name="idx"/> to <paramref name="type"/> (the general, boxing path).</summary>
    internal object? ReadAs(KeraLua.Lua l, int idx, Type type)
    {
        // Cases that find no fitting Lua value break out of the switch and reach the shared end,
        // which accepts nil for reference types and a userdata of the right type.
        var kind = ParamSpec.KindOf(type);
        var lt = l.Type(idx);
        switch (kind)
        {
            case ArgKind.Bool: return LuaMarshal.ReadBool(l, idx);
            case ArgKind.Integer:
            {
                var (min, max) = LuaMarshal.IntegerRange(type);
                // The range is checked here, so the narrowing casts below do not cut off a value.
                long v = LuaMarshal.ReadInteger(this, l, idx, min, max);
                return Type.GetTypeCode(type) switch
                {
                    TypeCode.SByte => (sbyte)v,
                    TypeCode.Byte => (byte)v,
                    TypeCode.Int16 => (short)v,
                    TypeCode.UInt16 => (ushort)v,
                    TypeCode.Int32 => (int)v,
                    TypeCode.UInt32 => (uint)v,
                    TypeCode.UInt64 => (ulong)v,
                    _ when type == typeof(nint) => (nint)v,
                    _ when type == typeof(nuint) => (nuint)v,
                    _ => v,
                };
            }
            case ArgKind.Float:
            {
                double d = LuaMarshal.ReadNumber(this, l, idx);
                // float and decimal are narrower than double in digits or range; a number too
                // large for decimal throws from the cast.
                return type == typeof(float) ? (float)d : type == typeof(decimal) ? (decimal)d : d;
            }
            case ArgKind.Char: return LuaMarshal.ReadChar(this, l, idx);
            case ArgKind.String: return LuaMarshal.ReadString(this, l, idx);
            case ArgKind.Enum: return Enum.ToObject(type, LuaMarshal.ReadEnum(this, l, idx, type));
            case ArgKind.Table: return ReadTable(l, idx);
            case ArgKind.Function: return ReadFunction(l, idx);
            case ArgKind.Object: return ReadAny(l, idx);
            case ArgKind.Env: return this;
            case ArgKind.TypeRef:
                if (lt is LuaType.Nil or LuaType.None) return null;
                return TryReadClass(l, idx) ?? throw new LuaArgException(idx, "class (CS.Name)", LuaMarshal.TypeNameAt(this, l, idx));
            case ArgKind.Nullable:
                if (lt is LuaType.Nil or LuaType.None) return null;
                return ReadAs(l, idx, Nullable.GetUnderlyingType(type)!);
            case ArgKind.Delegate:
                if (lt is LuaType.Nil or LuaType.None) return null;
                if (lt == LuaType.Function)
                {
                    l.PushCopy(idx);
                    // The wrapped function lives as long as its registry reference, which the
                    // delegate's target holds.
                    return DelegateFactory.Create(type, new LuaFunctionRef(this, TakeRef(l), null));
                }
                break;
            case ArgKind.Array:
                if (lt == LuaType.String && type == typeof(byte[])) return LuaMarshal.BytesAt(l, idx);
                if (lt == LuaType.Table) return TableToArray(l, idx, type.GetElementType()!);
                break;
            case ArgKind.PlainData:
                if (lt == LuaType.Table)
                {
                    // The handle is needed only during the copy, and disposing it gives its
                    // registry reference back at once.
                    using var t = ReadTable(l, idx)!;
                    if (type == typeof(List<object?>)) return TableToList(t, false);
                    // Keys are turned into text in the invariant culture, so 1 becomes "1". A
                    // table holding both 1 and "1" makes ToDictionary throw for the duplicate key.
                    if (type == typeof(Dictionary<string, object?>))
                        return TableToDictionary(t, false).ToDictionary(kv => Convert.ToString(kv.Key, System.Globalization.CultureInfo.InvariantCulture)!, kv => kv.Value);
                    return TableToDictionary(t, false);
                }
                break;
        }
        if (lt is LuaType.Nil or LuaType.None)
        {
            // Nil is null for a class or interface, but a value type has no null to offer;
            // Nullable was handled above.
            if (!type.IsValueType) return null;
            throw new LuaArgException(idx, "CS." + NameOf(type), "nil");
        }
        var o = type.IsValueType ? TryGetObject(l, idx) : TryGetObjectToKeep(l, idx);
        if (o is not null && type.IsInstanceOfType(o))
            return o;
        throw new LuaArgException(idx, "CS." + NameOf(type), LuaMarshal.TypeNameAt(this, l, idx));
    }

    /// <summary>
    /// Copies elements 1 to n of a Lua table into a new array, with Lua index i going to i - 1.
    /// Later changes on either side do not reach the other.
    /// </summary>
    private Array TableToArray(KeraLua.Lua l, int idx, Type elem)
    {
        idx = l.AbsIndex(idx);
        // The raw length ignores a __len metamethod. In a table with holes Lua may report any
        // border, so elements after a nil can be left out.
        int n = l.RawLen(idx);
        var a = Array.CreateInstance(elem, n);
        for (int i = 1; i <= n; i++)
        {
            l.RawGetInteger(idx, i);
            try
            {
                a.SetValue(ReadAs(l, -1, elem), i - 1);
            }
            catch (LuaArgException ex)
            {
                // The inner error points at a temporary stack slot. It is replaced by one that
                // carries the table's own index, so the caller can name the right argument, with
                // the element in the text, such as "[2]: ...".
                throw new LuaArgException(idx, $"table of {TypeMeta.DisplayName(elem)} ([{i}]: {ex.Expected})", ex.Got);
            }
            finally
            {
                // In a finally, so the element is popped after a failed conversion too and the
                // stack stays balanced.
                l.Pop(1);
            }
        }
        return a;
    }
}
