namespace Quorvel.Engine;

/// <summary>
/// The runtime permissions of the simulated phone, behind <see cref="AndroidPermissions"/>. None is granted at
/// first. A request opens the permission dialog; the simulated user answers it at the start of the next frame
/// with <see cref="GrantOnRequest"/>. A permission that was refused and not granted since is one for which
/// Android advises showing a rationale. Queries and requests are logged in <see cref="Calls"/>.
/// </summary>
public sealed class AndroidPermissionState
{
    readonly HashSet<string> _granted = new(StringComparer.Ordinal);
    readonly HashSet<string> _refused = new(StringComparer.Ordinal);

    /// <summary>What the simulated user answers in the permission dialog.</summary>
    public bool GrantOnRequest { get; set; } = true;

    /// <summary>"IsGranted(name)" and "Request(name)", in order.</summary>
    public List<JavaCall> Calls { get; } = new();

    public IEnumerable<string> CallLines => Calls.Select(c => c.ToString());

    public void Grant(string permission)
    {
        _granted.Add(permission);
        _refused.Remove(permission);
    }

    public void Revoke(string permission) => _granted.Remove(permission);

    /// <summary>Android's advice to explain a permission before asking again: it was refused before.</summary>
    public bool ShouldShowRationale(string permission) => _refused.Contains(permission) && !_granted.Contains(permission);

    internal bool IsGranted(string permission)
    {
        Calls.Add(new JavaCall(nameof(IsGranted), [permission]));
        return _granted.Contains(permission);
    }

    internal void Request(string permission)
    {
        Calls.Add(new JavaCall(nameof(Request), [permission]));
        if (_granted.Contains(permission))
            return;
        MainThread.Post(() =>
        {
            if (GrantOnRequest)
                Grant(permission);
            else
                _refused.Add(permission);
        });
    }
}
