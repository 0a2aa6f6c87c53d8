using Quorvel.Tools.Commands;

namespace Quorvel.Tools.Serving.Faults;

/// <summary>One injected fault: what it does, to which paths, with which number.</summary>
/// <param name="Value">milliseconds for <see cref="FaultKind.Delay"/>, bytes for the stall and the drop, the status for <see cref="FaultKind.Fail"/>.</param>
/// <param name="Times">for <see cref="FaultKind.Fail"/>: how many matching requests fail before the path answers normally; 0 for all.</param>
public sealed record FaultRule(FaultKind Kind, PathPattern Scope, long Value = 0, int Times = 0)
{
    private const char ScopeSeparator = '@';

    /// <summary>"N" or "N@PATTERN", as given to --delay, --stall-after and --drop-after.</summary>
    public static FaultRule ParseScoped(FaultKind kind, string option, string text)
    {
        var at = text.IndexOf(ScopeSeparator);
        var number = at < 0 ? text : text[..at];
        var scope = at < 0 ? PathPattern.Everything : Pattern(option, text[(at + 1)..]);
        return new FaultRule(kind, scope, CommandArguments.Number(option, number, 0, int.MaxValue));
    }

    /// <summary>"PATTERN=STATUS" or "PATTERN=STATUSxTIMES", as given to --fail.</summary>
    public static FaultRule ParseFailure(string option, string text)
    {
        var equals = text.LastIndexOf('=');
        if (equals <= 0)
        {
            throw new UsageException($"{option}: '{text}' is not PATH=STATUS");
        }

        var answer = text[(equals + 1)..];
        var times = answer.IndexOf('x');
        var status = CommandArguments.Number(option, times < 0 ? answer : answer[..times], 400, 599);
        var count = times < 0 ? 0 : (int)CommandArguments.Number(option, answer[(times + 1)..], 1, int.MaxValue);
        return new FaultRule(FaultKind.Fail, Pattern(option, text[..equals]), status, count);
    }

    public static FaultRule Corruption(string option, string name) => new(FaultKind.Corrupt, Pattern(option, name));

    public static FaultRule EndlessBody(string option, string name) => new(FaultKind.Endless, Pattern(option, name));

    private static PathPattern Pattern(string option, string text)
    {
        try
        {
            return PathPattern.Parse(text);
        }
        catch (ArgumentException e)
        {
            throw new UsageException($"{option}: {e.Message}");
        }
    }
}
