using System.Text;

namespace Quorvel.Tests.Loopback;

/// <summary>What the loopback server answers, including the ways it can misbehave.</summary>
public sealed class Reply
{
    public int Status { get; init; } = 200;
    public string Reason { get; init; } = "OK";
    public List<(string Name, string Value)> Headers { get; } = [];
    public byte[] Body { get; init; } = [];

    /// <summary>Close the connection after this many body bytes (the headers still announce the whole body).</summary>
    public int? DropAfterBytes { get; private set; }

    /// <summary>Send the headers, then wait for this before the body.</summary>
    public Task? BodyGate { get; private set; }

    /// <summary>Read the request and never answer.</summary>
    public bool Silent { get; private init; }

    public static Reply WithStatus(int status, string reason, string body = "")
    {
        var reply = new Reply { Status = status, Reason = reason, Body = Encoding.UTF8.GetBytes(body) };
        reply.Headers.Add(("Content-Type", "text/plain"));
        return reply;
    }

    public static Reply Text(string body) => WithStatus(200, "OK", body);

    public static Reply NoAnswer() => new() { Silent = true };

    /// <summary>The content as a well-behaved server serves it: the requested range (206), the whole body
    /// (200), or 416 when the range starts at or past the end.</summary>
    public static Reply Content(byte[] content, ServedRequest request)
    {
        if (request.RangeStart is not { } start)
            return Whole(content);
        if (start >= content.Length)
        {
            var refused = WithStatus(416, "Range Not Satisfiable");
            refused.Headers.Add(("Content-Range", $"bytes */{content.Length}"));
            return refused;
        }
        return Partial(content, start);
    }

    /// <summary>The whole content with 200, whatever the request asked for.</summary>
    public static Reply Whole(byte[] content) => new() { Body = content };

    /// <summary>A 206 carrying the content from <paramref name="start"/> to its end, labelled as exactly that.</summary>
    public static Reply Partial(byte[] content, long start) => PartialLabelled(content, start, start);

    /// <summary>A 206 carrying the bytes from <paramref name="start"/> but whose Content-Range claims
    /// <paramref name="labelledStart"/>.</summary>
    public static Reply PartialLabelled(byte[] content, long start, long labelledStart)
    {
        var reply = new Reply { Status = 206, Reason = "Partial Content", Body = content[(int)start..] };
        long labelledEnd = labelledStart + reply.Body.Length - 1;
        reply.Headers.Add(("Content-Range", $"bytes {labelledStart}-{labelledEnd}/{content.Length}"));
        return reply;
    }

    public Reply DropAfter(int bytes)
    {
        DropAfterBytes = bytes;
        return this;
    }

    public Reply HoldBodyUntil(Task gate)
    {
        BodyGate = gate;
        return this;
    }

    public Reply WithHeader(string name, string value)
    {
        Headers.Add((name, value));
        return this;
    }
}
