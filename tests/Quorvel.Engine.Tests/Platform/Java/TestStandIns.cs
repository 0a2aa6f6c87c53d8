namespace Quorvel.Engine.Tests.Platform.Java;

/// <summary>A small Java class with one of each kind of member, to exercise the bridge apart from the Android stand-ins.</summary>
sealed class CounterClass : JavaStandIn
{
    public const string Name = "com.example.Counter";

    public CounterClass() : base(Name)
    {
        Method<int, int, int>("add", (a, b) => a + b);
        Method<long, long>("twice", v => v * 2);
        Method<string, string>("echo", s => s);
        Method("make", () => new CounterObject());
        Method<int, CounterObject>("valueOf", counter => counter.Value);
        VoidMethod<JavaProxy>("setListener", proxy => Listener = proxy);
        Field("LIMIT", () => 99);
        Field("label", () => Label, v => Label = v);
    }

    public string Label { get; set; } = "start";

    public JavaProxy? Listener { get; private set; }

    /// <summary>The Java side calling its listener from a thread of its own.</summary>
    public void FireFromJavaThread(string data)
    {
        var thread = new Thread(() => Listener!.Invoke("onEvent", data));
        thread.Start();
        thread.Join();
    }
}

sealed class CounterObject : JavaStandIn
{
    public CounterObject() : base("com.example.Counter$Instance")
    {
        VoidMethod("increment", () => Value++);
        Field("value", () => Value);
    }

    public int Value { get; private set; }
}

/// <summary>A C# implementation of a one-method Java interface that notes where and with what it was called.</summary>
sealed class RecordingListener() : JavaProxy("com.example.Listener")
{
    public string? Received;
    public int ThreadId;

    public void onEvent(string data)
    {
        Received = data;
        ThreadId = Environment.CurrentManagedThreadId;
    }

    public void onFail(string data) => throw new InvalidOperationException("listener failed: " + data);
}
